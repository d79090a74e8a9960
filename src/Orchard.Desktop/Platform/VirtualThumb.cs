using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Desktop.Platform;

/// <summary>
/// Lets the keyboard, a gamepad's stick and its D-pad steer as a thumb would: while a direction is held and the real
/// pointer is free, it presses the pointer low in the middle of the picture and drags it the way the
/// direction points. The game sees ordinary pointer input, so its pointer rules stay exactly as they are.
/// </summary>
internal sealed class VirtualThumb
{
    /// <summary>Where the thumb rests, as fractions of the picture (a person's thumb sits low and centred).</summary>
    public static readonly Vector2 RestPoint = new(0.5f, 0.2f);

    private readonly List<Widget> underRest = [];
    private readonly List<FloatingJoystick> joysticks = [];
    private bool pressing;

    /// <summary>
    /// Steers with what <paramref name="frame"/> holds: the keys bound to the four directions and the stick. On a
    /// screen that covers the field the keys move the focus instead, and nothing steers.
    /// </summary>
    public bool Drive(InputFrame frame, World world) =>
        Drive(frame, world, world.Interface.CoversField ? Vector2.Zero : Direction(frame, world.Input.Bindings));

    /// <summary>The direction the keys and the stick ask for together, at most of length 1.</summary>
    public static Vector2 Direction(InputFrame frame, ControlBindings bindings)
    {
        var keys = new Vector2(
            (bindings.IsHeld(PlayerAction.Right, frame) ? 1f : 0f) - (bindings.IsHeld(PlayerAction.Left, frame) ? 1f : 0f),
            (bindings.IsHeld(PlayerAction.Up, frame) ? 1f : 0f) - (bindings.IsHeld(PlayerAction.Down, frame) ? 1f : 0f));
        if (keys != Vector2.Zero)
        {
            keys = Vector2.Normalize(keys);
        }

        var direction = frame.Stick + keys;
        return direction.LengthSquared() > 1f ? Vector2.Normalize(direction) : direction;
    }

    /// <summary>
    /// Fills the pointer of <paramref name="frame"/> from <paramref name="direction"/> and returns true, or
    /// returns false (leaving the pointer to the real devices) when there is nothing to steer with.
    /// </summary>
    public bool Drive(InputFrame frame, World world, Vector2 direction)
    {
        if (direction == Vector2.Zero || (!pressing && ButtonUnderRest(world)))
        {
            pressing = false;
            return false;
        }

        var rest = new Vector2(world.Screen.Width * RestPoint.X, world.Screen.Height * RestPoint.Y);
        frame.PointerHeld = true;
        // The first frame puts the thumb down; the joystick then appears at the rest point.
        frame.PointerPosition = pressing ? rest + (direction * ReachPixels(world)) : rest;
        pressing = true;
        return true;
    }

    // Pressing where a button sits would press that button instead of steering.
    private bool ButtonUnderRest(World world)
    {
        var rest = new Vector2(world.Screen.Width * RestPoint.X, world.Screen.Height * RestPoint.Y);
        world.Interface.RaycastAll(rest, underRest);
        foreach (var widget in underRest)
        {
            if (widget is Button || widget.Entity.Get<Button>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private float ReachPixels(World world)
    {
        world.FindAll(joysticks);
        var range = joysticks.Count > 0 ? joysticks[0].HandleRange : 120f;
        return range * Canvas.ScaleFor(world.Screen);
    }
}
