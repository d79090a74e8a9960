using System.Numerics;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Platform;

/// <summary>
/// The desktop's devices as one input source: the mouse (or the first finger) as the primary pointer, touch
/// points with their phases, the keyboard, and the first gamepad (its buttons, and its left stick with a dead zone).
/// The keys bound to the four directions and the stick steer through a virtual thumb on the pointer (see
/// <see cref="VirtualThumb"/>).
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    public const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Device)[] KeyMap = BuildKeyMap();

    private static readonly (PadButton Button, GamepadButton Device)[] ButtonMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    private readonly VirtualThumb thumb = new();
    private readonly HashSet<int> fingersDown = [];
    private readonly HashSet<int> fingersNow = [];
    private readonly Dictionary<int, Vector2> lastFinger = [];

    /// <summary>Where the picture sits in the window; the host updates it on every resize.</summary>
    public PortraitViewport Viewport { get; set; } = PortraitViewport.Fit(540, 960);

    public void Read(InputFrame frame, World world)
    {
        foreach (var (key, device) in KeyMap)
        {
            frame.SetKey(key, false);
        }

        foreach (var (key, device) in KeyMap)
        {
            if (Raylib.IsKeyDown(device))
            {
                frame.SetKey(key, true);
            }
        }

        // A key pressed and let go within one poll is not down any more, but it was pressed: it reads as held
        // for this one frame, so the frame sees the press.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            foreach (var (key, device) in KeyMap)
            {
                if ((int)device == code)
                {
                    frame.SetKey(key, true);
                }
            }
        }

        frame.Stick = ReadPad(frame);

        // Taken every frame, so presses never pile up for a later frame.
        var clicks = FastClicks.TakePresses();
        ReadTouches(frame);
        if (frame.Touches.Count > 0)
        {
            frame.PointerHeld = true;
            frame.PointerPosition = frame.Touches[0].Position;
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) || clicks > 0 || !thumb.Drive(frame, world))
        {
            frame.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            frame.PointerTapped = clicks > 0 && !frame.PointerHeld;
            frame.PointerPosition = Viewport.ToPicture(Raylib.GetMousePosition());
        }
    }

    /// <summary>A stick reading with a radial dead zone, rescaled so just past the zone reads as zero.</summary>
    public static Vector2 ApplyDeadZone(Vector2 raw, float deadZone)
    {
        var length = raw.Length();
        if (length <= deadZone || float.IsNaN(length))
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min((length - deadZone) / (1f - deadZone), 1f);
        return raw / length * scaled;
    }

    // Both Enter keys are one, and both Shift keys.
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Space, KeyboardKey.Space),
            (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
            (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        };
        foreach (var key in Enum.GetValues<Key>())
        {
            var name = key.ToString();
            if (name.Length == 1)
            {
                map.Add((key, KeyboardKey.A + (name[0] - 'A')));
            }
            else if (key is >= Key.Digit0 and <= Key.Digit9)
            {
                map.Add((key, KeyboardKey.Zero + (key - Key.Digit0)));
            }
        }

        return [.. map];
    }

    private static Vector2 ReadPad(InputFrame frame)
    {
        foreach (var (button, _) in ButtonMap)
        {
            frame.SetButton(button, false);
        }

        if (!Raylib.IsGamepadAvailable(0))
        {
            return Vector2.Zero;
        }

        foreach (var (button, device) in ButtonMap)
        {
            frame.SetButton(button, Raylib.IsGamepadButtonDown(0, device));
        }

        // The device's y grows downwards; ours grows upwards.
        var raw = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return ApplyDeadZone(raw, StickDeadZone);
    }

    private void ReadTouches(InputFrame frame)
    {
        fingersNow.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var position = Viewport.ToPicture(Raylib.GetTouchPosition(i));
            fingersNow.Add(id);
            var phase = !fingersDown.Contains(id) ? TouchPhase.Began
                : lastFinger.TryGetValue(id, out var last) && last != position ? TouchPhase.Moved : TouchPhase.Stationary;
            lastFinger[id] = position;
            frame.Touches.Add(new TouchPoint(id, position, phase));
        }

        foreach (var id in fingersDown)
        {
            if (!fingersNow.Contains(id))
            {
                frame.Touches.Add(new TouchPoint(id, lastFinger.GetValueOrDefault(id), TouchPhase.Ended));
                lastFinger.Remove(id);
            }
        }

        fingersDown.Clear();
        fingersDown.UnionWith(fingersNow);
    }
}
