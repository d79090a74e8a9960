using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// The keyboard's keys the game can hear. New keys go at the end: a recording stores each key by its place here.
/// </summary>
public enum Key
{
    None,
    Left,
    Right,
    Up,
    Down,
    W,
    A,
    S,
    D,
    Enter,
    Space,
    Escape,
    F11,
    F12,
    Tab,
    Shift,
    Backspace,
    B,
    C,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    T,
    U,
    V,
    X,
    Y,
    Z,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}

/// <summary>A gamepad's buttons, by where they sit on a common pad (A is the lower face button). New ones go at the end.</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct TouchPoint(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>The raw state an input source reports for one frame; edges are derived by <see cref="InputState"/>.</summary>
public sealed class InputFrame
{
    internal readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];

    internal readonly bool[] Buttons = new bool[Enum.GetValues<PadButton>().Length];

    /// <summary>Whether the primary pointer button (or the first finger) is down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Pointer position in screen pixels, origin at the lower left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>
    /// The pointer went down and came back up since the last frame (a fast click, a touchpad tap), too quickly
    /// for <see cref="PointerHeld"/> to show it. Read as a press and a release in the same frame.
    /// </summary>
    public bool PointerTapped { get; set; }

    /// <summary>Touches with their phases, for sources that have a touch screen.</summary>
    public List<TouchPoint> Touches { get; } = [];

    /// <summary>A gamepad stick, -1..1 on both axes, y up, dead zone already applied.</summary>
    public Vector2 Stick { get; set; }

    public void SetKey(Key key, bool held) => Keys[(int)key] = held;

    public bool IsKeyHeld(Key key) => Keys[(int)key];

    public void SetButton(PadButton button, bool held) => Buttons[(int)button] = held;

    public bool IsButtonHeld(PadButton button) => Buttons[(int)button];

    /// <summary>Makes <paramref name="other"/> hold exactly what this frame holds.</summary>
    public void CopyTo(InputFrame other)
    {
        other.PointerHeld = PointerHeld;
        other.PointerPosition = PointerPosition;
        other.PointerTapped = PointerTapped;
        other.Stick = Stick;
        Keys.AsSpan().CopyTo(other.Keys);
        Buttons.AsSpan().CopyTo(other.Buttons);
        other.Touches.Clear();
        for (var i = 0; i < Touches.Count; i++)
        {
            other.Touches.Add(Touches[i]);
        }
    }

    public void Clear()
    {
        PointerHeld = false;
        PointerTapped = false;
        Touches.Clear();
        Stick = Vector2.Zero;
        Array.Clear(Keys);
        Array.Clear(Buttons);
    }
}

/// <summary>Something that reports what the player is doing: the desktop devices, a test script, the autoplay.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state. Called once per frame.</summary>
    void Read(InputFrame frame, World world);
}

/// <summary>
/// The input a frame's logic sees. "Pressed" and "released" edges hold for one frame; physics steps after the
/// first one of a frame do not see them again. A press that something has acted on can be used up
/// (<see cref="Consume"/>), so nothing else acts on it in the same frame.
/// </summary>
public sealed class InputState
{
    private readonly FrameClock clock;
    private readonly InputFrame current = new();
    private readonly bool[] previousKeys;
    private readonly bool[] previousButtons;
    private readonly bool[] usedKeys;
    private readonly bool[] usedButtons;
    private bool previousPointerHeld;

    internal InputState(FrameClock clock)
    {
        this.clock = clock;
        previousKeys = new bool[current.Keys.Length];
        previousButtons = new bool[current.Buttons.Length];
        usedKeys = new bool[current.Keys.Length];
        usedButtons = new bool[current.Buttons.Length];
    }

    public IInputSource? Source { get; set; }

    /// <summary>Which keys and buttons ask for each action.</summary>
    public ControlBindings Bindings { get; set; } = ControlBindings.Default;

    /// <summary>The pointer is a finger on a touch screen, not a mouse beside a keyboard; the host says which.</summary>
    public bool TouchScreen { get; set; }

    public Vector2 PointerPosition => current.PointerPosition;

    public bool PointerHeld => current.PointerHeld;

    /// <summary>The pointer went down in this frame; with a tap it also went up again (see <see cref="PointerReleased"/>).</summary>
    public bool PointerPressed => EdgesVisible && ((current.PointerHeld && !previousPointerHeld) || Tapped);

    public bool PointerReleased => EdgesVisible && ((!current.PointerHeld && previousPointerHeld) || Tapped);

    public int TouchCount => current.Touches.Count;

    public TouchPoint GetTouch(int index) => current.Touches[index];

    public Vector2 Stick => current.Stick;

