using System.Numerics;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Platform;

/// <summary>
/// The desktop's devices as one input source: the mouse (or the first finger) as the primary pointer, touch
/// points with their phases, the keyboard, and the first gamepad (left stick with a dead zone, A as Enter, Start as Escape).
/// WASD, the arrow keys and the stick steer through a virtual thumb on the pointer (see <see cref="VirtualThumb"/>).
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    public const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Device)[] KeyMap =
    [
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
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
            held[(int)key] = Raylib.IsKeyDown(device);
        }

        // A key pressed and let go within one poll is not down any more, but it was pressed: it reads as held
        // for this one frame, so the frame sees the press.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            foreach (var (key, device) in KeyMap)
            {
                if ((int)device == code)
                {
                    held[(int)key] = true;
                }
            }
        }

        foreach (var (key, _) in KeyMap)
        {
            frame.SetKey(key, held[(int)key]);
        }

        var stick = ReadStick(out var gamepadEnter, out var gamepadStart);
        frame.Stick = stick;
        if (gamepadEnter)
        {
            frame.SetKey(Key.Enter, true);
        }

        if (gamepadStart)
        {
            frame.SetKey(Key.Escape, true);
        }

        // Taken every frame, so presses never pile up for a later frame.
        var clicks = FastClicks.TakePresses();
        ReadTouches(frame);
        if (frame.Touches.Count > 0)
        {
            frame.PointerHeld = true;
            frame.PointerPosition = frame.Touches[0].Position;
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) || clicks > 0 || !thumb.Drive(frame, world, Steering(stick)))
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

    private static Vector2 ReadStick(out bool enter, out bool start)
    {
        enter = false;
        start = false;
        if (!Raylib.IsGamepadAvailable(0))
        {
            return Vector2.Zero;
        }

        enter = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        start = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);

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

    /// <summary>The direction the keys and the stick ask for together, at most of length 1.</summary>
    private Vector2 Steering(Vector2 stick)
    {
        var keys = new Vector2(
            (Held(Key.Right) || Held(Key.D) ? 1f : 0f) - (Held(Key.Left) || Held(Key.A) ? 1f : 0f),
            (Held(Key.Up) || Held(Key.W) ? 1f : 0f) - (Held(Key.Down) || Held(Key.S) ? 1f : 0f));
        if (keys != Vector2.Zero)
        {
            keys = Vector2.Normalize(keys);
        }

        var direction = stick + keys;
        return direction.LengthSquared() > 1f ? Vector2.Normalize(direction) : direction;
    }

    private bool Held(Key key) => held[(int)key];
}
