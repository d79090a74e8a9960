/*
 * Models the interface's chest, wheel, shop and coin icons, each built at the first read of its
 * property and kept in a `Lazy`. A builder opens a turned scope with `With`, adds its parts in
 * plain upright coordinates, and calls `Build` once the scope is closed. Scopes nest, the inner
 * one being placed within the outer. Wheel and coin are turned about y and so must first be tipped
 * upright to face the viewer.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Small 3D icons for the interface, built once and shared. Each is centred on the origin, about one unit
/// across, and faces -z (a camera looking along +z sees its front), turned a little so its depth shows.
/// </summary>
public static class IconMeshes
{
    private static readonly Lazy<MeshData> ChestMesh = new(BuildChest);
    private static readonly Lazy<MeshData> WheelMesh = new(BuildWheel);
    private static readonly Lazy<MeshData> ShopMesh = new(BuildShop);
    private static readonly Lazy<MeshData> CoinMesh = new(BuildCoin);

    /// <summary>A wooden chest with gold bands and lock.</summary>
    public static MeshData Chest => ChestMesh.Value;

    /// <summary>A fortune wheel of coloured wedges with a pointer at the top.</summary>
    public static MeshData Wheel => WheelMesh.Value;

    /// <summary>A shopping bag.</summary>
    public static MeshData Shop => ShopMesh.Value;

    /// <summary>A gold coin.</summary>
    public static MeshData Coin => CoinMesh.Value;

    /// <summary>
    /// Radians: a yaw of about 26 degrees and a pitch of about 17, shared by the two box-shaped
    /// icons.
    /// </summary>
    private static Quaternion ThreeQuarter => Quaternion.CreateFromYawPitchRoll(0.45f, 0.3f, 0f);

    private static MeshData BuildChest()
    {
        var b = new MeshBuilder { Variation = 0.05f };
        using (b.With(Vector3.Zero, ThreeQuarter))
        {
            b.Box(new(0f, -0.15f, 0f), new(0.9f, 0.45f, 0.55f), Palette.ChestWood, Palette.WoodDark);
            // The lid: a round roof along x, its lower half sunk into the box.
            using (b.With(Matrix4x4.CreateScale(0.75f, 1f, 1f) * Matrix4x4.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)
                * Matrix4x4.CreateTranslation(-0.45f, 0.075f, 0f)))
            {
                // The cylinder grows along y; the quarter turn lays it along x, from -0.45 over
                // the box's full 0.9. The scale comes before that turn, so it flattens what
                // becomes the height: 0.275 drops to about 0.206, while the depth still matches
                // the box's half of 0.275.
                b.Cylinder(Vector3.Zero, 0.275f, 0.275f, 0.9f, 12, Palette.ChestWood);
            }

            foreach (var x in (ReadOnlySpan<float>)[-0.3f, 0.3f])
            {
                // Slightly deeper than the box (0.58 against 0.55), so the bands stand proud of
                // it, and tall enough to run from its foot to the lid's crown.
                b.Box(new(x, -0.05f, 0f), new(0.08f, 0.66f, 0.58f), Palette.Gold);
            }

            // Straddles the seam between box and lid at y = 0.075, and comes forward to z =
            // -0.315, ahead of the bands at -0.29.
            b.Box(new(0f, 0.02f, -0.29f), new(0.14f, 0.18f, 0.05f), Palette.Gold);
        }

        return b.Build("ChestIcon");
    }

    private static MeshData BuildWheel()
    {
        var b = new MeshBuilder { Variation = 0.02f };
        Rgba[] wedges = [Palette.AppleRed, Palette.LemonYellow, Palette.PadBlue, Palette.LeafLight, Palette.PadOrange, Palette.EggplantShine, Palette.Shirt, Palette.PadBlue];
        using (b.With(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f)))
        {
            // Turns the wheel's local +y to -z, towards the viewer, and its local +z to up.
            using (b.With(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f)))
            {
                b.Lathe([new(0f, -0.06f), new(0.5f, -0.06f), new(0.5f, 0.04f), new(0.44f, 0.04f)], 24, Palette.Gold);
                for (var i = 0; i < wedges.Length; i++)
                {
                    var a0 = MathF.Tau * i / wedges.Length;
                    var a1 = MathF.Tau * (i + 1) / wedges.Length;
                    // Three slivers of 15 degrees let a wedge's edge follow the rim: 8 wedges
                    // times 3 equals the 24 segments of the lathe above. Keep the product equal
                    // when changing either. Wedge 1, for example, starts with the sliver from 45
                    // to 60 degrees.
                    for (var k = 0; k < 3; k++)
                    {
                        var t0 = float.Lerp(a0, a1, k / 3f);
                        var t1 = float.Lerp(a0, a1, (k + 1) / 3f);
                        var p0 = new Vector3(MathF.Cos(t0) * 0.44f, 0.04f, MathF.Sin(t0) * 0.44f);
                        var p1 = new Vector3(MathF.Cos(t1) * 0.44f, 0.04f, MathF.Sin(t1) * 0.44f);
                        // `p1` comes before `p0` so that the winding faces local +y, the viewer's
                        // side; swapped, the wedge would face backwards.
                        b.Triangle(new(0f, 0.04f, 0f), p1, p0, wedges[i]);
                    }
                }

                b.Cylinder(new(0f, 0.04f, 0f), 0.08f, 0.06f, 0.05f, 10, Palette.Gold);
            }

            // The pointer at the top, standing in front of the rim and pointing down into the wedges.
            using (b.With(new Vector3(0f, 0.45f, -0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f)))
            {
                // The tip ends 0.35 above the hub, which is 0.09 inside the wedges' outer edge at
                // 0.44.
                b.Extrude([new(-0.1f, 0.12f), new(0.1f, 0.12f), new(0f, -0.1f)], 0.05f, Palette.AppleRed, Palette.AppleRed);
            }
        }

        return b.Build("WheelIcon");
    }

    private static MeshData BuildShop()
    {
        var b = new MeshBuilder { Variation = 0.04f };
        var bag = Rgba.FromHex("#FF6FA8");
        using (b.With(Vector3.Zero, ThreeQuarter))
        {
            b.Box(new(0f, -0.12f, 0f), new(0.7f, 0.66f, 0.32f), bag, bag * 0.9f);
            // A rim 0.01 wider than the bag on each side, hiding its top edge and the handles'
            // ends, which start inside it at y = 0.2.
            b.Box(new(0f, 0.2f, 0f), new(0.72f, 0.04f, 0.34f), bag * 0.8f);
            foreach (var z in (ReadOnlySpan<float>)[-0.12f, 0.12f])
            {
                const float x = 0f;
                b.Tube([new(x - 0.15f, 0.2f, z), new(x - 0.1f, 0.42f, z), new(x + 0.1f, 0.42f, z), new(x + 0.15f, 0.2f, z)], [0.03f, 0.03f, 0.03f, 0.03f], 5, Palette.Gold);
            }

            b.Icosphere(new(0f, -0.08f, -0.17f), new(0.12f, 0.12f, 0.03f), 1, Palette.Gold);
        }

        return b.Build("ShopIcon");
    }

    private static MeshData BuildCoin()
    {
        var b = new MeshBuilder { Variation = 0.03f };
        // Quaternion products apply the right-hand factor first, unlike the matrix products above:
        // the coin is stood up, then yawed by about 29 degrees.
        using (b.With(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f)))
        {
            // From the back's middle round a bevelled edge to a raised rim at 0.07, then down to a
            // face recessed to 0.05.
            b.Lathe([new(0f, -0.07f), new(0.45f, -0.07f), new(0.5f, 0f), new(0.45f, 0.07f), new(0.36f, 0.07f), new(0.34f, 0.05f), new(0f, 0.05f)], 20, Palette.Gold);
            // Rests on the recessed face and rises 0.02 above the rim. Its long side lies along
            // local z, which ends up vertical.
            b.Box(new(0f, 0.07f, 0f), new(0.12f, 0.04f, 0.4f), Palette.Gold * 0.85f);
        }

        return b.Build("CoinIcon");
    }
}
