using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Fresh materials for the game's shaders. Each call makes a new material; share one between renderers
/// where they should change together (all grass blades use one grass material).
/// </summary>
public static class ArtMaterials
{
    public const string LitShader = "lit";
    public const string TreeShader = "tree";
    public const string GrassShader = "grass";
    public const string GlowShader = "glow";
    public const string WallShader = "wall";
    public const string UnlitShader = "unlit";

    /// <summary>The tree shader's transparency: 1 opaque, 0.2 faded.</summary>
    public const string AlphaClipProperty = "_AlphaCLip";

    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>Soft-lit vertex colours (fruit, character, basket, props).</summary>
    public static Material Lit(string name = "Lit") => new(LitShader, Rgba.White) { Name = name };

    /// <summary>A tree, opaque until the level fades it.</summary>
    public static Material Tree(string name = "Tree")
    {
        var m = new Material(TreeShader, Rgba.White) { Name = name, Blend = BlendMode.Transparent };
        m.SetFloat(AlphaClipProperty, 1f);
        return m;
    }

    /// <summary>Grass blades, fully shown until the level sets "_Transparency".</summary>
    public static Material Grass(string name = "Grass")
    {
        var m = new Material(GrassShader, Rgba.White) { Name = name };
        m.SetFloat("_Transparency", 1f);
        return m;
    }

    /// <summary>An additive halo; its main colour and "_EmissionColor" are set when the fruit lights up.</summary>
    public static Material Glow(Rgba color, string name = "Glow")
    {
        var m = new Material(GlowShader, color) { Name = name, Blend = BlendMode.Additive };
        m.SetColor(EmissionColorProperty, color);
        return m;
    }

    /// <summary>A wall that the cut-out can open.</summary>
    public static Material Wall(string name = "Wall") => new(WallShader, Rgba.White) { Name = name };

    /// <summary>Flat colour without lighting (the guide arrow, icons).</summary>
    public static Material Unlit(Rgba color, string name = "Unlit") => new(UnlitShader, color) { Name = name };
}
