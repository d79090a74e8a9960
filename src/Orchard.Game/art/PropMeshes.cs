using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The field and the props that stand on it, each built once and shared.</summary>
public static class PropMeshes
{
    /// <summary>Radius of the grassy ground disc.</summary>
    public const float FieldRadius = 12f;

    /// <summary>Radius of the dirt patch at the centre, where the basket stands.</summary>
    public const float DirtRadius = 1.2f;

    /// <summary>Length of one hedge, fence or wall piece along its local x axis.</summary>
    public const float EdgePieceLength = 2f;

    /// <summary>Height of a grass blade.</summary>
    public const float BladeHeight = 0.28f;

    private static readonly Lazy<MeshData>[] FieldMeshes = BySeason(BuildField);
    private static readonly Lazy<MeshData> BasketMesh = new(BuildBasket);
    private static readonly Lazy<MeshData> PadMesh = new(BuildPad);
    private static readonly Lazy<MeshData>[] PadRings = [new(() => BuildPadRing(Palette.PadBlue)), new(() => BuildPadRing(Palette.PadOrange))];
    private static readonly Lazy<MeshData> HedgeMesh = new(BuildHedge);
    private static readonly Lazy<MeshData>[] FenceMeshes = BySeason(BuildFence);
    private static readonly Lazy<MeshData>[] WallMeshes = BySeason(BuildWall);
    private static readonly Lazy<MeshData>[] BladeMeshes = BySeason(BuildBlade);
    private static readonly Lazy<MeshData> ArrowMesh = new(BuildArrow);
    private static readonly Lazy<MeshData> HaloMesh = new(BuildHalo);
    private static readonly Lazy<MeshData> MarkerRingMesh = new(BuildMarkerRing);

    /// <summary>The ground in spring: a soft green disc with a dirt patch at the centre, top at y = 0.</summary>
    public static MeshData Field => FieldIn(SeasonName.Spring);

    /// <summary>The ground in <paramref name="season"/>, with what lies on it then.</summary>
    public static MeshData FieldIn(SeasonName season) => FieldMeshes[(int)season].Value;

    /// <summary>A woven basket open at the top, standing on the origin.</summary>
    public static MeshData Basket => BasketMesh.Value;

    /// <summary>A teleporter's stone disc.</summary>
    public static MeshData TeleporterPad => PadMesh.Value;

    /// <summary>The glowing ring that sits on a teleporter pad: 0 blue, 1 orange, so a pair reads as a pair.</summary>
    public static MeshData TeleporterRing(int colorIndex) => PadRings[Math.Clamp(colorIndex, 0, PadRings.Length - 1)].Value;

    /// <summary>A hedge piece along x, centred on the origin.</summary>
    public static MeshData Hedge => HedgeMesh.Value;

    /// <summary>A wooden fence piece along x, centred on the origin.</summary>
    public static MeshData Fence => FenceIn(SeasonName.Spring);

    /// <summary>The fence piece in <paramref name="season"/>: snow on its tops in winter.</summary>
    public static MeshData FenceIn(SeasonName season) => FenceMeshes[(int)season].Value;

    /// <summary>A stone wall piece along x, centred on the origin (drawn by the "wall" shader, which cuts holes).</summary>
    public static MeshData Wall => WallIn(SeasonName.Spring);

    /// <summary>The wall piece in <paramref name="season"/>: snow on its top in winter.</summary>
    public static MeshData WallIn(SeasonName season) => WallMeshes[(int)season].Value;

    /// <summary>One tapered grass blade; the second coordinates hold its root (x, z) for the bending shader.</summary>
    public static MeshData GrassBlade => GrassBladeIn(SeasonName.Spring);

    /// <summary>The grass blade in <paramref name="season"/>'s colours, the same shape all year.</summary>
    public static MeshData GrassBladeIn(SeasonName season) => BladeMeshes[(int)season].Value;

    /// <summary>The guide arrow, flat on the ground, pointing along +z.</summary>
    public static MeshData GuideArrow => ArrowMesh.Value;

    /// <summary>A round halo around a fruit, tinted by its material.</summary>
    public static MeshData GlowHalo => HaloMesh.Value;

    /// <summary>A soft ring lying on the ground at <see cref="MarkerRingRadius"/>, bright in its middle and fading to both edges.</summary>
    public static MeshData MarkerRing => MarkerRingMesh.Value;

    public const float MarkerRingRadius = 0.42f;

