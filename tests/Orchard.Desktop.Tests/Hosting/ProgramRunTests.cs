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

    [Fact]
    public async Task Standard_output_stays_quiet_unless_verbose_problems_go_to_standard_error_and_the_log_file_keeps_everything()
    {
        var data = Path.Combine(folder, "data");

        var quiet = await Run("--headless", "--frames", "30", "--data-dir", data);
        var verbose = await Run("--headless", "--frames", "30", "--data-dir", data, "--verbose");
        await File.WriteAllTextAsync(Path.Combine(data, "preferences.json"), "{\"strings\": {\"Controls.Pause\": \"Nowhere\"}}");
        var warned = await Run("--headless", "--frames", "30", "--data-dir", data);

        Assert.Equal((0, "", ""), quiet);
        Assert.Equal((0, ""), (verbose.Code, verbose.Errors));
        Assert.Contains("[info] Loading Game State", verbose.Output, StringComparison.Ordinal);
        Assert.Equal((0, ""), (warned.Code, warned.Output));
        Assert.StartsWith("[warning] Preferences: \"Controls.Pause\" has \"Nowhere\"", warned.Errors, StringComparison.Ordinal);
        var log = await File.ReadAllTextAsync(Path.Combine(data, "orchard.log"));
        Assert.Equal(3, log.Split("[info] Loading Purchased Shop Items").Length - 1);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_used_leaves_the_game_playing_without_saving()
    {
        var file = Path.Combine(folder, "a-file");
        await File.WriteAllTextAsync(file, "mine");
        var fifo = Path.Combine(folder, "a-fifo");
        Fifo.Make(fifo);

        foreach (var path in new[] { file, fifo })
        {
            var (code, output, errors) = await Run("--headless", "--frames", "30", "--data-dir", path);

            Assert.Equal(0, code);
            Assert.Equal("", output);
            Assert.StartsWith($"[error] The data folder {path} cannot be used", errors, StringComparison.Ordinal);
            Assert.EndsWith("playing without saving.", errors.TrimEnd(), StringComparison.Ordinal);
        }

        Assert.Equal("mine", await File.ReadAllTextAsync(file));
    }

    [Fact]
    public async Task Without_a_display_a_window_is_not_tried_one_line_says_why_and_the_exit_code_is_1()
    {
        var unset = await ProgramRun.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, TimeSpan.FromMinutes(1), "--data-dir", Path.Combine(folder, "a"));
        var unreachable = await ProgramRun.Run(new Dictionary<string, string?> { ["DISPLAY"] = ":97.5" }, TimeSpan.FromMinutes(1), "--data-dir", Path.Combine(folder, "b"));

        Assert.Equal((1, "", DisplayCheck.NoDisplay + "\n"), unset);
        Assert.Equal((1, "", "No display: cannot reach the display :97.5; set DISPLAY, or run with --headless\n"), unreachable);
    }

    [Fact]
    public async Task A_malformed_language_setting_does_not_stop_the_program()
    {
        var run = await ProgramRun.Run(new Dictionary<string, string?> { ["LANG"] = "de DE", ["LC_ALL"] = "tr TR" }, TimeSpan.FromMinutes(1), "--headless", "--frames", "30", "--data-dir", Path.Combine(folder, "lang"));

        Assert.Equal((0, "", ""), run);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public async Task A_termination_or_a_hang_up_ends_the_game_through_its_quit_path_saving_the_progress_and_exits_0(string signal)
    {
        var data = Path.Combine(folder, signal);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Orchard.Desktop.dll"), "--headless", "--autoplay", "--seed", "2", "--data-dir", data })
        {
            start.ArgumentList.Add(arg);
        }

        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        var analytics = Path.Combine(data, "analytics.jsonl");

        // Once a level has been won and the next begun, there is progress that only the quit path saves.
        while (!File.Exists(analytics) || !File.ReadAllText(analytics).Contains("Level001", StringComparison.Ordinal))
        {
            await Task.Delay(50, timeout.Token);
        }

        using (var kill = Process.Start("kill", ["-" + signal, run.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync(timeout.Token);
        }

        await run.WaitForExitAsync(timeout.Token);
        Assert.Equal((0, ""), (run.ExitCode, await errors));
        _ = await output;
        var saved = SaveSystem.Decode(await File.ReadAllBytesAsync(Path.Combine(data, SaveSystem.FileName)), out _);
        Assert.True(saved?._level >= 1, $"saved level {saved?._level}");
    }
}
