namespace Orchard.Runtime;

/// <summary>How a world is set up by its host.</summary>
public sealed record WorldOptions
{
    /// <summary>The persistent data folder; null keeps every file in memory (tests, benchmarks).</summary>
    public string? DataPath { get; init; }

    /// <summary>The data folder cannot be written: its files are read but never replaced.</summary>
    public bool DataReadOnly { get; init; }

    /// <summary>The folder for what can be made again (downloaded pictures); null keeps them in the data folder.</summary>
    public string? CachePath { get; init; }

    /// <summary>
    /// Where the player's files are replaced, in order, beside the frame; null replaces each before the call that
    /// asks returns (tests). The host ends it once the world has quit.
    /// </summary>
    public OrderedFileWriter? FileWriter { get; init; }

    public AppInfo App { get; init; } = AppInfo.Default;

    /// <summary>Seed of the shared random source; null for an unpredictable run.</summary>
    public int? Seed { get; init; }

    public Log? Log { get; init; }

    /// <summary>
    /// No picture of the world is ever drawn (a run without a window): what only shows, such as particles, is then
    /// not worked at all. Nothing the game keeps or reports depends on it.
    /// </summary>
    public bool Unseen { get; init; }

    /// <summary>The player points with a finger on the screen rather than a mouse beside a keyboard.</summary>
    public bool TouchScreen { get; init; }

    /// <summary>The wall clock (time of day); tests pass their own.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>How web pages are shown to the player; tests and replays pass their own.</summary>
    public IPageOpener PageOpener { get; init; } = SystemPageOpener.Instance;
}
