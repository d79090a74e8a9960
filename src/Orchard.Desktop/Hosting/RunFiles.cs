using Orchard.Desktop.Platform;
using Orchard.Runtime;

namespace Orchard.Desktop.Hosting;

/// <summary>
/// The folders a run keeps its files in, made ready before the game starts: the data folder prepared and locked for
/// this copy alone, the log file opened in the state folder, what earlier versions left in the data folder moved
/// once to where it goes now, what killed writes left cleared away, and the start-up profile begun in the cache.
/// Per user the kinds live apart (data, state, cache, pictures); a folder named with --data-dir holds them all.
/// </summary>
internal sealed class RunFiles : IDisposable
{
    public const string LogFileName = "orchard.log";

    // Earlier versions kept everything in the data folder. Names here, and where each goes now.
    private static readonly string[] StateFiles = [LogFileName, LogFileName + FileRotation.OlderSuffix];
    private static readonly string[] CacheEntries = [StartupJitProfile.FileName, "Banners"];
    private const string EarlierScreenshots = "screenshot-*.png";

    private readonly Log log;
    private readonly DataFolderLock? held;
    private readonly FileLogSink? fileLog;

    private RunFiles(HostOptions options, Log log, DataFolderLock? held, FileLogSink? fileLog)
    {
        Options = options;
        this.log = log;
        this.held = held;
        this.fileLog = fileLog;
    }

    /// <summary>The options with the folders this run uses filled in.</summary>
    public HostOptions Options { get; }

    /// <summary>
    /// Readies the files of a run of <paramref name="options"/>. Null, with the folder in <paramref name="busyFolder"/>,
    /// when another running copy of the game holds the data folder: this one must leave without touching it.
    /// </summary>
    public static RunFiles? Open(HostOptions options, Log log, out string? busyFolder)
    {
        busyFolder = null;
        var folders = Folders(options);
        if (folders.Data is null)
        {
            log.Error("There is no per-user data folder (HOME is not a full path): pass --data-dir; playing without saving.");
        }

        // A folder that cannot be found, made or written still lets the game play; it only keeps nothing.
        var data = folders.Data is { } folder ? DataFolder.Prepare(folder, log) : new PreparedDataFolder(null, Writable: false);
        DataFolderLock? held = null;
        if (data.Path is { } dataPath)
        {
            held = DataFolderLock.TryTake(dataPath, log, out var heldElsewhere);
            if (heldElsewhere)
            {
                busyFolder = dataPath;
                return null;
            }
        }

        var separate = folders.Separate && data.Path is not null;
        var state = separate ? Ready(folders.State, log) : data.Writable ? data.Path : null;
        var cache = separate ? Ready(folders.Cache, log) : data.Writable ? data.Path : null;
        var moved = new List<LogEntry>();
        if (separate && data is { Path: { } from, Writable: true })
        {
            MoveEarlierFiles(from, state, cache, moved);
        }

        var fileLog = OpenLog(state, log);
        foreach (var line in moved)
        {
            log.Write(line.Level, line.Message);
        }

        foreach (var writable in new[] { data.Writable ? data.Path : null, state, cache }.OfType<string>().Distinct())
        {
            AtomicFile.RemoveStaleTemporaries(writable, log);
            RemoveStaleTemporariesBesideTargets(writable, log);
        }

        if (!options.Headless && cache is not null)
        {
            StartupJitProfile.Start(cache, log);
        }

        var ready = options with { DataDir = data.Path, DataReadOnly = !data.Writable, CacheDir = cache, StateDir = state, UserPictures = separate };
        return new RunFiles(ready, log, held, fileLog);
    }

    /// <summary>Where each kind of file of <paramref name="options"/> goes: all in a folder named with --data-dir, else the user's.</summary>
    public static UserFolders Folders(HostOptions options) =>
        options.DataDir is { } named ? UserFolders.AllIn(named) : UserFolders.ForUser();

    public void Dispose()
    {
        if (fileLog is not null)
        {
            log.RemoveSink(fileLog);
            fileLog.Dispose();
        }

        held?.Dispose();
    }

    // A file kept elsewhere through a link is written beside its target, where a killed write leaves its temporary.
    private static void RemoveStaleTemporariesBesideTargets(string folder, Log log)
    {
        try
        {
            foreach (var entry in new DirectoryInfo(folder).EnumerateFiles())
            {
                if (entry.LinkTarget is null)
                {
                    continue;
                }

                var target = FileLinks.FinalTarget(entry.FullName);
                if (Path.GetDirectoryName(target) is { } elsewhere && elsewhere != folder && Directory.Exists(elsewhere))
                {
                    AtomicFile.RemoveStaleTemporaries(elsewhere, log, Path.GetFileName(target));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not look for temporary files beside the targets of links in {folder}: {e.Message}");
        }
    }

    // The folder, made if need be; null (with a line) when it cannot be.
    private static string? Ready(string? folder, Log log)
    {
        if (folder is null)
        {
            return null;
        }

        try
        {
            return Directory.CreateDirectory(folder).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The folder {folder} cannot be used ({e.Message}); what goes there is not kept.");
            return null;
        }
    }

    private static FileLogSink? OpenLog(string? folder, Log log)
    {
        if (folder is null)
        {
            return null;
        }

        try
        {
            var sink = new FileLogSink(Path.Combine(folder, LogFileName));
            log.AddSink(sink);
            log.Info($"Orchard {ProgramVersion.Text} starts on {Environment.OSVersion.VersionString}, .NET {Environment.Version}");
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The log is not kept in {folder}: {e.Message}");
            return null;
        }
    }

    private static void MoveEarlierFiles(string data, string? state, string? cache, List<LogEntry> said)
    {
        foreach (var name in StateFiles)
        {
            MoveOnce(Path.Combine(data, name), state, said);
        }

        foreach (var name in CacheEntries)
        {
            MoveOnce(Path.Combine(data, name), cache, said);
        }

        var screenshots = Directory.GetFiles(data, EarlierScreenshots);
        if (screenshots.Length > 0 && PicturesFolder.Find() is { } pictures)
        {
            foreach (var screenshot in screenshots)
            {
                MoveOnce(screenshot, pictures, said);
            }
        }
    }

    // Moves a file or folder into another folder unless something of its name is there already (then both stay).
    private static void MoveOnce(string from, string? toFolder, List<LogEntry> said)
    {
        var isLink = new FileInfo(from).LinkTarget is not null;
        if (toFolder is null || !(isLink || File.Exists(from) || Directory.Exists(from)))
        {
            return;
        }

        var to = Path.Combine(toFolder, Path.GetFileName(from));
        if (File.Exists(to) || Directory.Exists(to) || new FileInfo(to).LinkTarget is not null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(toFolder);
            if (isLink)
            {
                // A relative link would point elsewhere from its new folder: it goes on pointing at the same file.
                File.CreateSymbolicLink(to, FileLinks.FinalTarget(from));
                File.Delete(from);
            }
            else if (Directory.Exists(from))
            {
                Directory.Move(from, to);
            }
            else
            {
                File.Move(from, to);
            }

            said.Add(new LogEntry(LogLevel.Info, $"Moved {from} to {to}, where this version keeps it."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            said.Add(new LogEntry(LogLevel.Warning, $"Could not move {from} to {to} ({e.Message}); it stays where it is."));
        }
    }
}