    private static MeshData BuildField(SeasonLook look)
    {
        var b = new MeshBuilder { Variation = 0.03f };
        const int sides = 40;
        // Ground top faces up: the profile runs inward across the top, on under the dirt patch.
        Span<Vector2> profile = stackalloc Vector2[7];
        Span<Rgba> bands = stackalloc Rgba[6];
        for (var i = 0; i < profile.Length; i++)
        {
            var r = float.Lerp(FieldRadius, DirtRadius * 0.8f, i / 6f);
            profile[i] = new Vector2(r, 0f);
        }

        for (var i = 0; i < bands.Length; i++)
        {
            bands[i] = i % 2 == 0 ? look.Ground : Rgba.Lerp(look.Ground, look.GroundLight, 0.5f);
        }

        b.Lathe(profile, sides, bands);
        b.Lathe([new(FieldRadius, -0.4f), new(FieldRadius, 0f)], sides, look.GroundDark);

        // The dirt patch: an uneven disc a hair above the grass.
        const int patchSides = 14;
        var centre = new Vector3(0f, 0.005f, 0f);
        for (var j = 0; j < patchSides; j++)
        {
            var a0 = MathF.Tau * j / patchSides;
            var a1 = MathF.Tau * (j + 1) / patchSides;
            var r0 = DirtRadius * (1f + (0.08f * MathF.Sin(a0 * 3f)));
            var r1 = DirtRadius * (1f + (0.08f * MathF.Sin(a1 * 3f)));
            var p0 = new Vector3(MathF.Cos(a0) * r0, 0.005f, MathF.Sin(a0) * r0);
            var p1 = new Vector3(MathF.Cos(a1) * r1, 0.005f, MathF.Sin(a1) * r1);
            b.Triangle(centre, p1, p0, j % 2 == 0 ? look.Dirt : Rgba.Lerp(look.Dirt, look.DirtDark, 0.3f));
        }

        // Gentle darker tufts scattered over the grass break up the flat colour.
        var seed = 17u;
        for (var k = 0; k < 60; k++)
        {
            var c = GroundPoint(ref seed, 0.004f);
            var size = 0.3f + (k % 3 * 0.1f);
            var tuft = Rgba.Lerp(look.Ground, k % 2 == 0 ? look.GroundDark : look.GroundLight, 0.45f);
            b.Triangle(c + new Vector3(-size, 0f, -size * 0.6f), c + new Vector3(0f, 0f, size), c + new Vector3(size, 0f, -size * 0.4f), tuft);
        }

        // What the season leaves on the ground: flowers, fallen leaves or drifts, a few dozen of each colour.
        for (var k = 0; k < 36 * look.Scatter.Length; k++)
        {
            var c = GroundPoint(ref seed, 0.006f);
            var color = look.Scatter[k % look.Scatter.Length];
            var turn = (seed >> 8) / (float)(1 << 24) * MathF.Tau;
            if (look.ScatterIsLeaves)
            {
                FallenLeaf(b, c, turn, 0.09f + (k % 4 * 0.02f), color);
            }
            else
            {
                Flower(b, c, turn, 0.05f + (k % 3 * 0.015f), color);
            }
        }

        return b.Build("Field");
    }

