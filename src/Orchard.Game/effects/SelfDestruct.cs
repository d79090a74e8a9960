using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Ends its object once it has been alive longer than <see cref="lifetime"/> seconds of real time: destroys it, or,
/// with <see cref="keepForReuse"/>, switches it off so its owner can show it again after <see cref="Restart"/>.
/// </summary>
public sealed class SelfDestruct : Component
{
    public const float InitialLifetime = 3f;

    /// <summary>Seconds of real time, so effects also expire while the game is paused.</summary>
    public float lifetime = InitialLifetime;

    public float timeAlive;

    /// <summary>Switch the object off at the end instead of destroying it.</summary>
    public bool keepForReuse;

    // The frame a restart happened in is not counted, wherever this component's turn falls in it.
    private long restartedOnFrame = -1;

    /// <summary>Counts a new life from now, as if the object had just started.</summary>
    public void Restart()
    {
        timeAlive = 0f;
        restartedOnFrame = World.Clock.FrameCount;
    }

    protected override void OnBegin() => timeAlive = 0f;

    protected override void OnFrame()
    {
        if (World.Clock.FrameCount == restartedOnFrame)
        {
            return;
        }

        timeAlive += World.Clock.RealDelta;
        if (timeAlive > lifetime)
        {
            if (keepForReuse)
            {
                Entity.SetActive(false);
            }
            else
            {
                Entity.Destroy();
            }
        }
    }
}
