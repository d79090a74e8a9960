namespace Orchard.Runtime;

/// <summary>
/// How a recorded game began: everything it read from outside before its first frame. A replay starts a world
/// from these and nothing else.
/// </summary>
/// <param name="AppVersion">The version of the game that was recorded.</param>
/// <param name="Seed">The seed of the shared random source, also when none was asked for.</param>
/// <param name="StartUtcTicks">The wall clock as the world was made.</param>
/// <param name="OffsetMinutes">The local time's offset from UTC then.</param>
/// <param name="Access">What the game could do with its data folder.</param>
/// <param name="Files">The player's files as the game found them (none without a folder).</param>
public sealed record RecordingStart(
    string AppVersion,
    int Seed,
    long StartUtcTicks,
    int OffsetMinutes,
    DataFolderAccess Access,
    IReadOnlyList<CarriedFile> Files)
{
    /// <summary>
    /// How a game beginning now would begin: the time from <paramref name="clock"/>, and the files named by
    /// <paramref name="fileNames"/> in <paramref name="dataFolder"/> (null for none).
    /// </summary>
    public static RecordingStart Capture(
        string appVersion,
        int seed,
        string? dataFolder,
        bool readOnly,
        IReadOnlyList<string> fileNames,
        TimeProvider clock)
    {
        var now = clock.GetUtcNow();
        var files = dataFolder is null ? [] : fileNames.Select(name => CarriedFile.Capture(dataFolder, name)).ToArray();
        var access = dataFolder is null ? DataFolderAccess.None : readOnly ? DataFolderAccess.ReadOnly : DataFolderAccess.Writable;
        return new RecordingStart(appVersion, seed, now.UtcTicks, RecordedClock.OffsetMinutesAt(clock, now), access, files);
    }
}
