using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The six fruit trees, each built once per season and shared. Every tree stands on its base at the origin, about
/// two units tall, and carries its own fruit's colour so the kind reads at a glance; a season changes the colours
/// of its leaves (and dots spring's crowns with blossom), never its shape or its fruit.
/// </summary>
public static class TreeMeshes
{
    private static readonly Func<SeasonLook, MeshData>[] Builders = [BuildApple, BuildBanana, BuildCoconut, BuildEggplant, BuildLemon, BuildTomato];

    private static readonly Lazy<MeshData>[,] Trees = Made();

    /// <summary>The tree of <paramref name="kind"/> as it stands in spring.</summary>
    public static MeshData For(FruitName kind) => For(kind, SeasonName.Spring);

    public static MeshData For(FruitName kind, SeasonName season) => Trees[(int)season, (int)kind].Value;

    private static Lazy<MeshData>[,] Made()
    {
        var trees = new Lazy<MeshData>[Enum.GetValues<SeasonName>().Length, Builders.Length];
        foreach (var season in Enum.GetValues<SeasonName>())
        {
            for (var kind = 0; kind < Builders.Length; kind++)
            {
                var look = SeasonLook.For(season);
                var build = Builders[kind];
                trees[(int)season, kind] = new Lazy<MeshData>(() => build(look));
            }
        }

        return trees;
    }

    private const float FrondSnow = 0.5f;

    private static readonly Rgba BlossomHeart = Rgba.FromHex("#FFF2B8");

    private static MeshBuilder NewBuilder() => new() { Variation = 0.08f };

    private static MeshData BuildApple(SeasonLook look)
    {
        var b = NewBuilder();
        b.Cylinder(Vector3.Zero, 0.16f, 0.11f, 1.0f, 6, Palette.Bark);
        using (b.With(new Vector3(0f, 0.85f, 0f), Quaternion.CreateFromYawPitchRoll(0f, 0f, -0.5f)))
        {
            b.Cylinder(Vector3.Zero, 0.07f, 0.04f, 0.4f, 5, Palette.Bark);
        }

        var leaves = b.VertexCount;
        b.Icosphere(new(0f, 1.55f, 0f), new(0.85f, 0.72f, 0.85f), 1, look.Crown.Main, 0.08f, 1);
        b.Icosphere(new(0.45f, 1.35f, 0.2f), new(0.5f, 0.45f, 0.5f), 1, look.Crown.Light, 0.08f, 2);
        b.Icosphere(new(-0.4f, 1.3f, -0.25f), new(0.5f, 0.45f, 0.5f), 1, look.Crown.Dark, 0.08f, 3);
        look.Frost(b, leaves);
        Blossom(b, look.Blossom, new(0f, 1.55f, 0f), new(0.85f, 0.72f, 0.85f), 12);
        Dots(b, Palette.AppleRed, 0.1f, [new(0.55f, 1.7f, -0.45f), new(-0.6f, 1.65f, 0.4f), new(0.1f, 1.45f, -0.82f), new(0.78f, 1.2f, 0.35f),
            new(-0.2f, 2.05f, 0.45f), new(-0.8f, 1.25f, -0.3f), new(0.25f, 1.3f, 0.82f)]);
        return b.Build("AppleTree");
    }

