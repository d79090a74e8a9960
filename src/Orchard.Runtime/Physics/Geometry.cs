/*
 * Tests placed shapes for three results: whether two overlap, how to push one out of the other,
 * and where a ray enters one. A shape is either a turned box or a round one, a core segment from A
 * to B with a radius, whose ends may coincide. Penetration drops pairs whose bounds are apart,
 * then picks a routine by the two kinds of shape; Ray picks one by the single kind. Push-out
 * normals point from the fixed shape towards the mover. No state is kept between calls, so they
 * may come in any order.
 */
using System.Numerics;

namespace Orchard.Runtime;

/// <summary>Overlap, push-out and ray tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with lengths, squared lengths and bare ratios alike, so a new value shifts each
    /// test differently: against a squared length it means about 0.001 units.
    /// </summary>
    private const float Epsilon = 1e-6f;
    private const int SearchIterations = 32;
    /// <summary>
    /// About 0.618, the share of the interval each search round keeps; 32 rounds narrow it to
    /// roughly 2e-7 of the core, near the limit of float.
    /// </summary>
    private static readonly float InverseGolden = (MathF.Sqrt(5f) - 1f) / 2f;

    public static bool Overlaps(in WorldShape a, in WorldShape b) => Penetration(a, b, out _, out _);

    /// <summary>
    /// Whether <paramref name="mover"/> and <paramref name="fixedShape"/> interpenetrate; if so, the unit
    /// <paramref name="normal"/> pushes the mover out by <paramref name="depth"/>.
    /// </summary>
    public static bool Penetration(in WorldShape mover, in WorldShape fixedShape, out Vector3 normal, out float depth)
    {
        // Bound serves as a radius around Center. Bounds that only touch count as apart: 1 and 2
        // with centres 3 apart give 9 >= 9 and end here.
        var reach = mover.Bound + fixedShape.Bound;
        if (Vector3.DistanceSquared(mover.Center, fixedShape.Center) >= reach * reach)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        if (!mover.IsBox && !fixedShape.IsBox)
        {
            return RoundRound(mover, fixedShape, out normal, out depth);
        }

        if (!mover.IsBox)
        {
            return RoundBox(mover, fixedShape, out normal, out depth);
        }

        if (!fixedShape.IsBox)
        {
            // RoundBox wants the round shape first, so its normal pushes the fixed shape out of
            // the mover. Negating it restores the promised direction; the depth is the same either
            // way.
            var hit = RoundBox(fixedShape, mover, out normal, out depth);
            normal = -normal;
            return hit;
        }

        return BoxBox(mover, fixedShape, out normal, out depth);
    }

    /// <summary>Distance along the unit <paramref name="direction"/> to where the ray enters the shape; a ray starting inside hits nothing.</summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance) =>
        shape.IsBox ? RayBox(shape, origin, direction, out distance) : RayRound(shape, origin, direction, out distance);

    /// <summary>
    /// Reduces both shapes to the closest points of their cores and compares the gap with the
    /// summed radii: two radii of 0.5 with cores 0.8 apart give a depth of 0.2.
    /// </summary>
    private static bool RoundRound(in WorldShape mover, in WorldShape fixedShape, out Vector3 normal, out float depth)
    {
        ClosestOnSegments(mover.A, mover.B, fixedShape.A, fixedShape.B, out var onMover, out var onFixed);
        var delta = onMover - onFixed;
        var distance = delta.Length();
        depth = mover.Radius + fixedShape.Radius - distance;
        if (depth <= 0f)
        {
            normal = default;
            return false;
        }

        // Concentric cores give no direction; any one separates them.
        normal = distance > Epsilon ? delta / distance : Vector3.UnitX;
        return true;
    }

    /// <summary>
    /// Finds the core point nearest to the box, or deepest in it, then treats the round shape as a
    /// sphere there and solves in the box's local space.
    /// </summary>
    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        // The signed distance to a box is convex, so along the core segment it has a single minimum.
        var t = 0f;
        // A core shrunk to a point has nothing to search, so t stays 0.
        if (Vector3.DistanceSquared(round.A, round.B) > Epsilon * Epsilon)
        {
            var lo = 0f;
            var hi = 1f;
            for (var i = 0; i < SearchIterations; i++)
            {
                var span = (hi - lo) * InverseGolden;
                var m1 = hi - span;
                var m2 = lo + span;
                // With a single minimum, the smaller probe shows which end cannot hold it. The
                // first round probes 0.382 and 0.618 and keeps either 0 to 0.618 or 0.382 to 1.
                if (SignedDistance(box, Vector3.Lerp(round.A, round.B, m1)) < SignedDistance(box, Vector3.Lerp(round.A, round.B, m2)))
                {
                    hi = m2;
                }
                else
                {
                    lo = m1;
                }
            }

            t = (lo + hi) * 0.5f;
        }

        var point = Vector3.Lerp(round.A, round.B, t);
        var local = box.ToLocal(point);
        var clamped = Vector3.Clamp(local, -box.HalfSize, box.HalfSize);
        // Clamping changes only a point outside the box, so a difference means delta runs from the
        // nearest surface point to the core and is not zero.
        if (local != clamped)
        {
            var delta = local - clamped;
            var distance = delta.Length();
            depth = round.Radius - distance;
            normal = depth > 0f ? Vector3.Transform(delta / distance, box.Rotation) : default;
            return depth > 0f;
        }

        // The core is inside: leave through the nearest face.
        var q = Vector3.Abs(local) - box.HalfSize;
        Vector3 axis;
        float toFace;
        // Inside, each part of q is zero or negative and the largest marks the nearest face. For
        // half size 1 and local (0.7, 0, -0.2), q is (-0.3, -1, -0.8): exit along +X, 0.3 to the
        // face.
        if (q.X >= q.Y && q.X >= q.Z)
        {
            axis = new Vector3(local.X < 0f ? -1f : 1f, 0f, 0f);
            toFace = -q.X;
        }
        else if (q.Y >= q.Z)
        {
            axis = new Vector3(0f, local.Y < 0f ? -1f : 1f, 0f);
            toFace = -q.Y;
        }
        else
        {
            axis = new Vector3(0f, 0f, local.Z < 0f ? -1f : 1f);
            toFace = -q.Z;
        }

        normal = Vector3.Transform(axis, box.Rotation);
        // The core must reach the face and then clear it by the radius, so 0.3 with a radius of
        // 0.5 gives 0.8.
        depth = toFace + round.Radius;
        return true;
    }

    /// <summary>
    /// Positive outside, negative inside. The negative part matters to the search in RoundBox: were
    /// it zero throughout the box, the deepest core point could not be told from others inside. For
    /// half size 1, x = 2 gives 1 and x = 0.5 gives -0.5.
    /// </summary>
    private static float SignedDistance(in WorldShape box, Vector3 point)
    {
        var q = Vector3.Abs(box.ToLocal(point)) - box.HalfSize;
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when their shadows part on a face normal
    /// of either or on a cross product of their edges, 3 + 3 + 9 axes. If none parts them, the axis
    /// of least overlap gives the shortest push.
    /// </summary>
    private static bool BoxBox(in WorldShape mover, in WorldShape fixedShape, out Vector3 normal, out float depth)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        for (var i = 0; i < 3; i++)
        {
            axes[i] = Vector3.Transform(Basis(i), mover.Rotation);
            axes[i + 3] = Vector3.Transform(Basis(i), fixedShape.Rotation);
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                axes[6 + (i * 3) + j] = Vector3.Cross(axes[i], axes[j + 3]);
            }
        }

        var between = mover.Center - fixedShape.Center;
        normal = default;
        depth = float.MaxValue;
        foreach (var raw in axes)
        {
            var lengthSquared = raw.LengthSquared();
            if (lengthSquared < Epsilon)
            {
                continue; // parallel edges: covered by the face axes
            }

            // Cross products of edges that are not perpendicular are shorter than one; left so,
            // their overlaps would be scaled down and wrongly win as the least.
            var axis = raw / MathF.Sqrt(lengthSquared);
            var separation = Vector3.Dot(between, axis);
            var overlap = Extent(mover, axis) + Extent(fixedShape, axis) - MathF.Abs(separation);
            if (overlap <= 0f)
            {
                // One gap settles it; the outputs are reset because earlier axes may have filled
                // them.
                depth = 0f;
                normal = default;
                return false;
            }

            if (overlap < depth)
            {
                depth = overlap;
                // Turns the axis from the fixed box towards the mover; with level centres either
                // sign would do.
                normal = separation < 0f ? -axis : axis;
            }
        }

        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. A box of half size 1 turned 45 degrees
    /// about Z reaches about 1.414 along X.
    /// </summary>
    private static float Extent(in WorldShape box, Vector3 axis)
    {
        var local = Vector3.Transform(axis, Quaternion.Conjugate(box.Rotation));
        return Vector3.Dot(Vector3.Abs(local), box.HalfSize);
    }

    private static Vector3 Basis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>
    /// Finds the closest pair of points on two segments, either of which may be a single point;
    /// RayRound relies on that by passing the origin twice.
    /// </summary>
    private static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // Parallel segments make the denominator vanish and leave s open, so it starts at
                // 0 and t is fitted to it.
                s = denominator > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Once t is clamped to an end, the earlier s no longer belongs to it and is solved
                // again for that end point.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>
    /// Takes the nearest entry among the two end spheres and the side between them. The
    /// float.MaxValue start doubles as the mark for no hit.
    /// </summary>
    private static bool RayRound(in WorldShape round, Vector3 origin, Vector3 direction, out float distance)
    {
        ClosestOnSegments(origin, origin, round.A, round.B, out _, out var nearest);
        var radiusSquared = round.Radius * round.Radius;
        distance = float.MaxValue;
        if (Vector3.DistanceSquared(origin, nearest) <= radiusSquared)
        {
            return false;
        }

        if (RaySphere(round.A, round.Radius, origin, direction, out var t))
        {
            distance = t;
        }

        if (RaySphere(round.B, round.Radius, origin, direction, out t) && t < distance)
        {
            distance = t;
        }

        var core = round.B - round.A;
        var length = core.Length();
        if (length > Epsilon)
        {
            var axis = core / length;
            var m = origin - round.A;
            // Removing the parts along the axis turns the side into a circle seen end on. When
            // almost nothing of the direction remains, the ray runs along the axis and can enter
            // only through an end sphere.
            var dp = direction - (Vector3.Dot(direction, axis) * axis);
            var mp = m - (Vector3.Dot(m, axis) * axis);
            var a = Vector3.Dot(dp, dp);
            if (a > Epsilon)
            {
                var b = Vector3.Dot(mp, dp);
                var c = Vector3.Dot(mp, mp) - radiusSquared;
                var discriminant = (b * b) - (a * c);
                if (discriminant >= 0f)
                {
                    t = (-b - MathF.Sqrt(discriminant)) / a;
                    var along = Vector3.Dot(m + (direction * t), axis);
                    // The quadratic describes an endless cylinder, so hits beyond either end of
                    // the core are dropped and left to the spheres.
                    if (t >= 0f && along >= 0f && along <= length && t < distance)
                    {
                        distance = t;
                    }
                }
            }
        }

        return distance < float.MaxValue;
    }

    /// <summary>
    /// Needs a unit direction, which makes the quadratic's leading factor 1. A centre 5 ahead with
    /// radius 1 gives b = -5, c = 24 and a distance of 4.
    /// </summary>
    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - (radius * radius);
        var discriminant = (b * b) - c;
        // The clamp only keeps the root from being NaN; a negative discriminant is still refused
        // below.
        distance = -b - MathF.Sqrt(MathF.Max(discriminant, 0f));
        return discriminant >= 0f && distance >= 0f;
    }

    /// <summary>
    /// Cuts the ray against the three pairs of faces in the box's local space; it is inside the box
    /// from the last entry to the first exit.
    /// </summary>
    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance)
    {
        var o = box.ToLocal(origin);
        var d = Vector3.Transform(direction, Quaternion.Conjugate(box.Rotation));
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var h = box.HalfSize[i];
            if (MathF.Abs(di) < Epsilon)
            {
                // A ray parallel to these faces never crosses them, so it misses unless it already
                // runs between them; dividing by di would be meaningless.
                if (MathF.Abs(oi) > h)
                {
                    distance = 0f;
                    return false;
                }

                continue;
            }

            var t1 = (-h - oi) / di;
            var t2 = (h - oi) / di;
            // The order of t1 and t2 depends on the sign of di, hence the min and max. From x = -5
            // along +X at half size 1 they are 4 and 6.
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }

        distance = near;
        // near <= 0 means the origin is inside the box (or all of it lies behind).
        return near > 0f && near <= far;
    }
}