    // A point of the grass between the dirt patch and the rim, from a small fixed sequence: the same ground every build.
    private static Vector3 GroundPoint(ref uint seed, float height)
    {
        seed = (seed * 1664525u) + 1013904223u;
        var angle = (seed >> 8) / (float)(1 << 24) * MathF.Tau;
        seed = (seed * 1664525u) + 1013904223u;
        var radius = DirtRadius + 0.6f + ((seed >> 8) / (float)(1 << 24) * (FieldRadius - DirtRadius - 1.2f));
        return new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius);
    }

    // A leaf lying flat: a long diamond turned by turn (radians).
    private static void FallenLeaf(MeshBuilder b, Vector3 at, float turn, float length, Rgba color)
    {
        var (s, c) = MathF.SinCos(turn);
        var along = new Vector3(c, 0f, s) * length;
        var across = new Vector3(-s, 0f, c) * (length * 0.45f);
        b.Quad(at - along, at + across, at + along, at - across, color);
    }

    // A flower lying open on the grass: a round fan of five petals, paler at its heart.
    private static void Flower(MeshBuilder b, Vector3 at, float turn, float radius, Rgba color)
    {
        var heart = Rgba.Lerp(color, Rgba.White, 0.6f);
        for (var i = 0; i < 5; i++)
        {
            var (s0, c0) = MathF.SinCos(turn + (i * MathF.Tau / 5f));
            var (s1, c1) = MathF.SinCos(turn + ((i + 1) * MathF.Tau / 5f));
            b.Triangle(at, at + (new Vector3(c1, 0f, s1) * radius), at + (new Vector3(c0, 0f, s0) * radius), heart, color, color);
        }
    }

    private static Lazy<MeshData>[] BySeason(Func<SeasonLook, MeshData> build) =>
        [.. Enum.GetValues<SeasonName>().Select(season => new Lazy<MeshData>(() => build(SeasonLook.For(season))))];

    private static MeshData BuildBasket()
    {
        var b = new MeshBuilder { Variation = 0.04f };
        const int sides = 12;
        const float height = 0.36f;
        const int bands = 4;
        float Outer(float y) => 0.3f + (0.12f * (y / height));
        // Alternating light and dark strips, shifted every band: a woven look without textures.
        for (var j = 0; j < sides; j++)
        {
            var (s0, c0) = MathF.SinCos(MathF.Tau * j / sides);
            var (s1, c1) = MathF.SinCos(MathF.Tau * (j + 1) / sides);
            for (var i = 0; i < bands; i++)
            {
                var y0 = height * i / bands;
                var y1 = height * (i + 1) / bands;
                var r0 = Outer(y0);
                var r1 = Outer(y1);
                var color = (i + j) % 2 == 0 ? Palette.Wicker : Palette.WickerDark;
                b.Quad(new(r0 * c0, y0, r0 * s0), new(r1 * c0, y1, r1 * s0), new(r1 * c1, y1, r1 * s1), new(r0 * c1, y0, r0 * s1), color);
                var i0 = r0 - 0.04f;
                var i1 = r1 - 0.04f;
                b.Quad(new(i1 * c0, y1, i1 * s0), new(i0 * c0, y0 + 0.03f, i0 * s0), new(i0 * c1, y0 + 0.03f, i0 * s1), new(i1 * c1, y1, i1 * s1),
                    Palette.WickerDark * 0.85f);
            }
        }

        // Floor inside, underside, and a rolled rim.
        b.Lathe([new(0.26f, 0.03f), new(0f, 0.03f)], sides, Palette.WickerDark * 0.8f);
        b.Lathe([new(0f, 0f), new(0.3f, 0f)], sides, Palette.WickerDark);
        b.Lathe([new(Outer(height), height - 0.03f), new(Outer(height) + 0.03f, height), new(Outer(height) + 0.02f, height + 0.04f),
            new(Outer(height) - 0.05f, height + 0.03f), new(Outer(height) - 0.04f, height)], sides, Palette.Wicker);
        // Two small handles on the sides leave the top open for the fruit.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * (Outer(height) + 0.01f);
            b.Tube([new(x, height - 0.1f, -0.08f), new(x + (side * 0.07f), height - 0.02f, -0.04f), new(x + (side * 0.07f), height - 0.02f, 0.04f),
                new(x, height - 0.1f, 0.08f)], [0.02f, 0.02f, 0.02f, 0.02f], 4, Palette.WickerDark);
        }

        return b.Build("Basket");
    }

    private static MeshData BuildPad()
    {
        var b = new MeshBuilder { Variation = 0.05f };
        b.Lathe([new(0f, 0f), new(0.55f, 0f), new(0.55f, 0.04f), new(0.5f, 0.07f), new(0f, 0.07f)], 16, Palette.PadBase);
        return b.Build("TeleporterPad");
    }

    private static MeshData BuildPadRing(Rgba color)
    {
        var b = new MeshBuilder();
        var bright = Rgba.Lerp(color, Rgba.White, 0.4f);
        b.Lathe([new(0.46f, 0.075f), new(0.44f, 0.1f), new(0.34f, 0.1f), new(0.32f, 0.075f)], 20, [color, bright, color]);
        b.Lathe([new(0.2f, 0.072f), new(0f, 0.072f)], 12, color * 0.7f);
        return b.Build("TeleporterRing");
    }

    private static MeshData BuildHedge()
    {
        var b = new MeshBuilder { Variation = 0.1f };
        const float half = EdgePieceLength / 2f;
        b.Box(new(0f, 0.3f, 0f), new(EdgePieceLength, 0.6f, 0.5f), Palette.Hedge, Palette.LeafLight);
        for (var i = 0; i < 4; i++)
        {
            var x = -half + 0.25f + (i * 0.5f);
            b.Icosphere(new(x, 0.6f, 0f), new(0.3f, 0.16f, 0.27f), 1, i % 2 == 0 ? Palette.Hedge : Palette.Leaf, 0.1f, 30 + i);
        }

        return b.Build("Hedge");
    }

    private static MeshData BuildFence(SeasonLook look)
    {
        var b = new MeshBuilder { Variation = 0.08f };
        const float half = EdgePieceLength / 2f;
        foreach (var x in (ReadOnlySpan<float>)[-half + 0.06f, 0f, half - 0.06f])
        {
            b.Box(new(x, 0.35f, 0f), new(0.1f, 0.7f, 0.1f), Palette.Wood, Palette.WoodDark);
            b.Cylinder(new(x, 0.7f, 0f), 0.07f, 0f, 0.08f, 4, Palette.WoodDark);
        }

        b.Box(new(0f, 0.25f, 0.06f), new(EdgePieceLength, 0.08f, 0.04f), Palette.Wood);
        b.Box(new(0f, 0.52f, 0.06f), new(EdgePieceLength, 0.08f, 0.04f), Palette.Wood);
        look.Frost(b, 0);
        return b.Build("Fence");
    }

    private static MeshData BuildWall(SeasonLook look)
    {
        var b = new MeshBuilder { Variation = 0.06f };
        const float half = EdgePieceLength / 2f;
        const int rows = 4;
        const float rowHeight = 0.25f;
        // Rows of blocks, every other row shifted by half a block.
        for (var r = 0; r < rows; r++)
        {
            var y = (r + 0.5f) * rowHeight;
            var shift = r % 2 == 0 ? 0f : 0.25f;
            for (var x = -half - shift; x < half - 0.01f; x += 0.5f)
            {
                var x0 = MathF.Max(x, -half);
                var x1 = MathF.Min(x + 0.5f, half);
                var color = ((int)((x + 2f) * 2f) + r) % 3 == 0 ? Palette.StoneDark : Palette.Stone;
                b.Box(new((x0 + x1) / 2f, y, 0f), new(x1 - x0 - 0.02f, rowHeight - 0.02f, 0.3f), color);
            }
        }

        b.Box(new(0f, (rows * rowHeight) + 0.04f, 0f), new(EdgePieceLength, 0.08f, 0.36f), Palette.StoneDark, Palette.Stone);
        look.Frost(b, 0);
        return b.Build("Wall");
    }

    private static MeshData BuildBlade(SeasonLook look)
    {
        // One triangle: bending leans a blade straight over, so vertices between root and tip would only follow
        // the line. Thousands are drawn, and each vertex is paid for in the vertex stage.
        var b = new MeshBuilder();
        const float w = 0.035f;
        var root = look.BladeRoot;
        var tip = look.BladeTip;
        // Normals point up so a blade is lit like the ground it grows from; the root sits at (0, 0).
        var up = Vector3.UnitY;
        var r0 = b.Vertex(new(-w, 0f, 0f), up, root, Vector2.Zero);
        var r1 = b.Vertex(new(w, 0f, 0f), up, root, Vector2.Zero);
        var t = b.Vertex(new(0.01f, BladeHeight, 0.03f), up, tip, Vector2.Zero);
        b.Indexed(r0, t, r1);
        return b.Build("GrassBlade");
    }

    private static MeshData BuildArrow()
    {
        var b = new MeshBuilder();
        const float y = 0.02f;
        b.Extrude([new(-0.09f, -0.4f), new(0.09f, -0.4f), new(0.09f, 0.05f), new(-0.09f, 0.05f)], y, Palette.Arrow, Palette.Arrow);
        b.Extrude([new(-0.24f, 0.05f), new(0.24f, 0.05f), new(0f, 0.42f)], y, Palette.Arrow, Palette.Arrow);
        return b.Build("GuideArrow");
    }

    private static MeshData BuildHalo()
    {
        var b = new MeshBuilder();
        b.Icosphere(new(0f, 0.13f, 0f), new(0.22f, 0.22f, 0.22f), 2, Rgba.White);
        return b.Build("GlowHalo");
    }

    private static MeshData BuildMarkerRing()
    {
        var b = new MeshBuilder();
        const int sides = 32;
        const float y = 0.02f;
        const float halfWidth = 0.09f;
        var clear = Palette.Arrow.WithAlpha(0f);
        var up = Vector3.UnitY;
        Span<float> radii = [MarkerRingRadius - halfWidth, MarkerRingRadius, MarkerRingRadius + halfWidth];
        Span<ushort> v = stackalloc ushort[6];
        for (var i = 0; i < sides; i++)
        {
            var (s0, c0) = MathF.SinCos(MathF.Tau * i / sides);
            var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / sides);
            var d0 = new Vector3(c0, 0f, s0);
            var d1 = new Vector3(c1, 0f, s1);

            // Inner edge, middle and outer edge of the band, at both ends of this side.
            for (var r = 0; r < 3; r++)
            {
                var colour = r == 1 ? Palette.Arrow : clear;
                v[r] = b.Vertex((d0 * radii[r]) + new Vector3(0f, y, 0f), up, colour, Vector2.Zero);
                v[r + 3] = b.Vertex((d1 * radii[r]) + new Vector3(0f, y, 0f), up, colour, Vector2.Zero);
            }

            // Both windings: the band is seen from above whatever the culling.
            for (var r = 0; r < 2; r++)
            {
                b.Indexed(v[r], v[r + 1], v[r + 4]);
                b.Indexed(v[r], v[r + 4], v[r + 3]);
                b.Indexed(v[r], v[r + 4], v[r + 1]);
                b.Indexed(v[r], v[r + 3], v[r + 4]);
            }
        }

        return b.Build("MarkerRing");
    }
}