    private static MeshData BuildBanana(SeasonLook look)
    {
        var b = NewBuilder();
        // A ringed, slightly bent stem: the banana plant's trunk.
        b.Tube([new(0f, 0f, 0f), new(0.02f, 0.5f, 0f), new(0.05f, 1.0f, 0.02f), new(0.06f, 1.45f, 0.03f)], [0.17f, 0.15f, 0.13f, 0.1f], 7,
            [look.Frond.Dark, Palette.PalmBark, look.Frond.Dark], capEnds: true);
        var top = new Vector3(0.06f, 1.45f, 0.03f);
        // Few, very broad, bright leaves that rise before they droop: unlike the coconut's thin fronds.
        var leaves = b.VertexCount;
        for (var i = 0; i < 6; i++)
        {
            var yaw = (i * 60f) + 10f;
            Foliage.DroopingLeaf(b, top, yaw, 1.0f, 0.62f, 0.95f, 1.15f, i % 2 == 0 ? look.Frond.Light : look.Frond.Main, look.Frond.Dark);
        }

        // Thin leaves hold little snow: a dusting, so the plant keeps its green.
        look.Frost(b, leaves, FrondSnow);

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

    private static MeshData BuildCoconut(SeasonLook look)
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
        var leaves = b.VertexCount;
        for (var i = 0; i < 8; i++)
        {
            var yaw = i * 45f;
            Foliage.DroopingLeaf(b, top, yaw, 1.15f, 0.3f, 0.35f, 1.0f, i % 2 == 0 ? look.Frond.Main : look.Frond.Light, look.Frond.Dark, 5);
        }

        look.Frost(b, leaves, FrondSnow);

        Dots(b, Palette.CoconutBrown, 0.12f, [top + new Vector3(0.12f, -0.12f, 0.05f), top + new Vector3(-0.1f, -0.14f, 0.08f), top + new Vector3(0.02f, -0.15f, -0.12f)]);
        return b.Build("CoconutTree");
    }

    private static MeshData BuildEggplant(SeasonLook look)
    {
        var b = NewBuilder();
        b.Cylinder(Vector3.Zero, 0.07f, 0.05f, 0.35f, 5, Palette.Stem);
        var leaves = b.VertexCount;
        b.Icosphere(new(0f, 0.6f, 0f), new(0.6f, 0.42f, 0.6f), 1, look.Bush.Main, 0.1f, 4);
        b.Icosphere(new(0.35f, 0.48f, 0.25f), new(0.38f, 0.3f, 0.38f), 1, look.Bush.Light, 0.1f, 5);
        b.Icosphere(new(-0.3f, 0.45f, -0.3f), new(0.38f, 0.3f, 0.38f), 1, look.Bush.Dark, 0.1f, 6);
        look.Frost(b, leaves);
        Blossom(b, look.Blossom, new(0f, 0.6f, 0f), new(0.6f, 0.42f, 0.6f), 7);
        Vector3[] hangs = [new(0.45f, 0.42f, -0.3f), new(-0.5f, 0.4f, 0.2f), new(0.1f, 0.35f, 0.58f), new(0.6f, 0.35f, 0.25f)];
        foreach (var h in hangs)
        {
            b.Tube([h, h + new Vector3(0f, -0.12f, 0f), h + new Vector3(0f, -0.28f, 0f)], [0.05f, 0.09f, 0.07f], 5, Palette.EggplantPurple);
            b.Cylinder(h + new Vector3(0f, -0.03f, 0f), 0.07f, 0.02f, 0.07f, 5, Palette.Stem);
        }

        return b.Build("EggplantBush");
    }

    private static MeshData BuildLemon(SeasonLook look)
    {
        var b = NewBuilder();
        b.Cylinder(Vector3.Zero, 0.12f, 0.09f, 0.75f, 6, Palette.Bark);
        var leaves = b.VertexCount;
        b.Icosphere(new(0f, 1.25f, 0f), new(0.75f, 0.68f, 0.75f), 1, look.Evergreen.Main, 0.06f, 7);
        b.Icosphere(new(0.1f, 1.55f, 0.05f), new(0.45f, 0.35f, 0.45f), 1, look.Evergreen.Dark, 0.06f, 8);
        look.Frost(b, leaves);

        // Citrus flowers white when the others flower pink.
        Blossom(b, look.Blossom is null ? null : Rgba.White, new(0f, 1.25f, 0f), new(0.75f, 0.68f, 0.75f), 10);
        Vector3[] dots = [new(0.55f, 1.4f, -0.4f), new(-0.6f, 1.3f, 0.35f), new(0.2f, 1.1f, -0.7f), new(0.7f, 1.05f, 0.3f),
            new(-0.25f, 1.7f, 0.4f), new(-0.65f, 1.0f, -0.3f), new(0.2f, 1.05f, 0.72f), new(0.4f, 1.75f, 0.1f)];
        foreach (var d in dots)
        {
            b.Icosphere(d, new(0.1f, 0.08f, 0.08f), 0, Palette.LemonYellow);
        }

        return b.Build("LemonTree");
    }

