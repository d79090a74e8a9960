using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Answers, each frame, whether the stroke the pointer is making is a quick sideways swipe: over the last
/// <see cref="Window"/> seconds it has moved at least <see cref="MinDistance"/> to one side, mostly
/// sideways, at <see cref="MinSpeed"/> or faster. Distances are in interface reference units, so a swipe
/// is the same gesture at every window size.
/// </summary>
public sealed class SwipeDetector : Component
{
    public float MinDistance = 120f;
    public float MinSpeed = 500f;
    public float Window = 0.35f;

    /// <summary>The largest sideways-to-vertical slope that still counts (0.6 is about 31 degrees).</summary>
    public float MaxSlope = 0.6f;

    private const int Capacity = 128;

    private readonly Vector2[] positions = new Vector2[Capacity];
    private readonly double[] times = new double[Capacity];
    private int newest = -1;
    private int count;
    private long sampledFrame = -1;

    public static SwipeDetector? Instance { get; private set; }

    /// <summary>Whether the current stroke is a rightward swipe in this frame.</summary>
    public static bool IsSwipingRight() => Instance is { IsActive: true } d && d.Recognise(1f);

    /// <summary>Whether the current stroke is a leftward swipe in this frame.</summary>
    public static bool IsSwipingLeft() => Instance is { IsActive: true } d && d.Recognise(-1f);

    protected override void OnCreate() => Instance = this;

    protected override void OnRemoved()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // Sampled every frame here, and also on demand, so an answer never depends on who runs first.
    protected override void OnFrame() => Sample();

    private bool Recognise(float side)
    {
        Sample();
        if (count < 2)
        {
            return false;
        }

        var last = positions[newest];
        var lastTime = times[newest];
        var first = last;
        var firstTime = lastTime;
        for (var k = 1; k < count; k++)
        {
            var i = (newest - k + Capacity) % Capacity;
            if (lastTime - times[i] > Window)
            {
                break;
            }

            first = positions[i];
            firstTime = times[i];
        }

        var scale = Canvas.ScaleFor(World.Screen);
        var moved = (last - first) / (scale > 0f ? scale : 1f);
        var seconds = (float)(lastTime - firstTime);
        return moved.X * side >= MinDistance
            && MathF.Abs(moved.Y) <= MathF.Abs(moved.X) * MaxSlope
            && seconds > 0f
            && MathF.Abs(moved.X) / seconds >= MinSpeed;
    }

    private void Sample()
    {
        var clock = World.Clock;
        if (sampledFrame == clock.FrameCount)
        {
            return;
        }

        sampledFrame = clock.FrameCount;
        var input = World.Input;
        if (input.PointerPressed)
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
