namespace Orchard.Runtime;

/// <summary>
/// What reaches a world from outside it, frame by frame: the seed, the wall clock and the page opener it is made
/// with, the picture size, focus and pause, each frame's length, and how the game ends. Hosts tell the world all of
/// it through a feed. This one passes everything straight through; a recording feed also writes it down, and a
/// replay feed puts what a recording wrote in its place.
/// </summary>
public class FrameFeed(int? seed = null) : IDisposable
{
    /// <summary>The seed of the shared random source; null for an unpredictable game.</summary>
    public int? Seed { get; } = seed;

    /// <summary>False while there is a frame to play; a replay runs out.</summary>
    public virtual bool Finished => false;

    /// <summary><paramref name="options"/> with what the feed supplies: the seed, the wall clock, the page opener.</summary>
    public virtual WorldOptions Configure(WorldOptions options) => options with { Seed = Seed };

    /// <summary>Called once the host has given the world its input source.</summary>
    public virtual void Attach(World world)
    {
    }

    /// <summary>The size in pixels of the picture the host draws.</summary>
    public virtual void SetScreen(World world, int width, int height)
    {
        world.Screen.Width = width;
        world.Screen.Height = height;
    }

    public virtual void NotifyFocus(World world, bool hasFocus) => world.NotifyFocus(hasFocus);

    public virtual void NotifyPause(World world, bool paused) => world.NotifyPause(paused);

    /// <summary>One frame, which lasted <paramref name="measuredSeconds"/> of real time.</summary>
    public virtual void PlayFrame(World world, double measuredSeconds) => world.Step(measuredSeconds);

    /// <summary>Ends the game through the world's quit path, so every component saves what it keeps.</summary>
    public virtual void Quit(World world, QuitCause cause) => world.Quit();

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
