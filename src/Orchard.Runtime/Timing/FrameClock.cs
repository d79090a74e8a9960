namespace Orchard.Runtime;

/// <summary>
/// The clocks a frame sees. Game time advances by the real frame time times <see cref="Scale"/>;
/// real time ignores the scale. While physics steps run, <see cref="Delta"/> is the step length.
/// </summary>
public sealed class FrameClock
{
    /// <summary>A frame longer than this (a stall, a debugger) is counted as this long.</summary>
    public const double MaxFrameSeconds = 1.0 / 3.0;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private float scale = 1f;
    private double physicsBacklog;

    /// <summary>Scaled seconds of this frame, or the physics step length inside a physics step.</summary>
    public float Delta => InPhysicsStep ? PhysicsStep : FrameDelta;

    /// <summary>Scaled seconds of this frame, even inside a physics step.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Unscaled seconds of this frame.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the world began.</summary>
    public double RealTime { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float PhysicsStep { get; set; } = 0.02f;

    public long FrameCount { get; private set; }

    /// <summary>
    /// How far this frame stands between the last physics step and the next, from 0 to 1: the game time not yet
    /// stepped over the step length. Bodies are drawn this far from their previous step's position to their last.
    /// </summary>
    public float InterpolationFraction { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Index of the running physics step within this frame (0 for the first).</summary>
    public int PhysicsStepInFrame { get; internal set; }

    /// <summary>Multiplier from real to game time; 0 freezes game time. Negative values are ignored.</summary>
    public float Scale
    {
        get => scale;
        set
        {
            if (value >= 0f && !float.IsNaN(value))
            {
                scale = value;
            }
        }
    }

    /// <summary>Advances the clocks by one frame and returns how many physics steps are due.</summary>
    internal int BeginFrame(double realSeconds)
    {
        var real = Math.Clamp(realSeconds, 0.0, MaxFrameSeconds);
        FrameCount++;
        RealDelta = (float)real;
        RealTime += real;
        var scaled = real * scale;
        FrameDelta = (float)scaled;
        Time += scaled;

        physicsBacklog += scaled;
        var steps = (int)Math.Floor((physicsBacklog + 1e-9) / PhysicsStep);
        if (steps > MaxPhysicsStepsPerFrame)
        {
            steps = MaxPhysicsStepsPerFrame;
            physicsBacklog = 0;
        }
        else
        {
            physicsBacklog = Math.Max(0, physicsBacklog - (steps * (double)PhysicsStep));
        }

        InterpolationFraction = (float)Math.Clamp(physicsBacklog / PhysicsStep, 0.0, 1.0);
        return steps;
    }
}
