using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Keeps the guide arrow over the basket from being drawn over the character: coming from behind the basket, the
/// character walks up into where the arrow floats in the picture, and there the arrow steps aside until the two are
/// apart again. Whether the arrow is on at all stays the player controller's to say.
/// </summary>
public sealed class GuideArrowClearance : Component
{
    /// <summary>Picture units of room the arrow waits for once it has stepped aside, so it does not flicker at the edge.</summary>
    public float margin = 0.1f;

    public Renderer arrow = null!;

    private bool hidden;

    // After the frame: the character has moved and turned for this frame's picture.
    protected override void OnAfterFrame()
    {
        var hide = false;
        if (arrow.Enabled && World.MainCamera is { } camera
            && PlayerController.Instance?.Entity.Get<DrawnFigure>() is { } figure && figure.TryGetRect(camera, out var low, out var high))
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            DrawnFigure.Include(arrow, camera, ref min, ref max);
            var room = hidden ? margin : 0f;
            hide = min.X - room < high.X && low.X < max.X + room && min.Y - room < high.Y && low.Y < max.Y + room;
        }

        if (hide != hidden)
        {
            hidden = hide;
            arrow.Entity.SetActive(!hide);
        }
    }
}
