using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The six fruit, built once and shared. Each rests on the ground at the origin (its lowest point at y = 0)
/// and is about a quarter of a unit across.
/// </summary>
public static class FruitMeshes
{
    private static readonly Lazy<MeshData>[] Fruit =
    [
        new(BuildApple), new(BuildBanana), new(BuildCoconut), new(BuildEggplant), new(BuildLemon), new(BuildTomato),
    ];

    public static MeshData For(FruitName kind) => Fruit[(int)kind].Value;

    private static MeshData BuildApple()
    {
        var b = new MeshBuilder { Variation = 0.06f };
        // Dimpled at both ends, widest a little above the middle.
        b.Lathe([new(0f, 0.02f), new(0.06f, 0f), new(0.12f, 0.05f), new(0.14f, 0.13f), new(0.12f, 0.22f), new(0.06f, 0.24f), new(0f, 0.21f)], 9,
            Palette.AppleRed);
        using (b.With(new Vector3(0f, 0.2f, 0f), Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.25f)))
        {
            b.Cylinder(Vector3.Zero, 0.012f, 0.01f, 0.09f, 4, Palette.StemBrown);
        }

        Foliage.SmallLeaf(b, new(0.015f, 0.26f, 0f), new(0.1f, 0.03f, 0.02f), new(0f, 0.005f, 0.03f), Palette.Leaf);
        return b.Build("Apple");
    }

    private static MeshData BuildBanana()
    {
        var b = new MeshBuilder { Variation = 0.05f };
        Span<Vector3> path = stackalloc Vector3[7];
        Span<float> radii = stackalloc float[7];
        for (var i = 0; i < path.Length; i++)
        {
            var t = i / (float)(path.Length - 1);
            var angle = (t - 0.5f) * 2.0f;
            path[i] = new Vector3(MathF.Sin(angle) * 0.2f, 0.05f + ((1f - MathF.Cos(angle)) * 0.2f), 0f);
            radii[i] = 0.048f * MathF.Sin(MathF.PI * ((t * 0.8f) + 0.1f));
        }

        b.Tube(path, radii, 5, [Palette.BananaTip, Palette.BananaYellow, Palette.BananaYellow, Palette.BananaYellow, Palette.BananaYellow, Palette.BananaTip]);
        return b.Build("Banana");
    }

    private static MeshData BuildCoconut()
    {
        // Lumps and strong shading read as a hairy husk.
        var b = new MeshBuilder { Variation = 0.25f };
        b.Icosphere(new(0f, 0.14f, 0f), new(0.15f, 0.14f, 0.15f), 1, Palette.CoconutBrown, 0.12f, 21);
        for (var i = 0; i < 3; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / 3f);
            b.Icosphere(new(c * 0.04f, 0.275f, s * 0.04f), new(0.018f, 0.01f, 0.018f), 0, Palette.CoconutDark);
        }

        return b.Build("Coconut");
    }

    private static MeshData BuildEggplant()
    {
        var b = new MeshBuilder { Variation = 0.04f };
        // Modelled upright, then laid on its side with the cap raised a little.
        using (b.With(new Vector3(-0.13f, 0.1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.35f)))
        {
            b.Lathe([new(0f, 0f), new(0.06f, 0.005f), new(0.095f, 0.05f), new(0.1f, 0.11f), new(0.08f, 0.19f), new(0.055f, 0.26f), new(0.04f, 0.3f)], 8,
                [Palette.EggplantPurple, Palette.EggplantPurple, Palette.EggplantShine, Palette.EggplantPurple, Palette.EggplantPurple, Palette.EggplantPurple]);
            // The green cap: a short cone, a star of sepals and the stem.
            b.Cylinder(new(0f, 0.29f, 0f), 0.055f, 0.02f, 0.04f, 6, Palette.Stem);
            Foliage.SepalStar(b, new(0f, 0.31f, 0f), 0f, 0.07f, -0.05f, 0.02f, 0f, Palette.Stem);

            b.Cylinder(new(0f, 0.32f, 0f), 0.014f, 0.012f, 0.07f, 5, Palette.Stem);
        }

        return b.Build("Eggplant");
    }

    private static MeshData BuildLemon()
    {
        var b = new MeshBuilder { Variation = 0.04f };
        // Laid on its side; upright -x is world up. The pointed nubs at both ends and the leaf by the stem
        // tell it from a yellow egg, even as a small icon.
        using (b.With(new Vector3(-0.15f, 0.09f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)))
        {
            b.Lathe(
                [new(0f, -0.02f), new(0.018f, 0.0f), new(0.026f, 0.026f), new(0.064f, 0.055f), new(0.086f, 0.1f), new(0.09f, 0.15f),
                 new(0.086f, 0.2f), new(0.064f, 0.245f), new(0.026f, 0.274f), new(0.018f, 0.3f), new(0f, 0.32f)],
                10, Palette.LemonYellow);
            b.Cylinder(new(0f, 0.295f, 0f), 0.008f, 0.006f, 0.02f, 4, Palette.Stem);
            Foliage.SmallLeaf(b, new(0f, 0.305f, 0f), new(-0.085f, 0.05f, 0f), new(-0.014f, -0.022f, 0.014f), Palette.CitrusLeaf);
        }

        return b.Build("Lemon");
    }

    private static MeshData BuildTomato()
    {
        var b = new MeshBuilder { Variation = 0.05f };
        b.Lathe([new(0f, 0.01f), new(0.08f, 0f), new(0.14f, 0.05f), new(0.15f, 0.1f), new(0.13f, 0.16f), new(0.07f, 0.19f), new(0f, 0.18f)], 10,
            Palette.TomatoRed);
        Foliage.SepalStar(b, new(0f, 0.19f, 0f), 0.3f, 0.08f, -0.005f, 0.022f, 0.004f, Palette.Stem);

        b.Cylinder(new(0f, 0.18f, 0f), 0.013f, 0.01f, 0.05f, 5, Palette.Stem);
        return b.Build("Tomato");
    }
}
