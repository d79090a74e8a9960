namespace Orchard.Runtime;

/// <summary>Advances every running tween once per frame, from the game clock.</summary>
public sealed class TweenRunner
{
    private readonly World world;

    internal TweenRunner(World world)
    {
        this.world = world;
    }

    internal World World => world;

    internal void Update()
    {
    }
}
