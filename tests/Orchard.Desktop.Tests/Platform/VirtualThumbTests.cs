/*
 * Drives VirtualThumb by hand, without a window, and checks the pointer it writes into the input
 * frame. The thumb carries state between calls, so the order of the Drive calls is part of the
 * test: press first, drag on the next call, let go on a zero direction.
 */
using System.Numerics;
using Orchard.Desktop.Platform;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

public sealed class VirtualThumbTests
{
    private static readonly Vector2 Rest = new(540f, 384f); // 0.5 and 0.2 of the 1080 × 1920 picture

    [Fact]
    public void Held_keys_press_low_in_the_middle_then_drag_the_way_they_point()
    {
        var world = new World();
        var canvas = new Entity("canvas");
        canvas.Add(new Canvas());
        // Stretched over the canvas so that the rest point falls on the stick; its HandleRange of
        // 100 is the drag length expected below.
        canvas.AddChild(new Entity("stick")).Add(new FloatingJoystick { HandleRange = 100f }).Stretch();
        world.Spawn(canvas);
        var thumb = new VirtualThumb();
        var frame = new InputFrame();

        Assert.False(thumb.Drive(frame, world, Vector2.Zero));
        Assert.True(thumb.Drive(frame, world, new Vector2(1f, 0f)));
        Assert.True(frame.PointerHeld);
        Assert.Equal(Rest, frame.PointerPosition);
        Assert.True(thumb.Drive(frame, world, new Vector2(1f, 0f)));
        Assert.Equal(Rest + new Vector2(100f, 0f), frame.PointerPosition);
        Assert.False(thumb.Drive(frame, world, Vector2.Zero));
    }

    [Fact]
    public void A_button_at_the_rest_point_keeps_the_thumb_off()
    {
        var world = new World();
        var canvas = new Entity("canvas");
        canvas.Add(new Canvas());
        // Anchored at the rest point itself, 0.5 × 1080 and 0.2 × 1920, where the thumb would
        // otherwise press.
        canvas.AddChild(new Entity("button")).Add(new Button
        {
            Size = new Vector2(400f, 400f),
            AnchorMin = new Vector2(0.5f, 0.2f),
            AnchorMax = new Vector2(0.5f, 0.2f),
        });
        world.Spawn(canvas);

        Assert.False(new VirtualThumb().Drive(new InputFrame(), world, new Vector2(0f, 1f)));
    }
}
