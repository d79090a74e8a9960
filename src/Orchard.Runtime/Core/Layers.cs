namespace Orchard.Runtime;

/// <summary>The fixed table of layer names. A layer mask has bit <c>1 &lt;&lt; layer</c> set for each layer it holds.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Interface = 5;
    public const int Walls = 8;
    public const int CameraEffects = 9;
    public const int Ground = 10;

    public const int Everything = ~0;

    private static readonly string[] Names = BuildNames();

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    public static int Mask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var l in layers)
        {
            mask |= 1 << l;
        }

        return mask;
    }

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Interface] = "UI";
        names[Walls] = "Walls";
        names[CameraEffects] = "CameraEffects";
        names[Ground] = "Ground";
        return names;
    }
}
