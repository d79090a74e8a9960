using Orchard.Runtime;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Where a smooth shape needs its shape shader and where it is plain colour. A rounded box is fully opaque
/// everywhere but a band along its edge (its soft edge) and the inside of its rounded corners, so its quad splits
/// into a solid cross, drawn as plain quads, and the parts around it, which keep the shader. The inner boundaries
/// sit on whole pixels, so no pixel centre lies on a seam and every pixel is drawn by exactly one part.
/// </summary>
internal static class ShapeParts
{
    public const int MaxSoft = 8;
    public const int MaxSolid = 3;

    /// <summary>Room for a part minus a few holes, piece by piece.</summary>
    public const int MaxPieces = 64;

    /// <summary>
    /// Splits the quad of a rounded box (<paramref name="shape"/> grown by <paramref name="pad"/> on every side)
    /// into <paramref name="soft"/> parts (their count returned first) and <paramref name="solid"/> parts where
    /// the shape's coverage is whole. <paramref name="edge"/> is the width over which its edge fades.
    /// </summary>
    public static (int Soft, int Solid) Split(RectF shape, float pad, float radius, float edge, Span<RectF> soft, Span<RectF> solid)
    {
        var quad = Grow(shape, pad);

        // Coverage is whole where the distance to the edge is at least half the fade, and outside the corners' circles.
        var band = edge * 0.5f;
        var corner = MathF.Min(radius, MathF.Min(shape.Width, shape.Height) * 0.5f) + band;
        float left = shape.X, bottom = shape.Y, right = shape.X + shape.Width, top = shape.Y + shape.Height;
        var xa = MathF.Ceiling(left + band);
        var xc = MathF.Ceiling(left + corner);
        var xd = MathF.Floor(right - corner);
        var xb = MathF.Floor(right - band);
        var ya = MathF.Ceiling(bottom + band);
        var yc = MathF.Ceiling(bottom + corner);
        var yd = MathF.Floor(top - corner);
        var yb = MathF.Floor(top - band);
        if (xc >= xd || yc >= yd)
        {
            soft[0] = quad;
            return (1, 0);
        }

        float x0 = quad.X, y0 = quad.Y, x5 = quad.X + quad.Width, y5 = quad.Y + quad.Height;
        var s = 0;
        Add(soft, ref s, x0, y0, x5, ya);
        Add(soft, ref s, x0, yb, x5, y5);
        Add(soft, ref s, x0, ya, xa, yb);
        Add(soft, ref s, xb, ya, x5, yb);
        Add(soft, ref s, xa, ya, xc, yc);
        Add(soft, ref s, xd, ya, xb, yc);
        Add(soft, ref s, xa, yd, xc, yb);
        Add(soft, ref s, xd, yd, xb, yb);
        var n = 0;
        Add(solid, ref n, xc, ya, xd, yb);
        Add(solid, ref n, xa, yc, xc, yd);
        Add(solid, ref n, xd, yc, xb, yd);
        return (s, n);
    }

    /// <summary>
    /// The pieces of <paramref name="part"/> outside every one of <paramref name="holes"/>, written to
    /// <paramref name="into"/> (at least <see cref="MaxPieces"/> long); their count.
    /// </summary>
    public static int Subtract(RectF part, ReadOnlySpan<RectF> holes, Span<RectF> into)
    {
        Span<RectF> spare = stackalloc RectF[MaxPieces];
        into[0] = part;
        var count = 1;
        foreach (var hole in holes)
        {
            var next = 0;
            for (var i = 0; i < count; i++)
            {
                // Past the room left, a piece stays whole: drawing a hidden pixel is only wasted work.
                if (next + 4 <= spare.Length)
                {
                    next += Subtract(into[i], hole, spare[next..]);
                }
                else
                {
                    spare[next++] = into[i];
                }
            }

            spare[..next].CopyTo(into);
            count = next;
        }

        return count;
    }

    public static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + (2f * by), r.Height + (2f * by));

    // At most four pieces: below and above the hole across the whole part, then left and right of it between them.
    private static int Subtract(RectF a, RectF hole, Span<RectF> into)
    {
        float left = a.X, bottom = a.Y, right = a.X + a.Width, top = a.Y + a.Height;
        var hl = MathF.Max(hole.X, left);
        var hb = MathF.Max(hole.Y, bottom);
        var hr = MathF.Min(hole.X + hole.Width, right);
        var ht = MathF.Min(hole.Y + hole.Height, top);
        var n = 0;
        if (hl >= hr || hb >= ht)
        {
            into[n++] = a;
            return n;
        }

        Add(into, ref n, left, bottom, right, hb);
        Add(into, ref n, left, ht, right, top);
        Add(into, ref n, left, hb, hl, ht);
        Add(into, ref n, hr, hb, right, ht);
        return n;
    }

    private static void Add(Span<RectF> into, ref int count, float left, float bottom, float right, float top)
    {
        if (right > left && top > bottom)
        {
            into[count++] = new RectF(left, bottom, right - left, top - bottom);
        }
    }
}
