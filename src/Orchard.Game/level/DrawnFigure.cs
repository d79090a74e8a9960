using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The character as the main camera draws it: the rectangle of the picture its visible parts cover, from the feet on
/// the ground up to the top of the head (or hat), and whether it overlaps something drawn flat on the ground.
/// Walking up the picture towards a point, the head meets it well before the feet do; this is what the eye goes by.
/// </summary>
public sealed class DrawnFigure : Component
{
    /// <summary>The visible model, whose renderers make the figure (the shadow on the ground is not part of it).</summary>
    public Entity model = null!;

    private readonly List<Renderer> parts = [];

    /// <summary>
    /// Whether the figure overlaps the disc of <paramref name="radius"/> lying on the ground around
    /// <paramref name="centre"/>, as both are drawn; false without a main camera.
    /// </summary>
    public bool Overlaps(Vector3 centre, float radius)
    {
        if (World.MainCamera is not { } camera || !TryGetRect(camera, out var min, out var max))
        {
            return false;
        }

        // The disc is drawn as an ellipse, as wide as the disc and squashed by the camera's pitch: stretched back into
        // a circle, the test is the distance from its centre to the nearest point of the (equally stretched) rectangle.
        var right = camera.Entity.Right;
        var up = camera.Entity.Up;
        var forward = camera.Entity.Forward;
        var squash = MathF.Abs(Vector3.Dot(Vector3.Normalize(forward with { Y = 0f }), up));
        if (squash < 1e-4f)
        {
            return false;
        }

        // On the ground the figure stands on its feet: the toes drawn a little below them are not yet on the disc.
        min.Y = MathF.Max(min.Y, Vector3.Dot(Entity.Position, up));
        var at = new Vector2(Vector3.Dot(centre, right), Vector3.Dot(centre, up));
        var nearest = Vector2.Clamp(at, min, max);
        var gap = new Vector2(at.X - nearest.X, (at.Y - nearest.Y) / squash);
        return gap.LengthSquared() < radius * radius;
    }

    /// <summary>
    /// The figure's rectangle in the picture, in world units along the camera's right and up axes; false when the
    /// model shows nothing.
    /// </summary>
    public bool TryGetRect(Camera camera, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        parts.Clear();
        model.CollectInDescendants(parts);
        foreach (var part in parts)
        {
            Include(part, camera, ref min, ref max);
        }

        return min.X <= max.X;
    }

    /// <summary>
    /// Widens <paramref name="min"/> and <paramref name="max"/> (picture units along the camera's right and up) to take
    /// in what <paramref name="part"/> draws when shown, its mesh's box as placed in the world; a disabled part adds nothing.
    /// </summary>
    public static void Include(Renderer part, Camera camera, ref Vector2 min, ref Vector2 max)
    {
        if (!part.Enabled || part.Mesh is not { } mesh)
        {
            return;
        }

        var right = camera.Entity.Right;
        var up = camera.Entity.Up;
        var (low, high) = mesh.Bounds;
        var matrix = part.Entity.WorldMatrix;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? low.X : high.X, (corner & 2) == 0 ? low.Y : high.Y, (corner & 4) == 0 ? low.Z : high.Z);
            var world = Vector3.Transform(local, matrix);
            var seen = new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, up));
            min = Vector2.Min(min, seen);
            max = Vector2.Max(max, seen);
        }
    }
}
