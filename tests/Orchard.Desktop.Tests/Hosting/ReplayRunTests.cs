/*
 * Records games with the real program, replays the recordings in other processes and compares the
 * files and events of the two. ProgramRun serves the runs that end by themselves, while
 * RecordUntil starts an endless game and ends it from outside once its recording has grown.
 * PlayedGame compares data folders, so a game and its replay need separate ones.
 * DistinctFrameTimes alone plays a recording inside the test process, to look at the frame times
 * it feeds a world.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

/// <summary>The real program recording games and replaying them, headless and in a window, as child processes.</summary>
public sealed partial class ReplayRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-replay-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string InFolder(string name) => Path.Combine(folder, name);

    [Fact]
    public async Task An_autoplay_game_recorded_headless_from_a_save_replays_to_the_same_files_and_events_and_leaves_the_players_folder_alone()
    {
        var data = InFolder("data");
        var recording = InFolder("game.replay");
        // An earlier session leaves progress to begin from.
        Assert.Equal(0, (await ProgramRun.Run("--headless", "--autoplay", "--frames", "2400", "--seed", "3", "--data-dir", data)).Code);
        // The players' folder keeps the first session's events as well, while the replay's folder
        // has only the recorded session's. This count goes to AssertSame below to allow for that.
        var earlier = PlayedGame.Events(data).Count;

        // No seed is given here, and the replay is given neither seed nor --autoplay, so what it
        // needs to play the same game has to come from the recording.
        var recorded = await ProgramRun.Run("--headless", "--autoplay", "--frames", "2400", "--data-dir", data, "--record", recording);
        // Taken after the recording and before the replay, so any difference found later is the
        // replay's doing.
        var before = PlayedGame.Snapshot(data);
        var replayed = await ProgramRun.Run("--headless", "--replay", recording);

        Assert.Equal((0, $"Recorded 2400 frames into {recording}.\n", ""), recorded);
        // Without --data-dir the program picks a folder under the temporary path and names it only
        // in its output. It lies outside this test's folder, so the test deletes it itself.
        var replayFolder = ReplayFolder(replayed.Output);
        try
        {
            Assert.Equal((0, $"Replayed 2400 of 2400 frames of {recording}; the files it wrote are in {replayFolder}.\n", ""), replayed);
            Assert.StartsWith(Path.GetTempPath(), replayFolder, StringComparison.Ordinal);
            Assert.Equal(before, PlayedGame.Snapshot(data));
            // Starting beyond Level000 shows that the replay began from the earlier session's
            // progress, not from a new game.
            Assert.NotEqual("Level000", PlayedGame.LevelsStarted(replayFolder)[0]);
            PlayedGame.AssertSame(data, replayFolder, earlier);
        }
        finally
        {
            Directory.Delete(replayFolder, recursive: true);
        }
    }

    [Fact]
    public async Task A_game_ended_by_a_signal_replays_to_the_same_files_and_one_killed_replays_up_to_its_last_part()
    {
        var terminated = await RecordUntil(InFolder("ended"), "ended.replay", process => Signal(process, "TERM"));
        // On Unix Kill cannot be handled by the program, so this recording stops without the
        // ending that TERM allows the other one.
        var killed = await RecordUntil(InFolder("killed"), "killed.replay", process => process.Kill());

        var replayedEnded = await ProgramRun.Run("--headless", "--replay", InFolder("ended.replay"), "--data-dir", InFolder("ended-replay"));
        var replayedKilled = await ProgramRun.Run("--headless", "--replay", InFolder("killed.replay"), "--data-dir", InFolder("killed-replay"));

        Assert.Equal(0, terminated);
        Assert.Equal((0, ""), (replayedEnded.Code, replayedEnded.Errors));
        PlayedGame.AssertSame(InFolder("ended"), InFolder("ended-replay"));
        Assert.NotEqual(0, killed);
        Assert.Equal(0, replayedKilled.Code);
        // A recording without an ending still replays with exit code 0; the missing end is only
        // reported. No folders are compared, since this replay does not go through quitting.
        Assert.Contains("(the recorded game was killed or stopped): the replay stops there too, without quitting.", replayedKilled.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value picks the damage done in the test's switch, and the second is the exact
    /// reason expected in the message.
    /// </summary>
    public static TheoryData<string, string> Unplayable => new()
    {
        { "missing", "no such file" },
        { "foreign", "it is not an Orchard recording" },
        { "truncated", "it is cut short in part 3" },
        { "damaged", "it is damaged (part 1 does not check out)" },
        { "newer", "it was recorded by a newer Orchard (recording format 9; this one plays format 2 and older)" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public async Task A_file_that_cannot_be_replayed_exits_with_2_and_its_reason_before_any_window_opens(string kind, string reason)
    {
        var good = InFolder("good.replay");
        // The 150 frames make a recording of several parts, so the cut at its end is reported in
        // part 3 and the changed byte in part 1.
        Assert.Equal(0, (await ProgramRun.Run("--headless", "--frames", "150", "--data-dir", InFolder("data"), "--record", good)).Code);
        var bytes = File.ReadAllBytes(good);
        var bad = InFolder("bad.replay");
        // There is no case for "missing", so bad.replay is then never created.
        switch (kind)
        {
            // The preferences file is a real file of the program's, but not a recording.
            case "foreign":
                File.Copy(Path.Combine(InFolder("data"), "preferences.json"), bad);
                break;
            case "truncated":
                File.WriteAllBytes(bad, bytes[..^3]);
                break;
            // ToInt32 reads the start's length at offset 17, behind the 15 bytes of magic and 2 of
            // version. For a start of 100 bytes the changed byte is at 15 + 2 + 8 + 100 + 14 =
            // 139. Flipping one bit keeps the file's length, so only the check can notice it.
            case "damaged":
                // A byte inside the first part: past the magic, the version, the start's length and check, and the start.
                bytes[15 + 2 + 8 + BitConverter.ToInt32(bytes, 17) + 14] ^= 0x01;
                File.WriteAllBytes(bad, bytes);
                break;
            case "newer":
                // Offset 15 is the first byte of the version. The rest stays whole, so the version
                // alone has to cause the refusal.
                bytes[15] = 9;
                File.WriteAllBytes(bad, bytes);
                break;
        }

        // Without a display: had the program tried to open its window first, it would say so and exit with 1.
        var run = await ProgramRun.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromMinutes(1),
            "--replay", bad);

        Assert.Equal((2, "", $"Cannot replay {bad}: {reason}.\n"), run);
    }

    [Fact]
    public async Task A_replay_never_plays_in_a_folder_that_holds_files()
    {
        var good = InFolder("good.replay");
        var data = InFolder("data");
        Assert.Equal(0, (await ProgramRun.Run("--headless", "--frames", "30", "--data-dir", data, "--record", good)).Code);
        var before = PlayedGame.Snapshot(data);

        // The recording itself is good; the replay is refused only because the folder already has
        // files in it.
        var run = await ProgramRun.Run("--headless", "--replay", good, "--data-dir", data);

        Assert.Equal((2, ""), (run.Code, run.Output));
        Assert.StartsWith($"A replay plays in a data folder of its own, and {data} is not empty", run.Errors, StringComparison.Ordinal);
        Assert.Equal(before, PlayedGame.Snapshot(data));
    }

    [WindowFact]
    public async Task A_game_recorded_in_a_window_replays_headless_to_the_same_files_and_events()
    {
        var alsa = InFolder("asound.conf");
        // Makes ALSA's default device one that discards sound, so the run does not depend on a
        // sound card.
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        var recording = InFolder("window.replay");
        var recorded = await ProgramRun.Run(
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = alsa },
            TimeSpan.FromMinutes(4),
            "--autoplay", "--frames", "900", "--data-dir", InFolder("window"), "--record", recording);

        var replayed = await ProgramRun.Run("--headless", "--replay", recording, "--data-dir", InFolder("headless"));

        // The program's own output serves as the failure message, which a plain comparison of exit
        // codes would not show.
        Assert.True(recorded.Code == 0, recorded.Output + recorded.Errors);
        Assert.Equal((0, ""), (replayed.Code, replayed.Errors));
        PlayedGame.AssertSame(InFolder("window"), InFolder("headless"));
        // Frame times that hardly varied would make the comparison above a weak proof that a
        // replay repeats them.
        Assert.True(DistinctFrameTimes(Recording.Load(recording)) > 100, "the window's frame times did not vary");
    }

    // The frame times a recording gives a world, counted.
    private static int DistinctFrameTimes(Recording recording)
    {
        using var replay = new ReplayFeed(recording, new Log());
        // The order matters: the recording first adjusts the options the world is built from, and
        // the replay is attached to that world before any frame is played.
        var world = new World(replay.Configure(new WorldOptions()));
        replay.Attach(world);
        var times = new HashSet<float>();
        while (!replay.Finished)
        {
            // The measured time passed in is always zero, so differences in RealDelta come from
            // the recording.
            replay.PlayFrame(world, 0.0);
            times.Add(world.Clock.RealDelta);
        }

        return times.Count;
    }

    // Records an autoplay game with no end until its recording holds a few parts, then ends it with `end`.
    private async Task<int> RecordUntil(string data, string file, Action<Process> end)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Orchard.Desktop.dll"), "--headless", "--autoplay", "--data-dir", data, "--record", InFolder(file) })
        {
            start.ArgumentList.Add(arg);
        }

        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        // A new FileInfo is made on each round because an existing one keeps the length it first
        // read. The recording is written while the game runs, so its size shows how far it has
        // got.
        while (!File.Exists(InFolder(file)) || new FileInfo(InFolder(file)).Length < 4096)
        {
            await Task.Delay(20, timeout.Token);
        }

        end(run);
        await run.WaitForExitAsync(timeout.Token);
        // The text is not used, but both streams have to be drained for the game to keep running
        // and exit.
        await Task.WhenAll(output, errors);
        return run.ExitCode;
    }

    /// <summary>
    /// Waits synchronously because RecordUntil calls it through an Action, which cannot be awaited.
    /// </summary>
    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    private static string ReplayFolder(string output) => FilesAreIn().Match(output) is { Success: true } found ? found.Groups[1].Value : "";

    /// <summary>
    /// The group is greedy and the pattern is tied to the end, so dots inside the path are kept and
    /// only the sentence's full stop is dropped: "/tmp/a.b.\n" gives "/tmp/a.b".
    /// </summary>
    [GeneratedRegex(@"the files it wrote are in (.+)\.\n$")]
    private static partial Regex FilesAreIn();
}
