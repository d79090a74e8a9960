namespace Orchard.Runtime;

/// <summary>
/// Everything that reached the world from outside in one frame: its length, the time of day, the picture size,
/// the application notices before it, the input it sampled and the answers of the pages it asked to open.
/// A replay that feeds these back plays the frame again.
/// </summary>
internal sealed class FrameSample
{
    /// <summary>Real seconds the frame was stepped with.</summary>
    public double Seconds { get; set; }

    /// <summary>The wall clock during the frame, in UTC ticks.</summary>
    public long WallTicks { get; set; }

    /// <summary>The local time's offset from UTC during the frame, in minutes.</summary>
    public int OffsetMinutes { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public InputFrame Input { get; } = new();

    /// <summary>Told to the world before the frame, in order.</summary>
    public List<AppNotice> Notices { get; } = new(4);

    /// <summary>Whether each page the frame asked to open was opened, in order.</summary>
    public List<bool> PageAnswers { get; } = new(2);
}
