using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Answers, each frame, whether the stroke the pointer is making is a quick sideways swipe: over the last
/// <see cref="Window"/> seconds it has moved at least <see cref="MinDistance"/> to one side, mostly sideways,
/// and within the last <see cref="RecentWindow"/> seconds it moved at <see cref="MinSpeed"/> or faster. A natural
/// flick slows as it ends, so its speed is its fastest recent moment, not its average; a stroke that has come to
/// rest for longer than the recent window is no longer a swipe. Distances are in interface reference units, so a
/// swipe is the same gesture at every window size.
/// </summary>
public sealed class SwipeDetector : Component
{
    public float MinDistance = 120f;
    public float MinSpeed = 500f;
    public float Window = 0.6f;
    public float RecentWindow = 0.3f;

    /// <summary>Speeds are measured over at least this long, so one jittery frame does not make a flick.</summary>
    public float SpeedSpan = 0.05f;

    /// <summary>The largest sideways-to-vertical slope that still counts (0.6 is about 31 degrees).</summary>
    public float MaxSlope = 0.6f;

    private const int Capacity = 128;

    private readonly Vector2[] positions = new Vector2[Capacity];
    private readonly double[] times = new double[Capacity];
    private int newest = -1;
    private int count;
    private long sampledFrame = -1;

    public static SwipeDetector? Instance => Services.OfCurrentWorld<SwipeDetector>();

    // The detector answers even while its own entity is hidden: it lives on whichever element asked for it first,
    // and other elements keep asking while that one's panel is closed.

    /// <summary>Whether the current stroke is a rightward swipe in this frame.</summary>
    public static bool IsSwipingRight() => Instance is { } d && d.Recognise(1f);

    /// <summary>Whether the current stroke is a leftward swipe in this frame.</summary>
    public static bool IsSwipingLeft() => Instance is { } d && d.Recognise(-1f);

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.PerScene);

    // Sampled every frame here, and also on demand, so an answer never depends on who runs first.
    protected override void OnFrame() => Sample();

    private bool Recognise(float side)
    {
        Sample();
        if (count < 2)
        {
            return false;
        }

        var scale = Canvas.ScaleFor(World.Screen);
        var unit = scale > 0f ? 1f / scale : 1f;
        var last = positions[newest];
        var lastTime = times[newest];
        var first = last;
        var fastest = SidewaysSpeed(0, side) * unit;
        for (var k = 1; k < count; k++)
        {
            var i = (newest - k + Capacity) % Capacity;
            var age = lastTime - times[i];
            if (age > Window)
            {
                break;
            }

            first = positions[i];
            if (age <= RecentWindow + SpeedSpan)
            {
                fastest = MathF.Max(fastest, SidewaysSpeed(k, side) * unit);
            }
        }

        var moved = (last - first) * unit;
        return moved.X * side >= MinDistance
            && MathF.Abs(moved.Y) <= MathF.Abs(moved.X) * MaxSlope
            && fastest >= MinSpeed;
    }

    /// <summary>The speed towards <paramref name="side"/> arriving at the sample <paramref name="back"/> steps before the newest, over at least <see cref="SpeedSpan"/>.</summary>
    private float SidewaysSpeed(int back, float side)
    {
        var at = (newest - back + Capacity) % Capacity;
        for (var k = back + 1; k < count; k++)
        {
            var i = (newest - k + Capacity) % Capacity;
            var seconds = (float)(times[at] - times[i]);
            if (seconds >= SpeedSpan)
            {
                return (positions[at].X - positions[i].X) * side / seconds;
            }
        }

        return 0f;
    }

    private void Sample()
    {
        var clock = World.Clock;
        if (sampledFrame == clock.FrameCount)
        {
            return;
        }

        // Samples missed while nobody asked break the stroke's path: start it afresh.
        var missedFrames = sampledFrame != clock.FrameCount - 1;
        sampledFrame = clock.FrameCount;
        var input = World.Input;
        if (input.PointerPressed || missedFrames)
        {
            count = 0;
        }

        // The release frame still belongs to the stroke; after it there is no stroke.
        if (input.PointerHeld || input.PointerReleased)
        {
            newest = (newest + 1) % Capacity;
            positions[newest] = input.PointerPosition;
            times[newest] = clock.RealTime;
            count = Math.Min(count + 1, Capacity);
        }
        else
        {
            count = 0;
        }
    }
}
