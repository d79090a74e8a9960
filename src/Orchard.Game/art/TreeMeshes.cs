using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The six fruit trees, each built once and shared. Every tree stands on its base at the origin, about
/// two units tall, and carries its own fruit's colour so the kind reads at a glance.
/// </summary>
public static class TreeMeshes
{
    private static readonly Lazy<MeshData>[] Trees =
    [
        new(BuildApple), new(BuildBanana), new(BuildCoconut), new(BuildEggplant), new(BuildLemon), new(BuildTomato),
    ];

    public static MeshData For(FruitName kind) => Trees[(int)kind].Value;

    private static MeshBuilder NewBuilder() => new() { Variation = 0.08f };

    private static MeshData BuildApple()
    {
        var b = NewBuilder();
        b.Cylinder(Vector3.Zero, 0.16f, 0.11f, 1.0f, 6, Palette.Bark);
        using (b.With(new Vector3(0f, 0.85f, 0f), Quaternion.CreateFromYawPitchRoll(0f, 0f, -0.5f)))
        {
            b.Cylinder(Vector3.Zero, 0.07f, 0.04f, 0.4f, 5, Palette.Bark);
        }

        b.Icosphere(new(0f, 1.55f, 0f), new(0.85f, 0.72f, 0.85f), 1, Palette.Leaf, 0.08f, 1);
        b.Icosphere(new(0.45f, 1.35f, 0.2f), new(0.5f, 0.45f, 0.5f), 1, Palette.LeafLight, 0.08f, 2);
        b.Icosphere(new(-0.4f, 1.3f, -0.25f), new(0.5f, 0.45f, 0.5f), 1, Palette.LeafDark, 0.08f, 3);
        Dots(b, Palette.AppleRed, 0.1f, [new(0.55f, 1.7f, -0.45f), new(-0.6f, 1.65f, 0.4f), new(0.1f, 1.45f, -0.82f), new(0.78f, 1.2f, 0.35f),
            new(-0.2f, 2.05f, 0.45f), new(-0.8f, 1.25f, -0.3f), new(0.25f, 1.3f, 0.82f)]);
        return b.Build("AppleTree");
    }

    private static MeshData BuildBanana()
    {
        var b = NewBuilder();
        // A ringed, slightly bent stem: the banana plant's trunk.
        b.Tube([new(0f, 0f, 0f), new(0.02f, 0.5f, 0f), new(0.05f, 1.0f, 0.02f), new(0.06f, 1.45f, 0.03f)], [0.17f, 0.15f, 0.13f, 0.1f], 7,
            [Palette.LeafDark, Palette.PalmBark, Palette.LeafDark], capEnds: true);
        var top = new Vector3(0.06f, 1.45f, 0.03f);
        // Few, very broad, bright leaves that rise before they droop: unlike the coconut's thin fronds.
        for (var i = 0; i < 6; i++)
        {
            var yaw = (i * 60f) + 10f;
            Foliage.DroopingLeaf(b, top, yaw, 1.0f, 0.62f, 0.95f, 1.15f, i % 2 == 0 ? Palette.LeafLight : Palette.PalmLeaf, Palette.LeafDark);
        }

        // A big hanging hand of bananas under the crown, towards the viewer's side.
        var hang = new Vector3(0.3f, 1.05f, -0.2f);
        b.Cylinder(hang + new Vector3(0f, -0.02f, 0f), 0.03f, 0.03f, 0.4f, 4, Palette.Stem);
        for (var i = 0; i < 6; i++)
        {
            var yaw = i * MathF.Tau / 6f;
            var (s, c) = MathF.SinCos(yaw);
            var root = hang + new Vector3(c * 0.07f, 0.05f - (i % 2 * 0.09f), s * 0.07f);
            var tip = root + new Vector3(c * 0.16f, 0.2f, s * 0.16f);
            b.Tube([root, root + new Vector3(c * 0.11f, 0.03f, s * 0.11f), tip], [0.035f, 0.055f, 0.018f], 5, Palette.BananaYellow);
        }

        return b.Build("BananaTree");
    }

    private static MeshData BuildCoconut()
    {
        var b = NewBuilder();
        Span<Vector3> trunk = stackalloc Vector3[7];
        Span<float> radii = stackalloc float[7];
        for (var i = 0; i < trunk.Length; i++)
        {
            var t = i / (float)(trunk.Length - 1);
            // Leaning and tall, but not so tall that its crown covers the character from beyond the fade distance.
            trunk[i] = new Vector3(0.4f * t * t, 2.05f * t, 0.1f * t);
            radii[i] = 0.16f - (0.07f * t);
        }

        b.Tube(trunk, radii, 6, [Palette.PalmBark, Palette.Bark, Palette.PalmBark, Palette.Bark, Palette.PalmBark, Palette.Bark]);
        var top = trunk[^1];
        for (var i = 0; i < 8; i++)
        {
            var yaw = i * 45f;
            Foliage.DroopingLeaf(b, top, yaw, 1.15f, 0.3f, 0.35f, 1.0f, i % 2 == 0 ? Palette.PalmLeaf : Palette.Leaf, Palette.LeafDark, 5);
        }

        Dots(b, Palette.CoconutBrown, 0.12f, [top + new Vector3(0.12f, -0.12f, 0.05f), top + new Vector3(-0.1f, -0.14f, 0.08f), top + new Vector3(0.02f, -0.15f, -0.12f)]);
        return b.Build("CoconutTree");
    }

