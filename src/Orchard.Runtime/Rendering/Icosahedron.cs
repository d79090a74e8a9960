/*
 * Makes triangle meshes that approximate a unit sphere, finer with each level, and keeps them by
 * level. Subdivided looks a level up under the lock and calls Build only on a miss, so later
 * callers wait for a build in progress and then share its result. The arrays are handed out
 * uncopied, so a caller that wrote to them would change the shape for the others.
 */
using System.Numerics;

namespace Orchard.Runtime;

/// <summary>Unit icosahedra, subdivided and pushed onto the sphere; faces wound clockwise seen from outside.</summary>
internal static class Icosahedron
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<int, (Vector3[] Corners, (int, int, int)[] Faces)> Cache = [];

    public static (Vector3[] Corners, (int, int, int)[] Faces) Subdivided(int levels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levels);
        lock (Gate)
        {
            if (!Cache.TryGetValue(levels, out var shape))
            {
                shape = Build(levels);
                Cache[levels] = shape;
            }

            return shape;
        }
    }

    private static (Vector3[], (int, int, int)[]) Build(int levels)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < corners.Count; i++)
        {
            corners[i] = Vector3.Normalize(corners[i]);
        }

        List<(int, int, int)> faces =
        [
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        ];

        for (var level = 0; level < levels; level++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Neighbouring faces walk their shared edge in opposite directions, so the key is
                // sorted: (5, 0) and (0, 5) find one midpoint. Level 1 thus has 12 + 30 = 42
                // corners, not 12 + 60.
                var key = a < b ? (a, b) : (b, a);
                if (!midpoints.TryGetValue(key, out var m))
                {
                    m = corners.Count;
                    // The halfway point lies inside the sphere, so it is normalised back to length
                    // 1.
                    corners.Add(Vector3.Normalize((corners[a] + corners[b]) * 0.5f));
                    midpoints[key] = m;
                }

                return m;
            }

            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                var ab = Mid(a, b);
                var bc = Mid(b, c);
                var ca = Mid(c, a);
                // Three corner triangles and the middle one, so 20 faces become 80, then 320.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }

            faces = next;
        }

        // Orient every face outward by the builder's rule (normal = Cross(b - a, c - a)).
        for (var f = 0; f < faces.Count; f++)
        {
            var (a, b, c) = faces[f];
            var n = Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]);
            // The corner sum points outward from the origin; a negative dot means the normal faces
            // inward, and swapping two corners reverses it.
            if (Vector3.Dot(n, corners[a] + corners[b] + corners[c]) < 0f)
            {
                faces[f] = (a, c, b);
            }
        }

        return ([.. corners], [.. faces]);
    }
}
