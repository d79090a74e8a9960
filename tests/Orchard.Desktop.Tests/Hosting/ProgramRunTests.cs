/*
 * Starts the built program as a separate process and checks its exit code, both output streams and
 * the files it leaves. Most tests call ProgramRun through the Run helpers, which wait for the
 * program to end by itself. Where a copy has to keep a folder busy, StartHolding launches one
 * without a frame limit and Interrupt later ends it. Every path a test writes to lies in its own
 * temporary folder, deleted by Dispose, so a copy has to be ended before its test returns.
 */
using System.Diagnostics;
using System.Globalization;
using Orchard.Desktop.Platform;
using Orchard.Game;
using Orchard.Runtime.Tests;

namespace Orchard.Desktop.Tests;

/// <summary>The real program, headless, as a child process: what it prints and how it treats its data folder.</summary>
public sealed class ProgramRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-program-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Task<(int Code, string Output, string Errors)> Run(params string[] args) => ProgramRun.Run(args);

    private static Task<(int Code, string Output, string Errors)> Run(Dictionary<string, string?> environment, params string[] args) =>
        ProgramRun.Run(environment, TimeSpan.FromMinutes(2), args);

    [Fact]
    public async Task Standard_output_stays_quiet_unless_verbose_problems_go_to_standard_error_and_the_log_file_keeps_everything()
    {
        // The folder does not exist yet; the first run creates it, and the later runs and the
        // edited preferences share it.
        var data = Path.Combine(folder, "data");

        var quiet = await Run("--headless", "--frames", "30", "--data-dir", data);
        var verbose = await Run("--headless", "--frames", "30", "--data-dir", data, "--verbose");
        // Replaces the preferences the earlier runs left with a key name the program does not
        // know, which gives the third run something to warn about.
        await File.WriteAllTextAsync(Path.Combine(data, "preferences.json"), "{\"strings\": {\"Controls.Pause\": \"Nowhere\"}}");
        var warned = await Run("--headless", "--frames", "30", "--data-dir", data);

        Assert.Equal((0, "", ""), quiet);
        Assert.Equal((0, ""), (verbose.Code, verbose.Errors));
        Assert.Contains("[info] Loading Game State", verbose.Output, StringComparison.Ordinal);
        Assert.Equal((0, ""), (warned.Code, warned.Output));
        Assert.StartsWith("[warning] Preferences: \"Controls.Pause\" has \"Nowhere\"", warned.Errors, StringComparison.Ordinal);
        var log = await File.ReadAllTextAsync(Path.Combine(data, "orchard.log"));
        // Split returns one piece more than there are matches, so four pieces mean three loads:
        // one for each run, all added to the same log.
        Assert.Equal(3, log.Split("[info] Loading Purchased Shop Items").Length - 1);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_used_leaves_the_game_playing_without_saving()
    {
        var file = Path.Combine(folder, "a-file");
        await File.WriteAllTextAsync(file, "mine");
        var fifo = Path.Combine(folder, "a-fifo");
        // Opening a FIFO can block until another process opens its other end, so a program that
        // simply opened this path could hang instead of reporting it.
        Fifo.Make(fifo);

        foreach (var path in new[] { file, fifo })
        {
            var (code, output, errors) = await Run("--headless", "--frames", "30", "--data-dir", path);

            Assert.Equal(0, code);
            Assert.Equal("", output);
            Assert.StartsWith($"[error] The data folder {path} cannot be used", errors, StringComparison.Ordinal);
            Assert.EndsWith("playing without saving.", errors.TrimEnd(), StringComparison.Ordinal);
        }

        // The file given as a data folder must keep its content, so the program may not replace it
        // with a folder.
        Assert.Equal("mine", await File.ReadAllTextAsync(file));
    }

    [Fact]
    public async Task A_second_copy_on_a_data_folder_in_use_is_refused_and_the_first_keeps_its_progress()
    {
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var save = Path.Combine(data, Orchard.Game.SaveSystem.FileName);
        // Level 4 in the save gives the first copy progress that could be lost, and the last
        // checks look for it.
        await File.WriteAllBytesAsync(save, Orchard.Game.SaveSystem.Encode(new Orchard.Game.PlayerData(100, "1.0", 4, 50)));
        using var first = await StartHolding(data);
        // Reading starts now but completes only when the first copy closes its standard error, so
        // the result is awaited after Interrupt.
        var firstErrors = first.StandardError.ReadToEndAsync();

        var second = await Run("--headless", "--frames", "30", "--data-dir", data);
        // The first copy is ended before any check, because disposing a Process does not stop it
        // and a failed check would leave it running.
        var code = await Interrupt(first);
        var errors = await firstErrors;

        Assert.Equal((1, ""), (second.Code, second.Output));
        Assert.StartsWith("Orchard is already running" + Environment.NewLine, second.Errors, StringComparison.Ordinal);
        Assert.Equal((0, ""), (code, errors));
        var log = await File.ReadAllTextAsync(Path.Combine(data, "orchard.log"));
        // The refusal belongs on the second copy's standard error alone. The log is the first
        // copy's, and the single loading line below shows that the second added no start of its
        // own to it.
        Assert.DoesNotContain("already running", log, StringComparison.Ordinal);
        Assert.Single(log.Split('\n'), l => l.EndsWith("[info] Loading Purchased Shop Items", StringComparison.Ordinal));
        // The first copy plays on by itself and may win levels meanwhile, so the level is checked
        // as at least 4 and not as exactly 4. A save that cannot be decoded gives null and fails
        // the pattern too.
        Assert.True(Orchard.Game.SaveSystem.Decode(await File.ReadAllBytesAsync(save), out _) is { _level: >= 4 });
        // One more run succeeds only if the first copy gave up the folder when it quit.
        Assert.Equal(0, (await Run("--headless", "--frames", "1", "--data-dir", data)).Code);
    }

    [Fact]
    public async Task Per_user_folders_keep_each_kind_apart_and_earlier_files_are_moved_once()
    {
        var home = Path.Combine(folder, "home");
        var data = Path.Combine(home, ".local", "share", "orchard");
        Directory.CreateDirectory(Path.Combine(data, "Banners"));
        await File.WriteAllTextAsync(Path.Combine(data, "orchard.log"), "2026-01-01T00:00:00.0000000Z [info] an earlier line\n");
        await File.WriteAllTextAsync(Path.Combine(data, "Banners", "MainMenu.png"), "picture");
        // With no --data-dir the program derives its folders from the environment. HOME points
        // into the test folder and the XDG variables are null, so the expected places are
        // .local/share, .local/state and .cache below that home.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["XDG_CACHE_HOME"] = null };

        var run = await Run(environment, "--headless", "--frames", "30");
        var again = await Run(environment, "--headless", "--frames", "30");

        Assert.Equal((0, 0), (run.Code, again.Code));
        var state = Path.Combine(home, ".local", "state", "orchard");
        var cache = Path.Combine(home, ".cache", "orchard");
        // The file system promises no order, hence the sort. The log and the Banners folder must
        // be gone from here, since they now belong to the state and cache folders.
        Assert.Equal(["analytics.jsonl", "controller.state", "preferences.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("picture", await File.ReadAllTextAsync(Path.Combine(cache, "Banners", "MainMenu.png")));
        var log = await File.ReadAllTextAsync(Path.Combine(state, "orchard.log"));
        // The old line still opens the log, so the file was moved and then added to, not started
        // afresh.
        Assert.StartsWith("2026-01-01T00:00:00.0000000Z [info] an earlier line\n", log, StringComparison.Ordinal);
        // Both runs write to this log, so a single line about the move means the second run found
        // nothing left to move.
        Assert.Single(log.Split('\n'), l => l.Contains($"[info] Moved {Path.Combine(data, "orchard.log")} to {Path.Combine(state, "orchard.log")}", StringComparison.Ordinal));
        Assert.Single(log.Split('\n'), l => l.Contains($"[info] Moved {Path.Combine(data, "Banners")}", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_home_that_cannot_be_used_leaves_the_game_playing_without_saving()
    {
        // The first home lies in sysfs, where a program cannot create folders; the second is not
        // an absolute path.
        foreach (var home in new[] { "/sys/nohome", "relative-home" })
        {
            var (code, output, errors) = await Run(new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["XDG_CACHE_HOME"] = null }, "--headless", "--frames", "30");

            Assert.Equal((0, ""), (code, output));
            Assert.Contains("playing without saving", errors, StringComparison.Ordinal);
            // Path.Combine returns a rooted second path unchanged, so this looks at /sys/nohome
            // itself, and at relative-home below the current directory.
            Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, home)), home);
        }
    }

    [Fact]
    public async Task A_replay_plays_while_a_copy_holds_the_players_folder_and_leaves_no_lock_behind()
    {
        var data = Path.Combine(folder, "data");
        var recording = Path.Combine(folder, "short.replay");
        // This run ends before the holder starts, so the two do not compete for the folder.
        Assert.Equal(0, (await Run("--headless", "--frames", "30", "--data-dir", data, "--record", recording)).Code);
        using var holder = await StartHolding(data);

        var replayFolder = Path.Combine(folder, "replayed");
        var replayed = await Run("--headless", "--replay", recording, "--data-dir", replayFolder);
        // An ordinary run in the folder the replay used would be refused if the replay had left it
        // locked.
        var again = await Run("--headless", "--frames", "1", "--data-dir", replayFolder);

        // Ended ahead of the other checks, so that a failure in them leaves no copy playing.
        Assert.Equal(0, await Interrupt(holder));
        Assert.Equal((0, ""), (replayed.Code, replayed.Errors));
        Assert.Equal(0, again.Code);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(replayFolder), f => f.Contains("lock", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_a_display_a_window_is_not_tried_one_line_says_why_and_the_exit_code_is_1()
    {
        var unset = await ProgramRun.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, TimeSpan.FromMinutes(1), "--data-dir", Path.Combine(folder, "a"));
        // No --headless here, so the program wants a window, but the display it is told to use is
        // one it cannot reach.
        var unreachable = await ProgramRun.Run(new Dictionary<string, string?> { ["DISPLAY"] = ":97.5" }, TimeSpan.FromMinutes(1), "--data-dir", Path.Combine(folder, "b"));

        // Standard error is compared whole, so any further message from an attempt to open a
        // window would fail the test.
        Assert.Equal((1, "", DisplayCheck.NoDisplay + "\n"), unset);
        Assert.Equal((1, "", "No display: cannot reach the display :97.5; set DISPLAY, or run with --headless\n"), unreachable);
    }

    [Fact]
    public async Task A_malformed_language_setting_does_not_stop_the_program()
    {
        // Locale names use an underscore, as in de_DE, so both values are malformed. LC_ALL takes
        // precedence over LANG. Even a warning would fail the comparison below.
        var run = await ProgramRun.Run(new Dictionary<string, string?> { ["LANG"] = "de DE", ["LC_ALL"] = "tr TR" }, TimeSpan.FromMinutes(1), "--headless", "--frames", "30", "--data-dir", Path.Combine(folder, "lang"));

        Assert.Equal((0, "", ""), run);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public async Task A_termination_or_a_hang_up_ends_the_game_through_its_quit_path_saving_the_progress_and_exits_0(string signal)
    {
        var data = Path.Combine(folder, signal);
        // Started directly and not through ProgramRun, because the test needs the running process
        // to send it a signal. Without --frames only that signal ends the game.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Orchard.Desktop.dll"), "--headless", "--autoplay", "--seed", "2", "--data-dir", data })
        {
            start.ArgumentList.Add(arg);
        }

        using var run = Process.Start(start)!;
        // Both streams are drained while the game runs; a full pipe would block the child and it
        // would never exit.
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        // The one minute covers the wait for progress, the signal and the exit together. When it
        // runs out, the pending await throws.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        var analytics = Path.Combine(data, "analytics.jsonl");

        // Once a level has been won and the next begun, there is progress that only the quit path saves.
        while (!File.Exists(analytics) || !File.ReadAllText(analytics).Contains("Level001", StringComparison.Ordinal))
        {
            await Task.Delay(50, timeout.Token);
        }

        // Process.Kill sends a signal on Unix that a program cannot handle, so the kill command is
        // used to send one that leads to the quit path.
        using (var kill = Process.Start("kill", ["-" + signal, run.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync(timeout.Token);
        }

        await run.WaitForExitAsync(timeout.Token);
        Assert.Equal((0, ""), (run.ExitCode, await errors));
        _ = await output;
        var saved = SaveSystem.Decode(await File.ReadAllBytesAsync(Path.Combine(data, SaveSystem.FileName)), out _);
        // The comparison is false for null as well, so a save that does not decode fails here.
        Assert.True(saved?._level >= 1, $"saved level {saved?._level}");
    }

    // A headless copy that plays on in the data folder until interrupted, started once it holds the folder.
    private static async Task<Process> StartHolding(string data)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Orchard.Desktop.dll"), "--headless", "--autoplay", "--seed", "3", "--data-dir", data })
        {
            start.ArgumentList.Add(arg);
        }

        var copy = Process.Start(start)!;
        // Standard output is drained and dropped so that a full pipe cannot stall the copy.
        // Standard error is left for the caller to read.
        _ = copy.StandardOutput.ReadToEndAsync();
        // The log file is the sign that the copy is under way. HasExited ends the wait for a copy
        // that stops before writing one.
        while (!File.Exists(Path.Combine(data, "orchard.log")) && !copy.HasExited)
        {
            await Task.Delay(20);
        }

        await Task.Delay(200);
        return copy;
    }

    // Ends a copy through its quit path, as Ctrl+C does; its exit code.
    private static async Task<int> Interrupt(Process copy)
    {
        using (var interrupt = Process.Start("kill", ["-INT", copy.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await interrupt.WaitForExitAsync();
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        // A copy that ignores the interrupt makes this throw after a minute; ExitCode can be read
        // only once the process has ended.
        await copy.WaitForExitAsync(timeout.Token);
        return copy.ExitCode;
    }
}
