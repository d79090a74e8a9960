using System.Numerics;

namespace Orchard.Runtime;

/// <summary>Which axes of a joystick give only -1, 0 or 1, following whichever axis dominates.</summary>
public enum AxisSnap
{
    None,
    Horizontal,
    Vertical,
    Both,
}

/// <summary>
/// An on-screen stick that appears where the pointer goes down inside its rectangle and follows the pointer
/// while it is held. Shown under a pointer that is already down (the panel it was pressed on having closed), it
/// takes it from where it went down.
/// </summary>
/// <remarks>
/// Put it early in its canvas so buttons drawn after it stay clickable: it only gets the presses nothing above it takes.
/// </remarks>
public sealed class FloatingJoystick : Widget, IHeldPointerCatcher, IPointerDragHandler, IPointerReleaseHandler
{
    private Vector2 input;
    private bool pointerDriven;

    /// <summary>How far the handle travels from the base for a full deflection, in reference units.</summary>
    public float HandleRange { get; set; } = 110f;

    /// <summary>Deflections shorter than this fraction of the range read as no input.</summary>
    public float DeadZone { get; set; }

    public AxisSnap Snapping { get; set; }

    public Picture? BasePicture { get; set; }

    public Picture? HandlePicture { get; set; }

    /// <summary>Diameter of the drawn base, in reference units.</summary>
    public float BaseSize { get; set; } = 260f;

    /// <summary>Diameter of the drawn handle, in reference units.</summary>
    public float HandleSize { get; set; } = 120f;

    /// <summary>The deflection, at most 1 long, with the dead zone applied.</summary>
    public Vector2 Direction => input.Length() < DeadZone ? Vector2.Zero : input;

    /// <summary>-1..1, with snapping applied.</summary>
    public float Horizontal
    {
        get
        {
            var d = Direction;
            return Snapping is AxisSnap.Horizontal or AxisSnap.Both ? Snap(d.X, MathF.Abs(d.X) > MathF.Abs(d.Y)) : d.X;
        }
    }

    /// <summary>-1..1, with snapping applied; ties between the axes go to the vertical one.</summary>
    public float Vertical
    {
        get
        {
            var d = Direction;
            return Snapping is AxisSnap.Vertical or AxisSnap.Both ? Snap(d.Y, MathF.Abs(d.Y) >= MathF.Abs(d.X)) : d.Y;
        }
    }

    /// <summary>The base and handle are drawn while the pointer holds the stick.</summary>
    public bool IsShown => pointerDriven;

    public Vector2 BaseScreenPosition { get; private set; }

    public Vector2 HandleScreenPosition { get; private set; }

    /// <summary>Overrides the deflection (clamped to length 1) until the pointer or the host moves it again.</summary>
    public void SetInput(Vector2 value)
    {
        if (float.IsNaN(value.X) || float.IsNaN(value.Y))
        {
            return;
        }

        input = ClampLength(value);
        HandleScreenPosition = BaseScreenPosition + (input * RangePixels);
    }

    void IPointerPressHandler.OnPointerPressed(PointerEvent e)
    {
        pointerDriven = true;
        BaseScreenPosition = e.Position;
        SetInput(Vector2.Zero);
    }

    void IPointerDragHandler.OnPointerDragged(PointerEvent e)
    {
        if (!pointerDriven)
        {
            return;
        }

        var range = RangePixels;
        SetInput(range > 0f ? (e.Position - BaseScreenPosition) / range : Vector2.Zero);
    }

    void IPointerReleaseHandler.OnPointerReleased(PointerEvent e) => Reset();

    protected internal override void OnDeactivated() => Reset();

    private float RangePixels => Entity is { IsLive: true } ? HandleRange * Canvas.ScaleFor(World.Screen) : HandleRange;

    private void Reset()
    {
        pointerDriven = false;
        SetInput(Vector2.Zero);
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        var length = v.Length();
        return length > 1f ? v / length : v;
    }

    private static float Snap(float value, bool dominant) => value == 0f || !dominant ? 0f : MathF.Sign(value);
}