    private static MeshData BuildEggplant()
    {
        var b = NewBuilder();
        b.Cylinder(Vector3.Zero, 0.07f, 0.05f, 0.35f, 5, Palette.Stem);
        b.Icosphere(new(0f, 0.6f, 0f), new(0.6f, 0.42f, 0.6f), 1, Palette.Leaf, 0.1f, 4);
        b.Icosphere(new(0.35f, 0.48f, 0.25f), new(0.38f, 0.3f, 0.38f), 1, Palette.LeafLight, 0.1f, 5);
        b.Icosphere(new(-0.3f, 0.45f, -0.3f), new(0.38f, 0.3f, 0.38f), 1, Palette.LeafDark, 0.1f, 6);
        Vector3[] hangs = [new(0.45f, 0.42f, -0.3f), new(-0.5f, 0.4f, 0.2f), new(0.1f, 0.35f, 0.58f), new(0.6f, 0.35f, 0.25f)];
        foreach (var h in hangs)
        {
            b.Tube([h, h + new Vector3(0f, -0.12f, 0f), h + new Vector3(0f, -0.28f, 0f)], [0.05f, 0.09f, 0.07f], 5, Palette.EggplantPurple);
            b.Cylinder(h + new Vector3(0f, -0.03f, 0f), 0.07f, 0.02f, 0.07f, 5, Palette.Stem);
        }

        return b.Build("EggplantBush");
    }

    private static MeshData BuildLemon()
    {
        var b = NewBuilder();
        b.Cylinder(Vector3.Zero, 0.12f, 0.09f, 0.75f, 6, Palette.Bark);
        b.Icosphere(new(0f, 1.25f, 0f), new(0.75f, 0.68f, 0.75f), 1, Palette.CitrusLeaf, 0.06f, 7);
        b.Icosphere(new(0.1f, 1.55f, 0.05f), new(0.45f, 0.35f, 0.45f), 1, Palette.LeafDark, 0.06f, 8);
        Vector3[] dots = [new(0.55f, 1.4f, -0.4f), new(-0.6f, 1.3f, 0.35f), new(0.2f, 1.1f, -0.7f), new(0.7f, 1.05f, 0.3f),
            new(-0.25f, 1.7f, 0.4f), new(-0.65f, 1.0f, -0.3f), new(0.2f, 1.05f, 0.72f), new(0.4f, 1.75f, 0.1f)];
        foreach (var d in dots)
        {
            b.Icosphere(d, new(0.1f, 0.08f, 0.08f), 0, Palette.LemonYellow);
        }

        return b.Build("LemonTree");
    }

    private static MeshData BuildTomato()
    {
        var b = NewBuilder();
        Vector3[] stakes = [new(-0.3f, 0f, 0f), new(0.3f, 0f, 0.05f), new(0f, 0f, -0.3f)];
        foreach (var s in stakes)
        {
            b.Box(s + new Vector3(0f, 0.6f, 0f), new(0.05f, 1.2f, 0.05f), Palette.Stake, Palette.WoodDark);
        }

        b.Box(new(0f, 1.05f, 0.02f), new(0.7f, 0.04f, 0.04f), Palette.Stake, Palette.WoodDark);
        // The vine winds up the stakes in leafy clumps.
        Vector3[] clumps = [new(-0.3f, 0.4f, 0.08f), new(0.3f, 0.55f, 0.1f), new(0f, 0.5f, -0.28f), new(-0.22f, 0.88f, -0.08f), new(0.22f, 0.95f, -0.05f)];
        for (var i = 0; i < clumps.Length; i++)
        {
            // The upper clumps are smaller and coarser, which also keeps the vine light.
            b.Icosphere(clumps[i], new Vector3(0.24f, 0.22f, 0.24f) * (i < 3 ? 1f : 0.85f), i < 3 ? 1 : 0, i % 2 == 0 ? Palette.Leaf : Palette.LeafLight, 0.12f, 10 + i);
        }

        Dots(b, Palette.TomatoRed, 0.085f, [new(-0.12f, 0.42f, 0.28f), new(0.45f, 0.62f, 0.18f), new(0.15f, 0.55f, -0.45f), new(-0.42f, 0.8f, -0.08f),
            new(0.35f, 1.0f, 0.18f), new(-0.05f, 1.08f, -0.22f)]);
        return b.Build("TomatoVine");
    }

    private static void Dots(MeshBuilder b, Rgba color, float radius, ReadOnlySpan<Vector3> at)
    {
        foreach (var p in at)
        {
            b.Icosphere(p, new(radius, radius, radius), 0, color);
        }
    }
}