    private static MeshData BuildTomato(SeasonLook look)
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
        var leaves = b.VertexCount;
        for (var i = 0; i < clumps.Length; i++)
        {
            // The upper clumps are smaller and coarser, which also keeps the vine light.
            b.Icosphere(clumps[i], new Vector3(0.24f, 0.22f, 0.24f) * (i < 3 ? 1f : 0.85f), i < 3 ? 1 : 0, i % 2 == 0 ? look.Bush.Main : look.Bush.Light, 0.12f, 10 + i);
        }

        look.Frost(b, leaves);

        Dots(b, Palette.TomatoRed, 0.085f, [new(-0.12f, 0.42f, 0.28f), new(0.45f, 0.62f, 0.18f), new(0.15f, 0.55f, -0.45f), new(-0.42f, 0.8f, -0.08f),
            new(0.35f, 1.0f, 0.18f), new(-0.05f, 1.08f, -0.22f)]);
        return b.Build("TomatoVine");
    }

    /// <summary>
    /// Blossom, when the season has any: <paramref name="count"/> small flowers spread over the upper part of the crown
    /// whose centre and radii are given, sitting on its surface.
    /// </summary>
    private static void Blossom(MeshBuilder b, Rgba? color, Vector3 centre, Vector3 radii, int count)
    {
        if (color is not { } blossom)
        {
            return;
        }

        // Spread by the golden angle, from the crown's top down to a little below its widest.
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var height = 0.85f - (1.05f * (i + 0.5f) / count);
            var around = MathF.Sqrt(1f - (height * height));
            var (s, c) = MathF.SinCos(i * golden);
            var direction = new Vector3(c * around, height, s * around);
            var outward = Vector3.Normalize(direction / radii);
            Flower(b, centre + (direction * radii * 1.02f), outward, 0.12f, i % 3 == 0 ? Rgba.White : blossom);
        }
    }

    // A flower on a crown: five petals round a pale heart, rising a little off the surface.
    private static void Flower(MeshBuilder b, Vector3 at, Vector3 outward, float radius, Rgba petals)
    {
        var side = Vector3.Normalize(Vector3.Cross(outward, MathF.Abs(outward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(outward, side);
        var heart = at + (outward * (radius * 0.35f));
        var heartColor = Rgba.Lerp(petals, BlossomHeart, 0.7f);
        for (var k = 0; k < 5; k++)
        {
            var (s0, c0) = MathF.SinCos(k * MathF.Tau / 5f);
            var (s1, c1) = MathF.SinCos((k + 1) * MathF.Tau / 5f);
            var from = at + (((side * c0) + (other * s0)) * radius);
            var to = at + (((side * c1) + (other * s1)) * radius);

            // Wound to face away from the crown, whichever way round the corners run.
            var facesOut = Vector3.Dot(Vector3.Cross(to - from, heart - from), ((from + to + heart) / 3f) - at) > 0f;
            if (facesOut)
            {
                b.Triangle(from, to, heart, petals, petals, heartColor);
            }
            else
            {
                b.Triangle(from, heart, to, petals, heartColor, petals);
            }
        }
    }

    private static void Dots(MeshBuilder b, Rgba color, float radius, ReadOnlySpan<Vector3> at)
    {
        foreach (var p in at)
        {
            b.Icosphere(p, new(radius, radius, radius), 0, color);
        }
    }
}
