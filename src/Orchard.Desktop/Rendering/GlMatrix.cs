using System.Numerics;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The one place where System.Numerics matrices (row vectors, depth 0..1) become raylib's (column vectors,
/// OpenGL depth -1..1).
/// </summary>
internal static class GlMatrix
{
    // Maps clip z from 0..w to -w..w.
    private static readonly Matrix4x4 DepthToGl = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    /// <summary>A model or view matrix for raylib.</summary>
    public static Matrix4x4 From(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>A projection matrix for raylib, with its depth range moved to OpenGL's.</summary>
    public static Matrix4x4 FromProjection(in Matrix4x4 projection) => Matrix4x4.Transpose(projection * DepthToGl);
}
