using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Ready-made visual pieces: entity trees carrying the art's meshes and materials.</summary>
public static class ArtTemplates
{
    /// <summary>
    /// A grass blade tagged "Grass", drawn with <paramref name="grassMaterial"/> in <paramref name="season"/>'s colours;
    /// pass one material to every blade template so the blades change together.
    /// </summary>
    public static Template GrassBlade(Material grassMaterial, string name = "GrassBlade", SeasonName season = SeasonName.Spring) =>
        new(name, () =>
        {
            var blade = new Entity(name) { Tag = Tags.GRASS };
            blade.Add(Renderer.Create(PropMeshes.GrassBladeIn(season), grassMaterial));
            return blade;
        });

    /// <summary>
    /// A tree of <paramref name="kind"/> as it stands in <paramref name="season"/>, with its renderer on the root (the
    /// level fades it there), tagged <paramref name="tag"/>.
    /// </summary>
    public static Entity Tree(FruitName kind, string tag = Tags.TREE, SeasonName season = SeasonName.Spring)
    {
        var tree = new Entity($"{kind}Tree") { Tag = tag };
        tree.Add(new Renderer { Mesh = TreeMeshes.For(kind, season), SharedMaterials = [ArtMaterials.Tree($"{kind}Tree")], CastsBlobShadow = true, BlobShadowRadius = 0.8f });
        return tree;
    }

    /// <summary>A fruit's visible model resting on the ground at its parent's origin.</summary>
    public static Entity FruitModel(FruitName kind)
    {
        var model = new Entity($"{kind}Model");
        model.Add(new Renderer { Mesh = FruitMeshes.For(kind), SharedMaterials = [ArtMaterials.Lit(kind.ToString())], CastsBlobShadow = true, BlobShadowRadius = 0.15f });
        return model;
    }

    /// <summary>A fruit's halo, inactive until the fruit lights up.</summary>
    public static Entity Glow(string name = "Glow")
    {
        var glow = new Entity(name);
        glow.Add(Renderer.Create(PropMeshes.GlowHalo, ArtMaterials.Glow(new Rgba(0f, 1f, 0f, 0.1f))));
        glow.SetActive(false);
        return glow;
    }

    /// <summary>A teleporter's pad with its glowing ring; <paramref name="colorIndex"/> 0 or 1 tells the pair apart.</summary>
    public static Entity TeleporterPad(int colorIndex, string name = "Teleporter")
    {
        var pad = new Entity(name);
        pad.Add(Renderer.Create(PropMeshes.TeleporterPad, ArtMaterials.Lit("TeleporterPad")));
        var ring = pad.AddChild(new Entity("Ring"));
        ring.Add(Renderer.Create(PropMeshes.TeleporterRing(colorIndex), ArtMaterials.Unlit(Rgba.White, "TeleporterRing")));
        return pad;
    }

    /// <summary>One wall piece on the walls layer, drawn by the cut-out capable wall shader, as it stands in <paramref name="season"/>.</summary>
    public static Entity Wall(string name = "Wall", SeasonName season = SeasonName.Spring)
    {
        var wall = new Entity(name) { Layer = Layers.Walls };
        wall.Add(Renderer.Create(PropMeshes.WallIn(season), ArtMaterials.Wall()));
        return wall;
    }

    /// <summary>The guide arrow lying on the ground, pointing along its forward axis, its pale colour multiplied by <paramref name="tint"/>.</summary>
    public static Entity GuideArrow(string name = "Arrow", Rgba? tint = null)
    {
        var arrow = new Entity(name) { LocalPosition = new Vector3(0f, 0.01f, 0f) };
        arrow.Add(Renderer.Create(PropMeshes.GuideArrow, ArtMaterials.Unlit(tint ?? Rgba.White, "Arrow")));
        return arrow;
    }
}
