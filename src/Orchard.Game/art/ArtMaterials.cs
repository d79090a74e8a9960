using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Fresh materials for the game's shaders, each with the pass that draws it. Each call makes a new material; share
/// one between renderers where they should change together (all grass blades use one grass material).
/// </summary>
public static class ArtMaterials
{
    /// <summary>Soft-lit vertex colours (fruit, character, basket, props).</summary>
    public static Material Lit(string name = "Lit") => new(ShaderNames.Lit, Rgba.White) { Name = name, Pass = RenderPass.Opaque };

    /// <summary>
    /// A tree, opaque until the level fades it. Drawn with the faded ones all the time, so a fade needs no change of
    /// pass, and solid but where it opens, so it keeps writing depth.
    /// </summary>
    public static Material Tree(string name = "Tree")
    {
        var m = new Material(ShaderNames.Tree, Rgba.White) { Name = name, Pass = RenderPass.Faded, WritesDepth = true };
        m.SetFloat(ShaderProperties.AlphaClip, 1f);
        return m;
    }

    /// <summary>Grass blades, drawn in batches, fully shown until the level sets ShaderProperties.Transparency.</summary>
    public static Material Grass(string name = "Grass")
    {
        var m = new Material(ShaderNames.Grass, Rgba.White) { Name = name, Pass = RenderPass.InstancedGroup };
        m.SetFloat(ShaderProperties.Transparency, 1f);
        return m;
    }

    /// <summary>An additive halo; its main colour and ShaderProperties.EmissionColor are set when the fruit lights up.</summary>
    public static Material Glow(Rgba color, string name = "Glow")
    {
        var m = new Material(ShaderNames.Glow, color) { Name = name, Pass = RenderPass.Glow };
        m.SetColor(ShaderProperties.EmissionColor, color);
        return m;
    }

    /// <summary>A wall that the cut-out can open.</summary>
    public static Material Wall(string name = "Wall") => new(ShaderNames.Wall, Rgba.White) { Name = name, Pass = RenderPass.Wall };

    /// <summary>Flat colour without lighting (the guide arrow, icons).</summary>
    public static Material Unlit(Rgba color, string name = "Unlit") => new(ShaderNames.Unlit, color) { Name = name, Pass = RenderPass.Opaque };
}
