using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Desktop.Hosting;

/// <summary>A host's options and the feed its world runs on.</summary>
internal sealed record FeedPlan(HostOptions Options, FrameFeed Feed);

/// <summary>
/// Sets up recording and replaying for the program: a recording is read and checked whole before anything else
/// starts and plays in a data folder of its own (never the player's own, unless asked for by name); a game to record
/// is begun with its seed, its time and the player's files as they are. A problem is one line on standard error.
/// </summary>
internal static class FeedSetup
{
    /// <summary>
    /// For <c>--replay</c>: the checked recording, and the options with the folder it plays in (a new temporary one
    /// unless <c>--data-dir</c> names an empty or new folder). Null after a line on <paramref name="error"/>.
    /// </summary>
    public static (Recording Recording, HostOptions Options)? LoadReplay(HostOptions options, TextWriter error)
    {
        var path = options.ReplayPath!;
        Recording recording;
        try
        {
            recording = Recording.Load(path);
        }
        catch (RecordingFileException e)
        {
            error.WriteLine(e.Message);
            return null;
        }

        if (recording.Start.Files.FirstOrDefault(f => !GameStart.PlayerFileNames.Contains(f.Name)) is { } stranger)
        {
            error.WriteLine($"Cannot replay {path}: it carries a file this game does not keep ({stranger.Name}).");
            return null;
        }

        if (options.DataDir is not { } folder)
        {
            try
            {
                return (recording, options with { DataDir = Directory.CreateTempSubdirectory("orchard-replay-").FullName });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Cannot replay {path}: no temporary folder could be made for it ({e.Message}); name one with --data-dir.");
                return null;
            }
        }

        if (File.Exists(folder) || (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any()))
        {
            error.WriteLine($"A replay plays in a data folder of its own, and {folder} is not empty: name an empty or new folder, or leave out --data-dir.");
            return null;
        }

        return (recording, options);
    }

    /// <summary>
    /// The feed for <paramref name="options"/>, whose data folder is prepared: a replay of <paramref name="replay"/>
    /// with the player's files it carries put in place, a recording, or the live game. Null after a line on
    /// <paramref name="error"/>.
    /// </summary>
    public static FeedPlan? Open(HostOptions options, Recording? replay, Log log, TextWriter error)
    {
        if (replay is not null)
        {
            return OpenReplay(options, replay, log, error);
        }

        if (options.RecordPath is not { } path)
        {
            return new FeedPlan(options, new FrameFeed(options.Seed));
        }

        // An unseeded game is recorded with the seed drawn for it.
        var seed = options.Seed ?? Random.Shared.Next(int.MinValue, int.MaxValue);
        var start = RecordingStart.Capture(ProgramVersion.Text, seed, options.DataDir, options.DataReadOnly, GameStart.PlayerFileNames, TimeProvider.System);
        try
        {
            return new FeedPlan(options, RecordingFeed.Start(path, start, log));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Cannot record into {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Where a recording went, or what a replay played and where its files are; nothing for a live game.</summary>
    public static void Report(FeedPlan plan, TextWriter output)
    {
        switch (plan.Feed)
        {
            case RecordingFeed recording:
                output.WriteLine($"Recorded {recording.FramesRecorded} frames into {recording.Path}.");
                break;
            case ReplayFeed replay:
                output.WriteLine($"Replayed {replay.Played} of {replay.FrameCount} frames of {plan.Options.ReplayPath}; the files it wrote are in {plan.Options.DataDir ?? "memory only"}.");
                break;
        }
    }

    private static FeedPlan? OpenReplay(HostOptions options, Recording replay, Log log, TextWriter error)
    {
        if (options.DataDir is not { } folder || options.DataReadOnly)
        {
            error.WriteLine($"Cannot replay {options.ReplayPath}: its data folder {options.DataDir} cannot be written.");
            return null;
        }

        var start = replay.Start;
        try
        {
            foreach (var file in start.Files)
            {
                file.Restore(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Cannot replay {options.ReplayPath}: the player's files it carries could not be put in {folder} ({e.Message}).");
            return null;
        }

        if (start.AppVersion != ProgramVersion.Text)
        {
            log.Warning($"{options.ReplayPath} was recorded by Orchard {start.AppVersion}, and this is {ProgramVersion.Text}: the replay may go its own way.");
        }

        // The game plays with its folder as the recorded game had it; a game that had none keeps only its log here.
        var played = options with
        {
            DataDir = start.Access == DataFolderAccess.None ? null : folder,
            DataReadOnly = start.Access == DataFolderAccess.ReadOnly,
        };
        return new FeedPlan(played, new ReplayFeed(replay, log));
    }
}
