using System.Numerics;
namespace Orchard.Runtime;

/// <summary>
/// Appends flat-shaded, vertex-coloured low-poly shapes into one mesh. Every triangle is wound clockwise
/// seen from its front (the world is left-handed), so its normal is <c>Cross(b - a, c - a)</c>. Shapes go
/// through <see cref="Transform"/> as they are appended; a mirroring transform keeps the winding right.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Rgba> colors = [];
    private readonly List<Vector2> uv2 = [];
    private readonly List<ushort> indices = [];
    private bool hasUv2;
    private uint shadeSeed = 0x9E3779B9u;

    /// <summary>Applied to every shape appended from now on.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Each triangle's colour is brightened or darkened by up to this fraction, for a hand-painted look.</summary>
    public float Variation { get; set; }

    public int VertexCount => positions.Count;

    /// <summary>Composes <paramref name="local"/> in front of the current transform until the scope is disposed.</summary>
    public TransformScope With(Matrix4x4 local)
    {
        var scope = new TransformScope(this, Transform);
        Transform = local * Transform;
        return scope;
    }

    public TransformScope With(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        With(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    public TransformScope With(Vector3 translation, Quaternion rotation) =>
        With(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    public TransformScope With(Vector3 translation) => With(Matrix4x4.CreateTranslation(translation));

    /// <summary>One flat triangle, clockwise seen from its front. Degenerate triangles are dropped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba color) => Triangle(a, b, c, color, color, color);

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba ca, Rgba cb, Rgba cc)
    {
        var m = Transform;
        var pa = Vector3.Transform(a, m);
        var pb = Vector3.Transform(b, m);
        var pc = Vector3.Transform(c, m);
        if (m.GetDeterminant() < 0f)
        {
            (pb, pc) = (pc, pb);
            (cb, cc) = (cc, cb);
        }

        var ab = pb - pa;
        var ac = pc - pa;
        var cross = Vector3.Cross(ab, ac);
        var area2 = cross.Length();
        // Relative test: slivers from rounding (a pole's radius of 1e-8) have no usable normal either.
        if (area2 <= 1e-5f * ab.Length() * ac.Length() || area2 < 1e-12f)
        {
            return;
        }

        var n = cross / area2;
        var shade = NextShade();
        indices.Add(AddVertex(pa, n, Tint(ca, shade)));
        indices.Add(AddVertex(pb, n, Tint(cb, shade)));
        indices.Add(AddVertex(pc, n, Tint(cc, shade)));
    }

    /// <summary>Two triangles, corners clockwise seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box (before the transform) around <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Rgba color) => Box(center, size, color, color);

    /// <summary>A box whose top face has its own colour.</summary>
    public void Box(Vector3 center, Vector3 size, Rgba sides, Rgba top)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), sides); // -z
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), sides);     // +z
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), sides); // -x
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), sides);     // +x
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);       // +y
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), sides); // -y
    }

    /// <summary>
    /// Turns a profile of (radius, height) points about the y axis. The side faces the way the profile
    /// runs: bottom to top faces outward, top to bottom inward; a run outward at the bottom faces down.
    /// <paramref name="segmentColors"/> holds one colour per profile segment, or one for all.
    /// </summary>
    public void Lathe(ReadOnlySpan<Vector2> profile, int sides, ReadOnlySpan<Rgba> segmentColors, float angleOffset = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        if (segmentColors.Length != 1 && segmentColors.Length != profile.Length - 1)
        {
            throw new ArgumentException("One colour, or one per profile segment.", nameof(segmentColors));
        }

        for (var j = 0; j < sides; j++)
        {
            var t0 = angleOffset + (MathF.Tau * j / sides);
            var t1 = angleOffset + (MathF.Tau * (j + 1) / sides);
            var (s0, c0) = MathF.SinCos(t0);
            var (s1, c1) = MathF.SinCos(t1);
            for (var i = 0; i + 1 < profile.Length; i++)
            {
                var p = profile[i];
                var q = profile[i + 1];
                var a = new Vector3(p.X * c0, p.Y, p.X * s0);
                var b = new Vector3(q.X * c0, q.Y, q.X * s0);
                var c = new Vector3(q.X * c1, q.Y, q.X * s1);
                var d = new Vector3(p.X * c1, p.Y, p.X * s1);
                var color = segmentColors.Length == 1 ? segmentColors[0] : segmentColors[i];
                Quad(a, b, c, d, color);
            }
        }
    }

    public void Lathe(ReadOnlySpan<Vector2> profile, int sides, Rgba color, float angleOffset = 0f) =>
        Lathe(profile, sides, [color], angleOffset);

    /// <summary>A closed cylinder or truncated cone standing on its base at <paramref name="baseCenter"/>; top radius 0 makes a cone.</summary>
    public void Cylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Rgba color)
    {
        using var _ = With(baseCenter);
        Lathe([new(0f, 0f), new(bottomRadius, 0f), new(topRadius, height), new(0f, height)], sides, color);
    }

    /// <summary>A UV sphere (scaled per axis for an ellipsoid) with <paramref name="rings"/> bands.</summary>
    public void Sphere(Vector3 center, Vector3 radii, int sides, int rings, Rgba color)
    {
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var (s, c) = MathF.SinCos(MathF.PI * i / rings);
            profile[i] = i == 0 || i == rings ? new Vector2(0f, -c) : new Vector2(s, -c);
        }

        using var _ = With(Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center));
        Lathe(profile, sides, color);
    }

    /// <summary>
    /// A subdivided icosahedron scaled per axis. <paramref name="roughness"/> pushes each corner in or out
    /// by up to that fraction (seeded, so the same call gives the same lumpy shape).
    /// </summary>
    public void Icosphere(Vector3 center, Vector3 radii, int subdivisions, Rgba color, float roughness = 0f, int seed = 1)
    {
        var (corners, faces) = Icosahedron.Subdivided(subdivisions);
        using var _ = With(Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center));
        foreach (var (i, j, k) in faces)
        {
            Triangle(Lump(corners[i], i, roughness, seed), Lump(corners[j], j, roughness, seed), Lump(corners[k], k, roughness, seed), color);
        }
    }

    /// <summary>
    /// A smooth-shaded icosphere: still faceted in outline, but lit like a ball (for faces and other soft,
    /// rounded parts where flat facets read as blotches).
    /// </summary>
    public void SmoothIcosphere(Vector3 center, Vector3 radii, int subdivisions, Rgba color)
    {
        var (corners, faces) = Icosahedron.Subdivided(subdivisions);
        using var _ = With(Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center));
        var m = Transform;
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = m.GetDeterminant() < 0f;
        foreach (var (i, j, k) in faces)
        {
            var (b, c) = mirrored ? (k, j) : (j, k);
            indices.Add(AddVertex(Vector3.Transform(corners[i], m), Vector3.Normalize(Vector3.TransformNormal(corners[i], normalMatrix)), color));
            indices.Add(AddVertex(Vector3.Transform(corners[b], m), Vector3.Normalize(Vector3.TransformNormal(corners[b], normalMatrix)), color));
            indices.Add(AddVertex(Vector3.Transform(corners[c], m), Vector3.Normalize(Vector3.TransformNormal(corners[c], normalMatrix)), color));
        }
    }

    /// <summary>
    /// A prism: a convex outline in the xz plane (either turning sense) from y = 0 up to <paramref name="height"/>,
    /// with caps.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> outline, float height, Rgba sides, Rgba top)
    {
        var area = 0f;
        for (var k = 0; k < outline.Length; k++)
        {
            var p = outline[k];
            var q = outline[(k + 1) % outline.Length];
            area += (p.X * q.Y) - (q.X * p.Y);
        }

        Span<Vector2> ring = stackalloc Vector2[outline.Length];
        outline.CopyTo(ring);
        if (area < 0f)
        {
            ring.Reverse();
        }

        for (var k = 0; k < ring.Length; k++)
        {
            var p = ring[k];
            var q = ring[(k + 1) % ring.Length];
            Quad(new(p.X, 0f, p.Y), new(p.X, height, p.Y), new(q.X, height, q.Y), new(q.X, 0f, q.Y), sides);
        }

        var p0 = ring[0];
        for (var k = 1; k + 1 < ring.Length; k++)
        {
            var p = ring[k];
            var q = ring[k + 1];
            Triangle(new(p0.X, height, p0.Y), new(q.X, height, q.Y), new(p.X, height, p.Y), top);
            Triangle(new(p0.X, 0f, p0.Y), new(p.X, 0f, p.Y), new(q.X, 0f, q.Y), sides);
        }
    }

    /// <summary>
    /// A tube along <paramref name="path"/> with one radius per path point (0 closes to a point), its rings
    /// carried along the path without twisting; <paramref name="capEnds"/> closes both ends.
    /// </summary>
    public void Tube(ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, int sides, ReadOnlySpan<Rgba> segmentColors, bool capEnds = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(path.Length, 2);
        if (radii.Length != path.Length)
        {
            throw new ArgumentException("One radius per path point.", nameof(radii));
        }

        if (segmentColors.Length != 1 && segmentColors.Length != path.Length - 1)
        {
            throw new ArgumentException("One colour, or one per path segment.", nameof(segmentColors));
        }

        Span<Vector3> previous = stackalloc Vector3[sides];
        Span<Vector3> ring = stackalloc Vector3[sides];
        var reference = Vector3.UnitX;
        for (var i = 0; i < path.Length; i++)
        {
            var tangent = Vector3.Normalize(i == 0 ? path[1] - path[0] : i == path.Length - 1 ? path[i] - path[i - 1] : path[i + 1] - path[i - 1]);
            // (u, tangent, v) turn like (x, y, z), so the side faces outward as in a lathe.
            var v = reference - (tangent * Vector3.Dot(tangent, reference));
            if (v.LengthSquared() < 1e-8f)
            {
                v = MathF.Abs(tangent.Z) < 0.9f ? Vector3.Cross(tangent, Vector3.UnitZ) : Vector3.Cross(tangent, Vector3.UnitX);
            }

            v = Vector3.Normalize(v);
            reference = v;
            var u = Vector3.Cross(tangent, v);
            for (var j = 0; j < sides; j++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * j / sides);
                ring[j] = path[i] + (radii[i] * ((u * c) + (v * s)));
            }

            if (i > 0)
            {
                var color = segmentColors.Length == 1 ? segmentColors[0] : segmentColors[i - 1];
                for (var j = 0; j < sides; j++)
                {
                    var k = (j + 1) % sides;
                    Quad(previous[j], ring[j], ring[k], previous[k], color);
                }
            }

            if (capEnds && i == 0)
            {
                for (var j = 0; j < sides; j++)
                {
                    Triangle(path[0], ring[j], ring[(j + 1) % sides], segmentColors[0]);
                }
            }

            if (capEnds && i == path.Length - 1)
            {
                for (var j = 0; j < sides; j++)
                {
                    Triangle(ring[j], path[i], ring[(j + 1) % sides], segmentColors[^1]);
                }
            }

            ring.CopyTo(previous);
        }
    }

    public void Tube(ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, int sides, Rgba color, bool capEnds = true) =>
        Tube(path, radii, sides, [color], capEnds);

    /// <summary>A flat shape seen from both sides: the triangle and its mirror.</summary>
    public void TwoSidedTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba front, Rgba back)
    {
        Triangle(a, b, c, front);
        Triangle(a, c, b, back);
    }

    /// <summary>A raw vertex, for hand-built strips that share vertices (for example a grass blade).</summary>
    public ushort Vertex(Vector3 position, Vector3 normal, Rgba color, Vector2 secondCoordinates)
    {
        hasUv2 = true;
        var m = Transform;
        var n = Vector3.TransformNormal(normal, m);
        var index = AddVertex(Vector3.Transform(position, m), n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY, color);
        uv2[index] = secondCoordinates;
        return index;
    }

    /// <summary>A triangle over raw vertices, clockwise seen from its front.</summary>
    public void Indexed(ushort a, ushort b, ushort c)
    {
        indices.Add(a);
        if (Transform.GetDeterminant() < 0f)
        {
            indices.Add(c);
            indices.Add(b);
        }
        else
        {
            indices.Add(b);
            indices.Add(c);
        }
    }

    /// <summary>
    /// Gives every vertex appended since <paramref name="fromVertex"/> the colour <paramref name="recolor"/> makes of its
    /// position, normal and colour (snow settling on what faces up, say).
    /// </summary>
    public void Recolor(int fromVertex, Func<Vector3, Vector3, Rgba, Rgba> recolor)
    {
        for (var i = Math.Max(fromVertex, 0); i < positions.Count; i++)
        {
            colors[i] = recolor(positions[i], normals[i], colors[i]);
        }
    }

    public MeshData Build(string name) =>
        new(name, [.. positions], [.. normals], [.. indices], [.. colors], uv2: hasUv2 ? [.. uv2] : null);

    private ushort AddVertex(Vector3 p, Vector3 n, Rgba c)
    {
        if (positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65,535 vertices.");
        }

        var index = (ushort)positions.Count;
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        uv2.Add(Vector2.Zero);
        return index;
    }

    private float NextShade()
    {
        if (Variation == 0f)
        {
            return 1f;
        }

        // xorshift: a fixed sequence, so a mesh comes out the same on every build.
        shadeSeed ^= shadeSeed << 13;
        shadeSeed ^= shadeSeed >> 17;
        shadeSeed ^= shadeSeed << 5;
        return 1f + (Variation * (((shadeSeed & 0xFFFF) / 32767.5f) - 1f));
    }

    private static Rgba Tint(Rgba c, float shade) =>
        shade == 1f ? c : new Rgba(Math.Clamp(c.R * shade, 0f, 1f), Math.Clamp(c.G * shade, 0f, 1f), Math.Clamp(c.B * shade, 0f, 1f), c.A);

    private static Vector3 Lump(Vector3 corner, int index, float roughness, int seed)
    {
        if (roughness == 0f)
        {
            return corner;
        }

        var h = (uint)((index * 73856093) ^ (seed * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return corner * (1f + (roughness * (((h & 0xFFFF) / 32767.5f) - 1f)));
    }

    /// <summary>Restores the builder's transform when disposed.</summary>
    public readonly struct TransformScope(MeshBuilder owner, Matrix4x4 previous) : IDisposable
    {
        public void Dispose() => owner.Transform = previous;
    }
}
