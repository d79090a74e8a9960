/*
 * Models the things worn on the back, in the body's own space, with depths mostly measured from
 * `Back`, where a larger subtraction lies further behind. Each property reads a `Lazy` that runs
 * its builder on first use and then keeps the mesh. Builders stack boxes, tubes and cylinders so
 * that each part starts inside its neighbour and stands out from it. Rucksack, crate, jet pack and
 * leaf finish with the shared `Straps`; the satchel and the balloon model their own ties.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// What the character can carry on its back, modelled on its body (whose pivot is the hips, facing +z, so the back
/// is towards -z at about <see cref="Back"/>): bags, a crate of fruit, a jet pack and the autumn's maple leaf.
/// </summary>
internal static class PackMeshes
{
    /// <summary>Where the body's back is, a little behind the torso's widest part.</summary>
    public const float Back = -0.125f;

    private static readonly Rgba Leather = Rgba.FromHex("#A0673A");
    private static readonly Rgba LeatherDark = Rgba.FromHex("#7A4A26");
    private static readonly Rgba Canvas = Rgba.FromHex("#4E9F5B");
    private static readonly Rgba CanvasDark = Rgba.FromHex("#3A7C45");
    private static readonly Rgba Metal = Rgba.FromHex("#B9C2CC");
    private static readonly Rgba MetalDark = Rgba.FromHex("#7D8793");
    private static readonly Rgba Flame = Rgba.FromHex("#FF9A2E");
    private static readonly Rgba FlameTip = Rgba.FromHex("#FFE066");
    private static readonly Rgba Maple = Rgba.FromHex("#E8562A");
    private static readonly Rgba MapleDeep = Rgba.FromHex("#B8341C");
    private static readonly Rgba BalloonPink = Rgba.FromHex("#FF5D8F");

    private static readonly Lazy<MeshData> SatchelMesh = new(BuildSatchel);
    private static readonly Lazy<MeshData> RucksackMesh = new(BuildRucksack);
    private static readonly Lazy<MeshData> CrateMesh = new(BuildCrate);
    private static readonly Lazy<MeshData> JetpackMesh = new(BuildJetpack);
    private static readonly Lazy<MeshData> MapleLeafMesh = new(BuildMapleLeaf);
    private static readonly Lazy<MeshData> BalloonMesh = new(BuildBalloon);

    public static MeshData Satchel => SatchelMesh.Value;

    public static MeshData Rucksack => RucksackMesh.Value;

    public static MeshData FruitCrate => CrateMesh.Value;

    public static MeshData Jetpack => JetpackMesh.Value;

    public static MeshData MapleLeaf => MapleLeafMesh.Value;

    /// <summary>A balloon tied to the back, floating over the character's head.</summary>
    public static MeshData Balloon => BalloonMesh.Value;

    // Two straps over the shoulders, from the pack's top to the front of the chest.
    private static void Straps(MeshBuilder b, Rgba color, float top)
    {
        // Mirrors one strap to the other shoulder. It starts 0.03 behind `Back` at height `top`,
        // so a caller should pick a height where the pack covers that end: the rucksack passes
        // 0.27 and its box spans 0.01 to 0.31.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Tube([new(side * 0.07f, top, Back - 0.03f), new(side * 0.075f, 0.3f, -0.02f), new(side * 0.075f, 0.27f, 0.1f)], [0.014f, 0.014f, 0.014f], 4, color);
        }
    }

    private static MeshData BuildSatchel()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        // Hung from one shoulder across the chest, resting on the other hip's back.
        b.Tube([new(0.09f, 0.1f, Back - 0.05f), new(0.11f, 0.29f, -0.05f), new(0f, 0.31f, 0.06f), new(-0.12f, 0.18f, 0.12f)], [0.013f, 0.013f, 0.013f, 0.013f], 4, LeatherDark);
        b.Box(new(0.06f, 0.06f, Back - 0.06f), new(0.24f, 0.17f, 0.09f), Leather, Leather);
        // The flap sinks 0.003 into the bag's rear face and the clasp 0.001 into the flap. Moving
        // the bag in z means moving all three, or they part or vanish into each other.
        b.Box(new(0.06f, 0.11f, Back - 0.108f), new(0.24f, 0.09f, 0.012f), LeatherDark, LeatherDark);
        b.Box(new(0.06f, 0.075f, Back - 0.118f), new(0.04f, 0.04f, 0.01f), Palette.Gold, Palette.Gold);
        return b.Build("Satchel");
    }

    private static MeshData BuildRucksack()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        b.Box(new(0f, 0.16f, Back - 0.07f), new(0.26f, 0.3f, 0.13f), Canvas, Canvas);
        b.Lathe([new(0f, 0.31f), new(0.1f, 0.3f), new(0.13f, 0.27f)], 8, CanvasDark);
        // The pocket starts 0.01 inside the bag's rear face, at `Back` - 0.135, and stands out
        // 0.03 behind it.
        b.Box(new(0f, 0.08f, Back - 0.145f), new(0.18f, 0.12f, 0.04f), CanvasDark, CanvasDark);
        b.Box(new(0f, 0.25f, Back - 0.14f), new(0.26f, 0.03f, 0.03f), Palette.Gold, Palette.Gold);
        Straps(b, CanvasDark, 0.27f);
        return b.Build("Rucksack");
    }

    private static MeshData BuildCrate()
    {
        var b = new MeshBuilder { Variation = 0.05f };
        // Half the floor's 0.2 depth behind `Back`, so that its front edge touches the back. The
        // crate's parts and fruit are offsets from here; only the straps are placed separately.
        var centre = new Vector3(0f, 0.15f, Back - 0.1f);
        // An open crate of slats, heaped with fruit.
        b.Box(centre + new Vector3(0f, -0.1f, 0f), new(0.32f, 0.03f, 0.2f), Palette.WoodDark, Palette.WoodDark);
        // Two rows of slats 0.06 high, 0.08 apart, leaving an open gap of 0.02. The lower row
        // overlaps the floor by 0.005.
        foreach (var y in (ReadOnlySpan<float>)[-0.06f, 0.02f])
        {
            b.Box(centre + new Vector3(0f, y, 0.095f), new(0.32f, 0.06f, 0.02f), Palette.Wood, Palette.Wood);
            b.Box(centre + new Vector3(0f, y, -0.095f), new(0.32f, 0.06f, 0.02f), Palette.Wood, Palette.Wood);
            b.Box(centre + new Vector3(0.15f, y, 0f), new(0.02f, 0.06f, 0.2f), Palette.Wood, Palette.Wood);
            b.Box(centre + new Vector3(-0.15f, y, 0f), new(0.02f, 0.06f, 0.2f), Palette.Wood, Palette.Wood);
        }

        Rgba[] fruit = [Palette.AppleRed, Palette.LemonYellow, Palette.TomatoRed, Palette.AppleRed, Palette.EggplantShine];
        for (var i = 0; i < fruit.Length; i++)
        {
            // Subtracting 2, the middle index of five, centres the row: x runs from -0.12 to 0.12.
            // A different number of fruits needs a different middle.
            var x = (i - 2) * 0.06f;
            // Odd fruits sit 0.02 higher and on the other side in z, which makes a heap of the
            // row. At 0.11 across and 0.06 apart they overlap, and the lowest parts hide below the
            // slats' top at 0.05.
            b.Icosphere(centre + new Vector3(x, 0.06f + (0.02f * (i % 2)), (i % 2 == 0 ? 0.03f : -0.03f)), new(0.055f, 0.055f, 0.055f), 1, fruit[i]);
        }

        Straps(b, Palette.WoodDark, 0.2f);
        return b.Build("FruitCrate");
    }

    private static MeshData BuildJetpack()
    {
        var b = new MeshBuilder { Variation = 0.02f };
        b.Box(new(0f, 0.17f, Back - 0.04f), new(0.16f, 0.22f, 0.06f), MetalDark, MetalDark);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * 0.085f;
            // The tank reaches from 0.05 to 0.27, where the nose cone begins with the same radius,
            // and the nozzle ends at 0.05 below. Changing the tank's height means moving the cone
            // too.
            b.Cylinder(new(x, 0.05f, Back - 0.1f), 0.055f, 0.055f, 0.22f, 10, Metal);
            b.Cylinder(new(x, 0.27f, Back - 0.1f), 0.055f, 0f, 0.07f, 10, Maple);
            b.Cylinder(new(x, 0.0f, Back - 0.1f), 0.035f, 0.045f, 0.05f, 8, MetalDark);
            // Radius 0 at the bottom makes the flame point downwards, from the nozzle's mouth at y
            // = 0 to -0.1.
            b.Cylinder(new(x, -0.1f, Back - 0.1f), 0f, 0.035f, 0.1f, 6, FlameTip);
            // Wider than the yellow cone all along its shorter length, so it wraps the upper part
            // and leaves only the last 0.04 of yellow showing.
            b.Cylinder(new(x, -0.06f, Back - 0.1f), 0.02f, 0.042f, 0.06f, 6, Flame);
        }

        Straps(b, MetalDark, 0.26f);
        return b.Build("Jetpack");
    }

    private static MeshData BuildBalloon()
    {
        var b = new MeshBuilder { Variation = 0.02f };
        var knot = new Vector3(0.02f, 0.2f, Back - 0.02f);
        // The end of the string, from which the balloon's parts are placed, so moving this point
        // carries the balloon with it.
        var top = new Vector3(0.2f, 0.92f, Back - 0.28f);
        b.Tube([knot, new(0.1f, 0.5f, Back - 0.15f), top], [0.006f, 0.006f, 0.006f], 4, Rgba.White);
        // Centred 0.16 above the string's end with a vertical radius of 0.18, so the string runs
        // 0.02 into the balloon and no gap shows.
        b.SmoothIcosphere(top + new Vector3(0f, 0.16f, 0f), new(0.15f, 0.18f, 0.15f), 2, BalloonPink);
        b.Cylinder(top + new Vector3(0f, -0.02f, 0f), 0.01f, 0.03f, 0.03f, 6, BalloonPink);
        b.Icosphere(top + new Vector3(-0.05f, 0.24f, -0.1f), new(0.03f, 0.04f, 0.02f), 0, Rgba.White);
        return b.Build("Balloon");
    }

    private static MeshData BuildMapleLeaf()
    {
        var b = new MeshBuilder { Variation = 0.04f };
        // A big leaf worn like a cape: seven points round a stem, seen from both sides.
        var stem = new Vector3(0f, 0.05f, Back - 0.03f);
        // Angles are degrees from the leaf's upward axis, negative towards -x. They must stay in
        // ascending order, because each point starts from the notch left by the one before.
        ReadOnlySpan<(float Angle, float Length)> points = [(-95f, 0.17f), (-60f, 0.28f), (-30f, 0.24f), (0f, 0.36f), (30f, 0.24f), (60f, 0.28f), (95f, 0.17f)];
        // Leans backwards by about 19 degrees, so the leaf's top stands away from the body.
        var up = Vector3.Normalize(new Vector3(0f, 1f, -0.35f));
        var side = Vector3.UnitX;
        // There is no earlier notch for the first point, so it starts from a spot just beside the
        // stem; starting at the stem itself would give a triangle without area.
        var previous = stem + (side * -0.02f);
        for (var i = 0; i < points.Length; i++)
        {
            var (s, c) = MathF.SinCos(points[i].Angle * (MathF.PI / 180f));
            var tip = stem + (((up * c) + (side * s)) * points[i].Length);
            // The notch lies 15 degrees past the tip, halfway to the next point where they are 30
            // apart, at 0.45 of this tip's length. The middle point, for example, has its tip at
            // 0.36 and its notch at 0.162.
            var (sn, cn) = MathF.SinCos((points[i].Angle + 15f) * (MathF.PI / 180f));
            var notch = stem + (((up * cn) + (side * sn)) * (points[i].Length * 0.45f));
            b.TwoSidedTriangle(stem, previous, tip, Maple, MapleDeep);
            b.TwoSidedTriangle(stem, tip, notch, Maple, MapleDeep);
            // The next point begins at this notch, so neighbouring points share an edge and the
            // leaf has no slits.
            previous = notch;
        }

        // The stalk starts below the stem point and continues up the leaf as a rib, ending well
        // inside the middle point's 0.36.
        b.Tube([stem + new Vector3(0f, -0.06f, 0.01f), stem + (up * 0.2f)], [0.012f, 0.008f], 4, MapleDeep);
        Straps(b, MapleDeep, 0.22f);
        return b.Build("MapleLeaf");
    }
}
