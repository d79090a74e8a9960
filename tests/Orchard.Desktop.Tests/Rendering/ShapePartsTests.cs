/*
 * Checks that ShapeParts cuts a rounded box into rectangles without gaps, overlaps or wrongly
 * solid areas. Split fills two caller-owned spans and returns how much of them it used, so the
 * tests slice by those counts before reading. AssertTiles judges the geometry, while PixelCentres
 * and Coverage recompute the shading at the points that matter. Subtract is tested separately on a
 * small integer grid, by counting the pieces that hold a cell.
 */
using System.Numerics;
using Orchard.Desktop.Rendering;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

public sealed class ShapePartsTests
{
    // shape x, y, width, height, corner radius, softness: a tall card, a full-screen dim on half pixels, a button
    // whose corners almost meet, a panel's soft shadow, a thin bar, a small round button.
    public static TheoryData<float, float, float, float, float, float> Shapes => new()
    {
        { 70f, 210f, 940f, 1500f, 40f, 1f },
        { -0.5f, 0.25f, 1080.5f, 1920f, 0f, 1f },
        { 300.3f, 400.7f, 420.2f, 100.1f, 48f, 1f },
        { 70f, 194f, 940f, 1500f, 40f, 44f },
        { 10f, 10f, 600f, 24f, 12f, 1f },
        { 5f, 5f, 60f, 60f, 30f, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_parts_tile_the_quad_exactly_and_the_solid_ones_are_fully_covered(float x, float y, float w, float h, float radius, float softness)
    {
        var shape = new RectF(x, y, w, h);
        // The padding never drops below one pixel, matching the lower limit on the fade width in
        // Coverage, so the grown quad has room for the outer half of the fade.
        var pad = MathF.Max(softness, 1f);
        Span<RectF> soft = stackalloc RectF[ShapeParts.MaxSoft];
        Span<RectF> solid = stackalloc RectF[ShapeParts.MaxSolid];

        var (s, n) = ShapeParts.Split(shape, pad, radius, softness, soft, solid);

        var parts = soft[..s].ToArray().Concat(solid[..n].ToArray()).ToArray();
        AssertTiles(ShapeParts.Grow(shape, pad), parts);
        foreach (var part in solid[..n])
        {
            foreach (var centre in PixelCentres(part))
            {
                // Exact equality works because Coverage clamps: with softness 44, a centre at
                // least 22 pixels inside the edge gives exactly 1.
                Assert.Equal(1f, Coverage(shape, radius, softness, centre));
            }
        }
    }

    [Fact]
    public void A_large_box_keeps_only_a_thin_band_for_the_shader()
    {
        Span<RectF> soft = stackalloc RectF[ShapeParts.MaxSoft];
        Span<RectF> solid = stackalloc RectF[ShapeParts.MaxSolid];

        var (s, _) = ShapeParts.Split(new RectF(70f, 210f, 940f, 1500f), 1f, 40f, 1f, soft, solid);

        var shaded = 0f;
        foreach (var part in soft[..s])
        {
            shaded += part.Width * part.Height;
        }

        // The divisor is the 940 by 1500 box grown by 1 on both sides; 2% of it is about 28,300
        // square pixels.
        Assert.InRange(shaded / (942f * 1502f), 0f, 0.02f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 10f)]
    [InlineData(-5f, -5f, 100f, 100f)]
    [InlineData(40f, 2f, 10f, 200f)]
    [InlineData(100f, 100f, 20f, 20f)]
    public void Subtracting_holes_leaves_exactly_the_rest_of_the_part(float hx, float hy, float hw, float hh)
    {
        var part = new RectF(0f, 0f, 64f, 48f);
        // The fixed holes touch at x = 50, and the third runs past the part's right edge at 64.
        // The first hole varies: in a corner, over the whole part (no piece may remain), across
        // the second hole, or wholly outside.
        RectF[] holes = [new(hx, hy, hw, hh), new(20f, 20f, 30f, 8f), new(50f, 10f, 30f, 30f)];
        Span<RectF> pieces = stackalloc RectF[ShapeParts.MaxPieces];

        var count = ShapeParts.Subtract(part, holes, pieces);

        // Every whole-unit cell of the part is in exactly one piece when outside every hole, else in none.
        for (var cy = 0.5f; cy < 48f; cy++)
        {
            for (var cx = 0.5f; cx < 64f; cx++)
            {
                // Sampling at half units keeps points off the integer edges, so the result doesn't
                // depend on which edges Contains includes.
                var point = new Vector2(cx, cy);
                var inPieces = pieces[..count].ToArray().Count(p => p.Contains(point));
                Assert.Equal(holes.Any(hole => hole.Contains(point)) ? 0 : 1, inPieces);
            }
        }
    }

    /// <summary>
    /// Parts that stay inside the quad, don't overlap and add up to its area must cover it, so the
    /// three checks only prove a tiling together.
    /// </summary>
    private static void AssertTiles(RectF quad, RectF[] parts)
    {
        var area = 0.0;
        foreach (var p in parts)
        {
            Assert.True(p.Width > 0f && p.Height > 0f, $"empty part {p}");
            Assert.True(p.X >= quad.X && p.Y >= quad.Y && p.X + p.Width <= quad.X + quad.Width + 1e-3f && p.Y + p.Height <= quad.Y + quad.Height + 1e-3f, $"{p} outside {quad}");
            // Summed in double because a float near 1.4 million moves in steps of 0.125.
            area += (double)p.Width * p.Height;
        }

        for (var i = 0; i < parts.Length; i++)
        {
            for (var j = i + 1; j < parts.Length; j++)
            {
                var a = parts[i];
                var b = parts[j];
                var overlapX = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
                var overlapY = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
                // Neighbours sharing an edge overlap by about zero on one axis, so only an overlap
                // on both axes counts.
                Assert.False(overlapX > 1e-3f && overlapY > 1e-3f, $"{a} overlaps {b}");
            }
        }

        Assert.Equal((double)quad.Width * quad.Height, area, 0.5);
    }

    private static IEnumerable<Vector2> PixelCentres(RectF r)
    {
        for (var y = MathF.Floor(r.Y) + 0.5f; y < r.Y + r.Height; y++)
        {
            for (var x = MathF.Floor(r.X) + 0.5f; x < r.X + r.Width; x++)
            {
                // Rounding down can start before the rectangle: from X = 300.7 the first centre is
                // 300.5, which is skipped.
                if (x >= r.X && y >= r.Y)
                {
                    yield return new Vector2(x, y);
                }
            }
        }
    }

    // The shape shader's coverage of a rounded box at a point.
    private static float Coverage(RectF shape, float radius, float softness, Vector2 point)
    {
        var half = shape.Size * 0.5f;
        var r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(point - shape.Center) - half + new Vector2(r);
        // Signed distance to the rounded edge, negative inside. At the centre of the 60 by 60
        // button with radius 30, q is (0, 0) and d is -30, so coverage clamps to 1; on the edge
        // itself d is 0 and coverage is 0.5.
        var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        return Math.Clamp(0.5f - (d / MathF.Max(softness, 1f)), 0f, 1f);
    }
}
