namespace Orchard.Runtime;

/// <summary>The interface's event system: pointer hit tests, presses, releases and clicks.</summary>
public sealed class InterfaceSystem
{
    private readonly World world;

    internal InterfaceSystem(World world)
    {
        this.world = world;
    }

    internal World World => world;

    /// <summary>Runs right after input is sampled: delivers pointer presses, releases and clicks to widgets.</summary>
    internal void DispatchPointer()
    {
    }
}
