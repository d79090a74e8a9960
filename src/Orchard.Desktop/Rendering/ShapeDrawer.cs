using System.Numerics;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Draws the interface's smooth shapes (rounded boxes, ellipses, rings, soft shadows). Only where the edge fades
/// does a pixel go through the shape shader; a box's opaque inside is plain colour, and what a caller says will be
/// covered by an opaque shape drawn next is left out. Filling pixels is what costs on a software driver.
/// </summary>
internal sealed class ShapeDrawer(GpuResources gpu)
{
    /// <summary>
    /// Draws a shape over <paramref name="rect"/> (interface units, y up) into a target <paramref name="height"/>
    /// pixels tall, leaving out <paramref name="hidden"/>.
    /// </summary>
    public void Draw(RectF rect, Rgba color, float radius, bool ellipse, float ring, float softness, int height, ReadOnlySpan<RectF> hidden = default)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        // Room around the shape for its soft edge.
        var pad = Pad(softness);
        var quad = ShapeParts.Grow(rect, pad);
        Span<RectF> soft = stackalloc RectF[ShapeParts.MaxSoft];
        Span<RectF> solid = stackalloc RectF[ShapeParts.MaxSolid];
        var (softCount, solidCount) = ellipse || ring > 0f ? (1, 0) : ShapeParts.Split(rect, pad, radius, Edge(softness), soft, solid);
        if (softCount == 1 && solidCount == 0)
        {
            soft[0] = quad;
        }

        var tint = GpuResources.ToColor(color);
        var program = gpu.Shader(ShaderNames.InterfaceShape);
        Raylib.BeginShaderMode(program.Shader);
        program.SetValue(ShapeValues.Size, new Vector4(quad.Width, quad.Height, 0f, 0f));
        program.SetValue(ShapeValues.Radius, new Vector4(radius, 0f, 0f, 0f));
        program.SetValue(ShapeValues.Inset, new Vector4(pad, 0f, 0f, 0f));
        program.SetValue(ShapeValues.Mode, new Vector4(ellipse ? 1f : 0f, 0f, 0f, 0f));
        program.SetValue(ShapeValues.Ring, new Vector4(ring, 0f, 0f, 0f));
        program.SetValue(ShapeValues.Softness, new Vector4(softness, 0f, 0f, 0f));
        DrawParts(soft[..softCount], quad, hidden, tint, height);
        Raylib.EndShaderMode();
        DrawParts(solid[..solidCount], quad, hidden, tint, height);
    }

    /// <summary>
    /// Where a rounded box drawn by <see cref="Draw"/> covers what is under it completely when opaque: its solid
    /// parts, written to <paramref name="into"/> (<see cref="ShapeParts.MaxSolid"/> long); their count.
    /// </summary>
    public static int Covered(RectF rect, float radius, float softness, Span<RectF> into)
    {
        Span<RectF> soft = stackalloc RectF[ShapeParts.MaxSoft];
        return rect.Width <= 0f || rect.Height <= 0f ? 0 : ShapeParts.Split(rect, Pad(softness), radius, Edge(softness), soft, into).Solid;
    }

    private static float Pad(float softness) => MathF.Max(softness, 1f);

    // As the shader has it.
    private static float Edge(float softness) => MathF.Max(softness, 1f);

    private static void DrawParts(ReadOnlySpan<RectF> parts, RectF quad, ReadOnlySpan<RectF> hidden, Color tint, int height)
    {
        Span<RectF> pieces = stackalloc RectF[ShapeParts.MaxPieces];
        foreach (var part in parts)
        {
            if (hidden.IsEmpty)
            {
                DrawPart(part, quad, tint, height);
                continue;
            }

            var count = ShapeParts.Subtract(part, hidden, pieces);
            for (var i = 0; i < count; i++)
            {
                DrawPart(pieces[i], quad, tint, height);
            }
        }
    }

    // The part's texture coordinates are its place in the whole quad, so the shader sees the same shape.
    private static void DrawPart(RectF part, RectF quad, Color tint, int height)
    {
        var partTop = part.Y + part.Height;
        var source = new Rectangle(
            (part.X - quad.X) / quad.Width,
            (quad.Y + quad.Height - partTop) / quad.Height,
            part.Width / quad.Width,
            part.Height / quad.Height);
        var dest = new Rectangle(part.X, height - partTop, part.Width, part.Height);
        Raylib.DrawTexturePro(SceneRenderer.DefaultTexture, source, dest, Vector2.Zero, 0f, tint);
    }
}
