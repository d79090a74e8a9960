/*
 * Models each hat once, in head space, and hands out the same mesh afterwards. A property reads
 * its `Lazy`, whose first read runs the matching builder; that fills a `MeshBuilder` with simple
 * solids and returns the result of `Build`. Heights are offsets from `Brow`, and solids are sunk
 * into one another or set slightly proud so that joins stay hidden. Fruit hats take another route:
 * a finished fruit mesh is measured, rescaled and appended. `Flower` is the shared decoration of
 * the sun hat and the blossom crown.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The hats beyond the first few, modelled on the character's head (its pivot is the neck, the hair line at
/// <see cref="Brow"/>), each large and bright enough to read on a character a few dozen pixels tall: the knitted
/// ones, the top hat, the season's hats and the album's fruit hats.
/// </summary>
internal static class HatMeshes
{
    /// <summary>
    /// Height of the hair line above the neck pivot. Every builder measures from it, so changing it
    /// lifts or lowers all the hats together.
    /// </summary>
    public const float Brow = 0.25f;

    private static readonly Rgba Knit = Rgba.FromHex("#2FB5A6");
    private static readonly Rgba KnitDark = Rgba.FromHex("#1F8C80");
    private static readonly Rgba Night = Rgba.FromHex("#2B2735");
    private static readonly Rgba Ribbon = Rgba.FromHex("#E8413A");
    private static readonly Rgba Coral = Rgba.FromHex("#FF8A6B");
    private static readonly Rgba Blossom = Rgba.FromHex("#FFB7D0");
    private static readonly Rgba BlossomWhite = Rgba.FromHex("#FFF4F8");
    private static readonly Rgba Twig = Rgba.FromHex("#7A5232");
    private static readonly Rgba WoolRed = Rgba.FromHex("#D7263D");
    private static readonly Rgba Indigo = Rgba.FromHex("#4B3BB5");
    private static readonly Rgba Iron = Rgba.FromHex("#9AA3AD");
    private static readonly Rgba Horn = Rgba.FromHex("#F3E6C8");

    private static readonly Lazy<MeshData> BeanieMesh = new(BuildBeanie);
    private static readonly Lazy<MeshData> TopHatMesh = new(BuildTopHat);
    private static readonly Lazy<MeshData> SunHatMesh = new(BuildSunHat);
    private static readonly Lazy<MeshData> BlossomCrownMesh = new(BuildBlossomCrown);
    private static readonly Lazy<MeshData> BobbleHatMesh = new(BuildBobbleHat);
    private static readonly Lazy<MeshData> WizardHatMesh = new(BuildWizardHat);
    private static readonly Lazy<MeshData> VikingHelmetMesh = new(BuildVikingHelmet);
    /// <summary>
    /// One entry per fruit, in ascending order of enum value, while `FruitHat` indexes by the value
    /// itself. The two agree only while the values run 0, 1, 2 and so on without gaps or
    /// duplicates.
    /// </summary>
    private static readonly Lazy<MeshData>[] FruitHats = [.. Enum.GetValues<FruitName>().Select(kind => new Lazy<MeshData>(() => BuildFruitHat(kind)))];

    public static MeshData Beanie => BeanieMesh.Value;

    public static MeshData TopHat => TopHatMesh.Value;

    public static MeshData SunHat => SunHatMesh.Value;

    public static MeshData BlossomCrown => BlossomCrownMesh.Value;

    public static MeshData BobbleHat => BobbleHatMesh.Value;

    public static MeshData WizardHat => WizardHatMesh.Value;

    public static MeshData VikingHelmet => VikingHelmetMesh.Value;

    /// <summary>The fruit itself, grown to sit on the head like a cap.</summary>
    public static MeshData FruitHat(FruitName kind) => FruitHats[(int)kind].Value;

    // A knitted dome hugging the head from just under the hair line, with a turned-up band.
    private static void KnitDome(MeshBuilder b, Rgba body, Rgba band)
    {
        // Profile points are (radius, height) from the rim upwards; the last has radius 0, which
        // closes the dome at the crown.
        b.Lathe([new(0.19f, Brow - 0.045f), new(0.195f, Brow + 0.01f), new(0.18f, Brow + 0.07f), new(0.14f, Brow + 0.13f), new(0.07f, Brow + 0.17f), new(0f, Brow + 0.18f)], 12, body);
        // At radius 0.2 the band stands just outside the dome's widest 0.195, and it spans `Brow`
        // - 0.05 to `Brow` + 0.005, so it covers the dome's lower edge.
        b.Cylinder(new(0f, Brow - 0.05f, 0f), 0.2f, 0.2f, 0.055f, 12, band);
    }

    private static MeshData BuildBeanie()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        KnitDome(b, Knit, KnitDark);
        return b.Build("Beanie");
    }

    private static MeshData BuildBobbleHat()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        // The same profile as `KnitDome`, repeated because that takes a single body colour. Six
        // points make five rings, one for each of the five stripe colours, so a change to the
        // points needs a matching change to the colours.
        b.Lathe([new(0.19f, Brow - 0.045f), new(0.195f, Brow + 0.01f), new(0.18f, Brow + 0.07f), new(0.14f, Brow + 0.13f), new(0.07f, Brow + 0.17f), new(0f, Brow + 0.18f)], 12,
            [WoolRed, Rgba.White, WoolRed, Rgba.White, WoolRed]);
        b.Cylinder(new(0f, Brow - 0.05f, 0f), 0.2f, 0.2f, 0.055f, 12, Rgba.White);
        // The bobble's underside reaches down to `Brow` + 0.15, which is 0.03 below the dome's
        // top, so no gap shows between them.
        b.Icosphere(new(0f, Brow + 0.22f, 0f), new(0.075f, 0.07f, 0.075f), 1, Rgba.White, roughness: 0.15f);
        return b.Build("BobbleHat");
    }

    private static MeshData BuildWizardHat()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        b.Cylinder(new(0f, Brow - 0.01f, 0f), 0.29f, 0.27f, 0.02f, 14, Indigo);
        // A tall cone that bends back a little at its tip.
        b.Tube([new(0f, Brow, 0f), new(0f, Brow + 0.16f, -0.01f), new(0f, Brow + 0.3f, -0.05f), new(0f, Brow + 0.4f, -0.12f)], [0.16f, 0.1f, 0.05f, 0.012f], 10, Indigo);
        // Spots on the front (+z) of the cone. Their places are set by hand to follow its
        // narrowing surface, not derived from the tube above, so reshaping the cone means moving
        // them too.
        foreach (var (x, y, z) in (ReadOnlySpan<(float, float, float)>)[(0.1f, 0.09f, 0.09f), (-0.08f, 0.17f, 0.06f), (0.04f, 0.26f, 0.03f)])
        {
            b.Icosphere(new(x, Brow + y, z), new(0.022f, 0.022f, 0.012f), 0, Palette.LemonYellow);
        }

        return b.Build("WizardHat");
    }

    private static MeshData BuildVikingHelmet()
    {
        var b = new MeshBuilder { Variation = 0.02f };
        b.Lathe([new(0.195f, Brow - 0.04f), new(0.2f, Brow + 0.02f), new(0.17f, Brow + 0.1f), new(0.1f, Brow + 0.16f), new(0f, Brow + 0.18f)], 12, Iron);
        b.Cylinder(new(0f, Brow - 0.05f, 0f), 0.205f, 0.205f, 0.04f, 12, Palette.Gold);
        // The bar's front face is at z = 0.18, inside the dome's lower part (radius 0.2). It comes
        // into view only where the dome has narrowed, from roughly `Brow` + 0.07 upwards.
        b.Box(new(0f, Brow + 0.09f, 0.16f), new(0.03f, 0.2f, 0.04f), Palette.Gold, Palette.Gold);
        // The sign mirrors one horn to the other side. Each starts at 0.17 from the middle, within
        // the iron, so its thick end is buried.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Tube([new(side * 0.17f, Brow + 0.04f, 0f), new(side * 0.27f, Brow + 0.08f, 0f), new(side * 0.31f, Brow + 0.18f, 0f), new(side * 0.29f, Brow + 0.26f, 0f)], [0.045f, 0.035f, 0.022f, 0.006f], 6, Horn);
        }

        return b.Build("VikingHelmet");
    }

    private static MeshData BuildTopHat()
    {
        var b = new MeshBuilder { Variation = 0.02f };
        b.Cylinder(new(0f, Brow - 0.01f, 0f), 0.27f, 0.26f, 0.02f, 14, Night);
        b.Cylinder(new(0f, Brow, 0f), 0.15f, 0.16f, 0.24f, 14, Night);
        // The ribbon rests on the brim's top at `Brow` + 0.01. The crown behind it is about 0.150
        // to 0.153 in radius there, so 0.155 to 0.158 keeps the two surfaces from coinciding.
        b.Cylinder(new(0f, Brow + 0.01f, 0f), 0.155f, 0.158f, 0.05f, 14, Ribbon);
        return b.Build("TopHat");
    }

    /// <summary>
    /// The brim's profile runs inwards along the top, back out along the underside and ends on its
    /// first point, giving a closed ring with two faces. The crown then starts at the brim's inner
    /// radius, 0.165, to leave no gap.
    /// </summary>
    private static MeshData BuildSunHat()
    {
        var b = new MeshBuilder { Variation = 0.04f };
        // A wide brim that droops a little towards its edge.
        b.Lathe([new(0.42f, Brow - 0.05f), new(0.3f, Brow - 0.005f), new(0.17f, Brow + 0.01f), new(0.165f, Brow + 0.02f), new(0.2f, Brow - 0.01f), new(0.32f, Brow - 0.035f), new(0.43f, Brow - 0.07f), new(0.42f, Brow - 0.05f)], 16, Coral);
        b.Lathe([new(0.165f, Brow + 0.015f), new(0.15f, Brow + 0.1f), new(0.09f, Brow + 0.14f), new(0f, Brow + 0.15f)], 14, Coral);
        b.Cylinder(new(0f, Brow + 0.015f, 0f), 0.17f, 0.16f, 0.045f, 14, Rgba.White);
        Flower(b, new Vector3(0.12f, Brow + 0.06f, 0.11f), 0.05f, Palette.LemonYellow, Rgba.White);
        return b.Build("SunHat");
    }

    private static MeshData BuildBlossomCrown()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        // A twig ring round the head, with blossoms all the way round.
        var ring = new Vector3[13];
        var radii = new float[ring.Length];
        for (var i = 0; i < ring.Length; i++)
        {
            // Thirteen points make twelve steps of 30 degrees: the last has the angle of the
            // first, which closes the circle. The sine on the height only makes the twig uneven.
            var (s, c) = MathF.SinCos(MathF.Tau * i / (ring.Length - 1));
            ring[i] = new Vector3(0.185f * s, Brow + (0.01f * MathF.Sin(i * 1.7f)), 0.185f * c);
            radii[i] = 0.018f;
        }

        b.Tube(ring, radii, 5, Twig, capEnds: false);
        for (var i = 0; i < 8; i++)
        {
            // The half step puts blossoms at 22.5, 67.5 degrees and so on. Their even number keeps
            // the two colours alternating across the join, where the eighth meets the first.
            var (s, c) = MathF.SinCos(MathF.Tau * (i + 0.5f) / 8f);
            Flower(b, new Vector3(0.2f * s, Brow + 0.03f, 0.2f * c), 0.045f, i % 2 == 0 ? Blossom : BlossomWhite, Palette.LemonYellow);
        }

        return b.Build("BlossomCrown");
    }

    private static MeshData BuildFruitHat(FruitName kind)
    {
        var fruit = FruitMeshes.For(kind);
        var (min, max) = fruit.Bounds;
        var across = MathF.Max(max.X - min.X, max.Z - min.Z);
        // Makes the wider of the fruit's x and z extents 0.36: a fruit 0.9 across is scaled by
        // 0.4. Height follows in proportion. The floor of 0.01 avoids dividing by zero for a mesh
        // without width.
        var scale = 0.36f / MathF.Max(across, 0.01f);
        var centre = (min + max) * 0.5f;
        var b = new MeshBuilder();
        // Matrices apply from left to right: the middle of the fruit's underside goes to the
        // origin, is scaled there, then rises to just above `Brow`. Scaling first would leave the
        // unscaled offset wrong for the smaller fruit.
        using (b.With(Matrix4x4.CreateTranslation(-centre.X, -min.Y, -centre.Z) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0f, Brow + 0.02f, 0f)))
        {
            CharacterMeshes.Append(b, fruit);
        }

        return b.Build(kind + "Hat");
    }

    /// <summary>Five round petals round a centre, facing outwards from the head.</summary>
    internal static void Flower(MeshBuilder b, Vector3 at, float size, Rgba petals, Rgba heart)
    {
        // Needs `at` to be off the head's vertical axis; with x and z both zero there is no
        // direction to normalise and the result is NaN.
        var outward = Vector3.Normalize(at with { Y = 0f });
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward));
        for (var i = 0; i < 5; i++)
        {
            // The first petal points straight up and the others follow every 72 degrees.
            // Neighbouring centres are about 1.18 sizes apart and the radii add up to 1.2, so
            // petals just meet.
            var (s, c) = MathF.SinCos(MathF.Tau * i / 5f);
            var offset = (side * (s * size)) + (Vector3.UnitY * (c * size));
            b.Icosphere(at + offset, new Vector3(size * 0.6f), 1, petals);
        }

        // Pushed out by a quarter size, the heart reaches 0.75 sizes forward against the petals'
        // 0.6, so it is not swallowed by them.
        b.Icosphere(at + (outward * (size * 0.25f)), new Vector3(size * 0.5f), 1, heart);
    }
}
