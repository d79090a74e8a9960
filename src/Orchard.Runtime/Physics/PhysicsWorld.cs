namespace Orchard.Runtime;

/// <summary>Moves bodies and reports trigger entries on each physics step.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world)
    {
        this.world = world;
    }

    internal World World => world;

    /// <summary>The bodies-and-triggers phase of one physics step.</summary>
    internal void Step(float seconds)
    {
        _ = seconds;
    }
}
