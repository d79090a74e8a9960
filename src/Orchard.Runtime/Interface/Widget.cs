using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// A rectangle of the interface. Its anchors pick a box inside the parent widget's rectangle (or the canvas
/// reference area); with equal anchors <see cref="Size"/> is the size, with spread anchors it is added to the
/// box. <see cref="Offset"/> moves the pivot from its place in the box. All in reference units.
/// </summary>
/// <remarks>
/// Several widgets on one entity share one rectangle: the first widget on the entity lays it out, and the
/// others take its layout, so a button and its picture can sit on the same entity. A plain widget draws
/// nothing; clear <see cref="BlocksPointer"/> on containers that should let presses through.
/// </remarks>
public class Widget : Component
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Centre;

    public Vector2 AnchorMax { get; set; } = Centre;

    public Vector2 Pivot { get; set; } = Centre;

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; }

    /// <summary>Whether presses and hit tests stop at this widget.</summary>
    public bool BlocksPointer { get; set; } = true;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The nearest canvas on this entity or above it, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var e = Entity; e is not null; e = e.Parent)
            {
                if (e.Get<Canvas>() is { } canvas)
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    /// <summary>The rectangle in reference units, measured from the reference area's lower-left corner.</summary>
    public RectF ReferenceRect
    {
        get
        {
            var owner = Entity.Get<Widget>();
            return owner is not null && owner != this ? owner.ReferenceRect : Layout(ParentRect());
        }
    }

    /// <summary>The rectangle in screen pixels, origin lower left, y up.</summary>
    public RectF ScreenRect => Canvas.ToScreen(ReferenceRect, World.Screen);

    /// <summary>Turn about the axis facing the viewer, in degrees, counter-clockwise positive (from the entity's rotation).</summary>
    public float RotationDegrees
    {
        get
        {
            var q = Entity.Rotation;
            return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        }
    }

    /// <summary>Fills the parent: anchors at its corners, no offset, no extra size.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Offset = Vector2.Zero;
        Size = Vector2.Zero;
    }

    private RectF Layout(RectF parent)
    {
        var boxMin = parent.Min + (parent.Size * AnchorMin);
        var boxSize = parent.Size * (AnchorMax - AnchorMin);
        var size = boxSize + Size;
        var pivot = boxMin + (boxSize * Pivot) + Offset;
        var min = pivot - (size * Pivot);
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    private RectF ParentRect()
    {
        if (Entity.Get<Canvas>() is not null)
        {
            return Canvas.ReferenceRect;
        }

        for (var e = Entity.Parent; e is not null; e = e.Parent)
        {
            if (e.Get<Widget>() is { } widget)
            {
                return widget.ReferenceRect;
            }

            if (e.Get<Canvas>() is not null)
            {
                break;
            }
        }

        return Canvas.ReferenceRect;
    }
}
