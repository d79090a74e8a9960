/*
 * Checks how HostCommandLine.Parse turns arguments into a CommandLineOutcome, a pair of options
 * and exit code. Options are present only when the game should run: a bad line gives null with 2,
 * and help gives null with 0. String writers stand in for the console, so the tests can also tell
 * which stream a message went to.
 */
using Orchard.Desktop.Hosting;

namespace Orchard.Desktop.Tests;

public sealed class HostCommandLineTests
{
    /// <summary>
    /// Each row is compared with a whole HostOptions, so an option missing from the arguments must
    /// come out at its default. Seed may be negative, and zero frames is a valid count although -1
    /// is refused.
    /// </summary>
    public static TheoryData<string[], HostOptions> Accepted => new()
    {
        { [], new HostOptions() },
        { ["--headless", "--frames", "120", "--data-dir", "/tmp/d"], new HostOptions("/tmp/d", Headless: true, Frames: 120) },
        { ["--seed", "-7", "--autoplay", "--screenshot", "shot.png"], new HostOptions(Seed: -7, Autoplay: true, ScreenshotPath: "shot.png") },
        { ["--frames", "0"], new HostOptions(Frames: 0) },
        { ["--verbose"], new HostOptions(Verbose: true) },
        { ["--record", "bug.replay", "--autoplay", "--seed", "4"], new HostOptions(Seed: 4, Autoplay: true, RecordPath: "bug.replay") },
        { ["--replay", "bug.replay", "--headless", "--frames", "9"], new HostOptions(Headless: true, Frames: 9, ReplayPath: "bug.replay") },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Good_command_lines_give_their_options(string[] args, HostOptions expected)
    {
        var outcome = HostCommandLine.Parse(args, new StringWriter(), new StringWriter());

        Assert.Equal(new CommandLineOutcome(expected, 0), outcome);
    }

    /// <summary>
    /// The rows cover an unknown option, values that are malformed, out of range, missing or blank,
    /// and a stray word. The last three show that --replay excludes --record, --autoplay and
    /// --seed, although it goes together with --headless and --frames.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--data-dir", " ")]
    [InlineData("extra")]
    [InlineData("--record", "")]
    [InlineData("--replay", "bug.replay", "--record", "other.replay")]
    [InlineData("--replay", "bug.replay", "--autoplay")]
    [InlineData("--replay", "bug.replay", "--seed", "1")]
    public void Bad_command_lines_explain_on_stderr_and_exit_with_2(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var outcome = HostCommandLine.Parse(args, output, error);

        Assert.Equal(new CommandLineOutcome(null, 2), outcome);
        // The wording is left free, but it has to point to --help.
        Assert.Contains("--help", error.ToString(), StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Help_prints_every_option_and_runs_nothing()
    {
        var output = new StringWriter();

        var outcome = HostCommandLine.Parse(["--help"], output, new StringWriter());

        Assert.Equal(new CommandLineOutcome(null, 0), outcome);
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--seed", "--autoplay", "--screenshot", "--verbose", "--record", "--replay" })
        {
            Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task An_at_sign_names_nothing_to_read_arguments_from()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The file holds a valid option, so reading it as arguments would give an outcome
            // other than the plain path expected below.
            await File.WriteAllTextAsync(file, "--headless");

            var named = HostCommandLine.Parse(["--data-dir", "@" + file], new StringWriter(), new StringWriter());
            // Reading "@/dev/zero" as a file of arguments never ends; the time-out turns that into a failure.
            var endless = await Task.Run(() => HostCommandLine.Parse(["--screenshot", "@/dev/zero"], new StringWriter(), new StringWriter()))
                .WaitAsync(TimeSpan.FromSeconds(20));

            Assert.Equal(new CommandLineOutcome(new HostOptions("@" + file), 0), named);
            Assert.Equal(new CommandLineOutcome(new HostOptions(ScreenshotPath: "@/dev/zero"), 0), endless);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
