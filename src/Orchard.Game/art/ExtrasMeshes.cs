/*
 * Builds each hat or icon mesh the first time its property is read and hands the same MeshData to
 * later readers, so a change made to that object would reach everyone who holds it. A property
 * reads its Lazy field, which runs the matching builder once. Each builder fills its own
 * MeshBuilder with simple solids and closes with Build under a mesh name. Hats take their heights
 * from Brow in the head's space, with the front at +z, while icons lie around the origin with the
 * front at -z. Solids are overlapped or set slightly proud of each other, so moving one usually
 * means checking its neighbours' extents.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Low-poly meshes of the screens around the levels: the hats the shop sells (modelled on the character's head,
/// whose pivot is the neck), and the chest, key, coin, bag and wheel shown as interface icons (facing -z, the
/// icon camera's side).
/// </summary>
internal static class ExtrasMeshes
{
    private static readonly Rgba CapRed = Rgba.FromHex("#E8413A");
    private static readonly Rgba Straw = Rgba.FromHex("#E9C46A");
    private static readonly Rgba StrawDark = Rgba.FromHex("#C99A3E");
    private static readonly Rgba Petal = Rgba.FromHex("#FF8FB8");
    private static readonly Rgba Ruby = Rgba.FromHex("#D7263D");
    private static readonly Rgba Steel = Rgba.FromHex("#9AA0A6");
    private static readonly Rgba SteelDark = Rgba.FromHex("#6E747A");
    private static readonly Rgba Bag = Rgba.FromHex("#3FA7D6");

    /// <summary>The wheel's sector colours, in sector order.</summary>
    public static readonly Rgba[] SectorColors =
    [
        Rgba.FromHex("#FF6B6B"), Rgba.FromHex("#FFB347"), Rgba.FromHex("#FFE066"), Rgba.FromHex("#8BD46E"),
        Rgba.FromHex("#4ECDC4"), Rgba.FromHex("#5DA9E9"), Rgba.FromHex("#9B7BFF"), Rgba.FromHex("#FF7EC7"),
    ];

    // Where a hat sits: just above the hair line of CharacterMeshes' head.
    private const float Brow = 0.25f;

    /// <summary>
    /// The Lazy fields hold only delegates, so no geometry is made while the class initialises, and
    /// the builders find the colours already set. A builder that throws has its exception cached,
    /// and each later read throws it again.
    /// </summary>
    private static readonly Lazy<MeshData> CapMesh = new(BuildCap);
    private static readonly Lazy<MeshData> CrownMesh = new(BuildCrown);
    private static readonly Lazy<MeshData> StrawHatMesh = new(BuildStrawHat);
    private static readonly Lazy<MeshData> FlowerMesh = new(BuildFlower);
    private static readonly Lazy<MeshData> ChestMesh = new(BuildChest);
    /// <summary>
    /// Both keys share one builder and differ only in colours and mesh name, so a change of shape
    /// reaches both.
    /// </summary>
    private static readonly Lazy<MeshData> GoldKeyMesh = new(() => BuildKey("GoldKey", Palette.Gold, Palette.Gold));
    private static readonly Lazy<MeshData> GrayKeyMesh = new(() => BuildKey("GrayKey", Steel, SteelDark));
    private static readonly Lazy<MeshData> CoinMesh = new(BuildCoin);
    private static readonly Lazy<MeshData> BagMesh = new(BuildBag);
    private static readonly Lazy<MeshData> WheelMesh = new(BuildWheel);
    private static readonly Lazy<MeshData> BookMesh = new(BuildBook);
    private static readonly Lazy<MeshData> GiftMesh = new(BuildGift);

    public static MeshData Cap => CapMesh.Value;

    public static MeshData Crown => CrownMesh.Value;

    public static MeshData StrawHat => StrawHatMesh.Value;

    public static MeshData Flower => FlowerMesh.Value;

    public static MeshData Chest => ChestMesh.Value;

    public static MeshData GoldKey => GoldKeyMesh.Value;

    public static MeshData GrayKey => GrayKeyMesh.Value;

    public static MeshData Coin => CoinMesh.Value;

    public static MeshData ShoppingBag => BagMesh.Value;

    public static MeshData Wheel => WheelMesh.Value;

    /// <summary>The fruit album: a green book with an apple on its cover.</summary>
    public static MeshData Book => BookMesh.Value;

    /// <summary>The daily gift: a wrapped box with a ribbon and a bow.</summary>
    public static MeshData Gift => GiftMesh.Value;

    private static MeshData BuildCap()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        // The profile pairs are radius and height: the dome runs from 0.185 wide at y 0.25 to
        // radius 0 at 0.41, which closes the top.
        b.Lathe([new(0.185f, Brow), new(0.18f, Brow + 0.06f), new(0.14f, Brow + 0.12f), new(0.07f, Brow + 0.15f), new(0f, Brow + 0.16f)], 12, CapRed);
        // The peak spans z 0.12 to 0.28. Its back edge lies inside the dome's 0.185 radius, so no
        // gap opens between them.
        b.Box(new(0f, Brow + 0.005f, 0.2f), new(0.24f, 0.018f, 0.16f), CapRed);
        b.Icosphere(new(0f, Brow + 0.16f, 0f), new(0.025f, 0.02f, 0.025f), 0, Rgba.White);
        return b.Build("Cap");
    }

    private static MeshData BuildCrown()
    {
        var b = new MeshBuilder { Variation = 0.02f };
        b.Cylinder(new(0f, Brow + 0.02f, 0f), 0.13f, 0.14f, 0.07f, 10, Palette.Gold);
        for (var i = 0; i < 5; i++)
        {
            // Five points stand 72 degrees apart, the first at angle 0, which is straight ahead on
            // +z.
            var (s, c) = MathF.SinCos(MathF.Tau * i / 5f);
            // The band ends at Brow + 0.09, so a spike based at Brow + 0.085 is sunk 0.005 into
            // it.
            var at = new Vector3(0.125f * s, Brow + 0.085f, 0.125f * c);
            b.Cylinder(at, 0.03f, 0f, 0.07f, 5, Palette.Gold);
            b.Icosphere(new Vector3(0.14f * s, Brow + 0.055f, 0.14f * c), new(0.016f, 0.016f, 0.01f), 0, Ruby);
        }

        return b.Build("Crown");
    }

    private static MeshData BuildStrawHat()
    {
        var b = new MeshBuilder { Variation = 0.04f };
        b.Cylinder(new(0f, Brow, 0f), 0.32f, 0.3f, 0.018f, 14, Straw);
        b.Cylinder(new(0f, Brow + 0.01f, 0f), 0.16f, 0.13f, 0.12f, 12, Straw);
        // The ribbon must stay wider than the crown it circles: at its foot it is 0.165 against
        // about 0.158, at its top 0.158 against about 0.149.
        b.Cylinder(new(0f, Brow + 0.02f, 0f), 0.165f, 0.158f, 0.035f, 12, CapRed);
        // A very flat cone starts 0.002 below the crown's top at Brow + 0.13 and covers it in the
        // darker straw.
        b.Cylinder(new(0f, Brow + 0.128f, 0f), 0.1f, 0f, 0.01f, 12, StrawDark);
        return b.Build("StrawHat");
    }

    // A hair band with one big bloom over the ear: large enough to read on the character in play.
    private static MeshData BuildFlower()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        var band = new Vector3[13];
        var radii = new float[band.Length];
        for (var i = 0; i < band.Length; i++)
        {
            // Dividing by 12 for 13 points brings the last point back onto the first, so the loop
            // closes and the tube needs no end caps.
            var (s, c) = MathF.SinCos(MathF.Tau * i / (band.Length - 1));
            // The cosine tilts the band: Brow + 0.05 at the front, Brow - 0.07 at the back.
            band[i] = new Vector3(0.18f * s, Brow - 0.01f + (0.06f * c), 0.18f * c);
            radii[i] = 0.016f;
        }

        b.Tube(band, radii, 5, Palette.Leaf, capEnds: false);
        // The bloom's x and z put it about 0.18 from the axis, which is the band's own radius;
        // change the two together.
        HatMeshes.Flower(b, new Vector3(0.15f, Brow + 0.03f, 0.1f), 0.075f, Petal, Palette.LemonYellow);
        return b.Build("Flower");
    }

    private static MeshData BuildChest()
    {
        var b = new MeshBuilder { Variation = 0.04f };
        b.Box(new(0f, 0f, 0f), new(1f, 0.6f, 0.62f), Palette.ChestWood, Palette.ChestWood);
        b.Box(new(0f, 0.42f, 0f), new(1.04f, 0.26f, 0.66f), Palette.ChestWood, Palette.ChestWood);
        foreach (var x in (ReadOnlySpan<float>)[-0.38f, 0.38f])
        {
            // The straps reach from y -0.32 to 0.68 and are 0.7 deep against the lid's 0.66, so
            // they stand out all round.
            b.Box(new(x, 0.18f, 0f), new(0.1f, 1.0f, 0.7f), Palette.Gold, Palette.Gold);
        }

        // The lock covers y 0.13 to 0.37, across the seam near 0.3, and its front at z -0.37
        // clears the straps at -0.35.
        b.Box(new(0f, 0.25f, -0.34f), new(0.18f, 0.24f, 0.06f), Palette.Gold, Palette.Gold);
        return b.Build("Chest");
    }

    private static MeshData BuildKey(string name, Rgba metal, Rgba teeth)
    {
        var b = new MeshBuilder { Variation = 0.03f };
        // A quarter turn about x sends the builder's +y to -z, so a cylinder's flat end faces the
        // icon camera.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        using (b.With(new Vector3(0f, 0.55f, 0f), upright))
        {
            b.Cylinder(new(0f, -0.06f, 0f), 0.3f, 0.3f, 0.12f, 12, metal);
        }

        // The shaft's top at y 0.3 runs 0.05 into the round bow, whose lowest point is 0.25. It is
        // added after the using block, so the turn does not apply to it.
        b.Box(new(0f, -0.2f, 0f), new(0.14f, 1f, 0.12f), metal, metal);
        b.Box(new(0.14f, -0.55f, 0f), new(0.16f, 0.1f, 0.12f), teeth, teeth);
        b.Box(new(0.12f, -0.35f, 0f), new(0.12f, 0.08f, 0.12f), teeth, teeth);
        return b.Build(name);
    }

    private static MeshData BuildCoin()
    {
        var b = new MeshBuilder { Variation = 0.02f };
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        using (b.With(Vector3.Zero, facing))
        {
            b.Cylinder(new(0f, -0.06f, 0f), 0.5f, 0.5f, 0.12f, 16, Palette.Gold);
            b.Cylinder(new(0f, 0.06f, 0f), 0.36f, 0.34f, 0.03f, 16, Palette.LemonYellow);
            // The back face mirrors the front one with its radii swapped, so the narrower end
            // points outward on both sides.
            b.Cylinder(new(0f, -0.09f, 0f), 0.34f, 0.36f, 0.03f, 16, Palette.LemonYellow);
        }

        return b.Build("Coin");
    }

    private static MeshData BuildBag()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        b.Box(new(0f, 0f, 0f), new(0.8f, 0.8f, 0.4f), Bag, Bag);
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        b.Tube([new(-0.22f, 0.4f, -0.12f), new(-0.18f, 0.66f, -0.12f), new(0.18f, 0.66f, -0.12f), new(0.22f, 0.4f, -0.12f)], [0.04f, 0.04f, 0.04f, 0.04f], 6, Palette.Gold);
        using (b.With(new Vector3(0f, 0f, -0.21f), upright))
        {
            b.Cylinder(Vector3.Zero, 0.16f, 0.16f, 0.03f, 10, Palette.Gold);
        }

        return b.Build("Bag");
    }

    private static MeshData BuildBook()
    {
        var b = new MeshBuilder { Variation = 0.02f };
        var cover = Rgba.FromHex("#3F9A3A");
        b.Box(new(0f, 0f, 0f), new(0.8f, 1f, 0.22f), cover, cover);
        // The pages reach x 0.41, just past the cover's 0.4, but are shorter and thinner than it,
        // so they show only at the edge opposite the spine.
        b.Box(new(0.04f, 0f, 0f), new(0.74f, 0.94f, 0.18f), Rgba.FromHex("#FFF8EA"), Rgba.FromHex("#FFF8EA"));
        b.Box(new(-0.38f, 0f, 0f), new(0.08f, 1.02f, 0.24f), Rgba.FromHex("#2E7A2A"), Rgba.FromHex("#2E7A2A"));
        // The apple rests at y = 0 in its own space, so after the turn its base sits at z -0.12,
        // just off the cover at -0.11, with the stem towards the viewer.
        using (b.With(new Vector3(0.03f, -0.2f, -0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), new Vector3(1.6f)))
        {
            CharacterMeshes.Append(b, FruitMeshes.For(FruitName.Apple));
        }

        return b.Build("Book");
    }

    private static MeshData BuildGift()
    {
        var b = new MeshBuilder { Variation = 0.02f };
        var paper = Rgba.FromHex("#E8413A");
        b.Box(new(0f, -0.1f, 0f), new(0.8f, 0.6f, 0.8f), paper, paper);
        b.Box(new(0f, 0.25f, 0f), new(0.88f, 0.16f, 0.88f), paper, paper);
        // The two crossed bands are 0.9 long against the lid's 0.88, so the ribbon shows 0.01
        // outside the paper.
        b.Box(new(0f, 0f, 0f), new(0.14f, 0.84f, 0.9f), Palette.Gold, Palette.Gold);
        b.Box(new(0f, 0f, 0f), new(0.9f, 0.84f, 0.14f), Palette.Gold, Palette.Gold);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Icosphere(new(side * 0.13f, 0.42f, 0f), new(0.13f, 0.09f, 0.07f), 1, Palette.Gold);
        }

        return b.Build("Gift");
    }

    /// <summary>A disc of eight coloured wedges facing the viewer, with a hub.</summary>
    private static MeshData BuildWheel()
    {
        var b = new MeshBuilder();
        const int Steps = 3;
        for (var sector = 0; sector < SectorColors.Length; sector++)
        {
            for (var k = 0; k < Steps; k++)
            {
                // Each sector is cut into three 15 degree slices. Sector 1 starts at slice 3,
                // which is 45 degrees, measured from +y towards +x. The float product comes first,
                // so the division is not an integer one.
                var a0 = MathF.Tau * ((sector * Steps) + k) / (SectorColors.Length * Steps);
                var a1 = MathF.Tau * ((sector * Steps) + k + 1) / (SectorColors.Length * Steps);
                var p0 = new Vector3(0.5f * MathF.Sin(a0), 0.5f * MathF.Cos(a0), 0f);
                var p1 = new Vector3(0.5f * MathF.Sin(a1), 0.5f * MathF.Cos(a1), 0f);
                b.TwoSidedTriangle(Vector3.Zero, p0, p1, SectorColors[sector], SectorColors[sector]);
            }
        }

        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        using (b.With(Vector3.Zero, facing))
        {
            // The hub grows from the disc's plane at z 0 to -0.05, towards the viewer.
            b.Cylinder(new(0f, 0f, 0f), 0.1f, 0.1f, 0.05f, 10, Rgba.White);
        }

        return b.Build("Wheel");
    }
}
