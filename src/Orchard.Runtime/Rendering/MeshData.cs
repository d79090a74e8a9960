using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// A triangle mesh kept on the CPU. The renderer uploads it once and again only when
/// <see cref="Version"/> changes. Indices are 16-bit, so a mesh holds at most 65,535 vertices.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, Vector3[] positions, Vector3[] normals, ushort[] indices, Rgba[]? colors = null, Vector2[]? uv = null, Vector2[]? uv2 = null)
    {
        if (normals.Length != positions.Length || (colors is not null && colors.Length != positions.Length)
            || (uv is not null && uv.Length != positions.Length) || (uv2 is not null && uv2.Length != positions.Length))
        {
            throw new ArgumentException("Every vertex stream must have one entry per vertex.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices must come in triangles.", nameof(indices));
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uv = uv;
        Uv2 = uv2;
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public Rgba[]? Colors { get; }

    public Vector2[]? Uv { get; }

    /// <summary>Second coordinates; free for shaders (for example a grass blade's root).</summary>
    public Vector2[]? Uv2 { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Axis-aligned box around the vertices, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after the arrays were edited in place.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }
}
