using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Destroys its object once it has been alive longer than <see cref="lifetime"/> seconds of real time.</summary>
public sealed class SelfDestruct : Component
{
    /// <summary>Seconds of real time, so effects also expire while the game is paused.</summary>
    public float lifetime = 3f;

    public float timeAlive;

    protected override void OnBegin() => timeAlive = 0f;

    protected override void OnFrame()
    {
        timeAlive += World.Clock.RealDelta;
        if (timeAlive > lifetime)
        {
            Entity.Destroy();
        }
    }
}