    /// <summary>Everything this frame's source reported, as the frame's logic sees it.</summary>
    internal InputFrame Sampled => current;

    public bool IsKeyHeld(Key key) => current.Keys[(int)key];

    public bool WasKeyPressed(Key key) => EdgesVisible && current.Keys[(int)key] && !previousKeys[(int)key] && !usedKeys[(int)key];

    public bool WasKeyReleased(Key key) => EdgesVisible && !current.Keys[(int)key] && previousKeys[(int)key];

    public bool IsButtonHeld(PadButton button) => current.Buttons[(int)button];

    public bool WasButtonPressed(PadButton button) =>
        EdgesVisible && current.Buttons[(int)button] && !previousButtons[(int)button] && !usedButtons[(int)button];

    /// <summary>Whether a key or button bound to <paramref name="action"/> is held.</summary>
    public bool IsActionHeld(PlayerAction action) => Bindings.IsHeld(action, current);

    /// <summary>Whether a key or button bound to <paramref name="action"/> went down in this frame, and nothing used it up.</summary>
    public bool WasActionPressed(PlayerAction action)
    {
        foreach (var binding in Bindings.For(action))
        {
            if (binding.Matches(current) && Pressed(binding))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Uses up this frame's presses of <paramref name="action"/>: later readers of the frame see none of its keys
    /// pressed. Whether there was one to use up.
    /// </summary>
    public bool Consume(PlayerAction action)
    {
        var used = false;
        foreach (var binding in Bindings.For(action))
        {
            if (binding.Matches(current) && Pressed(binding))
            {
                used = true;
                if (binding.IsPad)
                {
                    usedButtons[(int)binding.Button] = true;
                }
                else
                {
                    usedKeys[(int)binding.Key] = true;
                }
            }
        }

        return used;
    }

    /// <summary>
    /// The named axes "Horizontal" and "Vertical", -1..1, from the keys bound to the four directions (the arrow keys
    /// and WASD unless the player changed them) and the stick; 0 for other names.
    /// </summary>
    public float GetAxis(string name)
    {
        float keys;
        float stick;
        switch (name)
        {
            case "Horizontal":
                keys = (IsActionHeld(PlayerAction.Right) ? 1f : 0f) - (IsActionHeld(PlayerAction.Left) ? 1f : 0f);
                stick = current.Stick.X;
                break;
            case "Vertical":
                keys = (IsActionHeld(PlayerAction.Up) ? 1f : 0f) - (IsActionHeld(PlayerAction.Down) ? 1f : 0f);
                stick = current.Stick.Y;
                break;
            default:
                return 0f;
        }

        return Math.Clamp(keys + stick, -1f, 1f);
    }

    private bool EdgesVisible => !clock.InPhysicsStep || clock.PhysicsStepInFrame == 0;

    // A tap between two frames in which the pointer is up: down and up again, both in this frame.
    private bool Tapped => current.PointerTapped && !current.PointerHeld && !previousPointerHeld;

    private bool Pressed(ControlBinding binding) =>
        binding.IsPad ? WasButtonPressed(binding.Button) : WasKeyPressed(binding.Key);

    internal void Sample(World world)
    {
        previousPointerHeld = current.PointerHeld;
        current.Keys.AsSpan().CopyTo(previousKeys);
        current.Buttons.AsSpan().CopyTo(previousButtons);
        Array.Clear(usedKeys);
        Array.Clear(usedButtons);
        if (Source is null)
        {
            // No device: hold nothing, but keep the last pointer position.
            var position = current.PointerPosition;
            current.Clear();
            current.PointerPosition = position;
            return;
        }

        current.Touches.Clear();
        current.PointerTapped = false;
        Source.Read(current, world);
    }
}

/// <summary>A source driven by code: tests and the built-in player set what is held, frame by frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] buttons = new bool[Enum.GetValues<PadButton>().Length];
    private bool tapPending;

    public bool PointerHeld { get; set; }

    public Vector2 PointerPosition { get; set; }

    public Vector2 Stick { get; set; }

    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
    }

    public void Release() => PointerHeld = false;

    /// <summary>A press and release at <paramref name="position"/> between this frame and the last, as a fast click.</summary>
    public void Tap(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = false;
        tapPending = true;
    }

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    public void SetButton(PadButton button, bool held) => buttons[(int)button] = held;

    public void Read(InputFrame frame, World world)
    {
        frame.PointerHeld = PointerHeld;
        frame.PointerPosition = PointerPosition;
        frame.PointerTapped = tapPending;
        tapPending = false;
        frame.Stick = Stick;
        Array.Copy(keys, frame.Keys, keys.Length);
        Array.Copy(buttons, frame.Buttons, buttons.Length);
    }
}
