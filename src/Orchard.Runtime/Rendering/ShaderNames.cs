namespace Orchard.Runtime;

/// <summary>
/// The shaders a renderer provides, by the name a material asks for. Game and renderer both compile against
/// these, so a rename cannot leave one side drawing with a program that no longer exists.
/// </summary>
public static class ShaderNames
{
    /// <summary>Soft-lit vertex colours.</summary>
    public const string Lit = "lit";

    /// <summary>Vertex colours and texture, no lighting.</summary>
    public const string Unlit = "unlit";

    /// <summary>
    /// Lit; where it stands between the camera and <see cref="ShaderProperties.SeeThroughCentre"/> it opens softly,
    /// down to <see cref="ShaderProperties.AlphaClip"/>. Drawn back to front while that is below 1.
    /// </summary>
    public const string Tree = "tree";

    /// <summary>Blades that bend away from the obstacle positions; drawn instanced.</summary>
    public const string Grass = "grass";

    /// <summary>An additive halo in <see cref="ShaderProperties.EmissionColor"/>.</summary>
    public const string Glow = "glow";

    /// <summary>Lit, with a soft hole at <see cref="ShaderProperties.CutoutPosition"/>.</summary>
    public const string Wall = "wall";
}

/// <summary>Names of the values that materials and the shader globals hand to shaders.</summary>
public static class ShaderProperties
{
    /// <summary>A material's main colour.</summary>
    public const string Color = "_Color";

    /// <summary>The tree shader's opacity: 1 opaque, lower is see-through.</summary>
    public const string AlphaClip = "_AlphaCLip";

    /// <summary>A global: what faded trees keep in sight (xyz in the world, w 1 while there is something).</summary>
    public const string SeeThroughCentre = "_SeeThroughCentre";

    /// <summary>The grass shader's opacity.</summary>
    public const string Transparency = "_Transparency";

    public const string EmissionColor = "_EmissionColor";

    /// <summary>Where the grass bends away from (a global, or per material).</summary>
    public const string ObstaclePosition = "_ObstaclePos";

    /// <summary>Further points the grass bends away from (a global array) and how many of them are used.</summary>
    public const string Positions = "_Positions";

    public const string PositionCount = "_PositionArray";

    /// <summary>The wall shader's hole: its centre on screen, its size and the width of its soft edge.</summary>
    public const string CutoutPosition = "_CutoutPosition";

    public const string CutoutSize = "_CutoutSize";

    public const string FalloffSize = "_FalloffSize";

    /// <summary>Globals: the colour of the sunlight, and of the light from the sky above and the ground below.</summary>
    public const string SunColor = "_SunColor";

    public const string SkyLight = "_SkyLight";

    public const string GroundLight = "_GroundLight";
}
