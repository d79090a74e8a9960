/*
 * Turns the program's arguments into HostOptions or an exit code. Parse declares the options with
 * their own checks, adds one check across options, and then reads the arguments. Errors are
 * printed and end in UsageError before anything is invoked; otherwise invoking runs an action that
 * fills a captured local with the options. Help and version give exit code 0 with null Options, so
 * a caller must test Options and not the code alone.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Orchard.Desktop.Hosting;

/// <summary>The outcome of reading the command line: options to run with, or an exit code to leave with.</summary>
public readonly record struct CommandLineOutcome(HostOptions? Options, int ExitCode);

/// <summary>Parses the program's command line; bad options and values end with exit code 2.</summary>
public static class HostCommandLine
{
    public const int UsageError = 2;

    // "@name" is an argument like any other: reading it as a file of arguments would let "@/dev/zero" never end.
    private static readonly ParserConfiguration NoResponseFiles = new() { ResponseFileTokenReplacer = null };

    public static CommandLineOutcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        // A player's start names no option, and every option's default is what it means: there is nothing for the
        // parser to read, and building it would cost that start about 20 ms.
        if (args.Length == 0)
        {
            return new CommandLineOutcome(new HostOptions(), 0);
        }

        var dataDir = new Option<string>("--data-dir")
        {
            Description = "The persistent data folder (default: the per-user data folder of the OS).",
            HelpName = "DIR",
        };
        dataDir.Validators.Add(NotBlank);
        var headless = new Option<bool>("--headless") { Description = "No window: step frames of 1/60 s as fast as possible." };
        // Left out, this stays null, which means no limit; 0 is accepted and is a limit of no
        // frames.
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after N frames through the normal quit path (progress is saved).",
            HelpName = "N",
            CustomParser = result => WholeNumber(result, "--frames", min: 0),
        };
        // The lowest int as minimum lets negative seeds through, so only text that is not an int
        // is refused.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the shared random source.",
            HelpName = "N",
            CustomParser = result => WholeNumber(result, "--seed", min: int.MinValue),
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays through the input layer." };
        var screenshot = new Option<string>("--screenshot")
        {
            Description = "In a window, write the last frame to FILE as PNG before quitting.",
            HelpName = "FILE",
        };
        screenshot.Validators.Add(NotBlank);
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on standard output, not only warnings and errors." };
        var record = new Option<string>("--record")
        {
            Description = "Write every frame's input and frame time, the seed and the player's starting files to FILE, for a replay.",
            HelpName = "FILE",
        };
        record.Validators.Add(NotBlank);
        var replay = new Option<string>("--replay")
        {
            Description = "Play back a game recorded with --record (in a fresh temporary data folder unless --data-dir names an empty one).",
            HelpName = "FILE",
        };
        replay.Validators.Add(NotBlank);

        var root = new RootCommand("Orchard: carry the asked fruit to the basket before the time runs out.")
        {
            dataDir, headless, frames, seed, autoplay, screenshot, verbose, record, replay,
        };
        root.Validators.Add(result =>
        {
            // A result can exist for an option nobody typed, holding its default. Only one that is
            // not implicit was given on the command line.
            if (result.GetResult(replay) is not { Implicit: false })
            {
                return;
            }

            // The recording brings its own input and seed.
            foreach (var other in new Option[] { record, autoplay, seed })
            {
                // Each clash adds its own error: --replay with both --record and --seed reports
                // two.
                if (result.GetResult(other) is { Implicit: false })
                {
                    result.AddError($"--replay plays a recorded game; it cannot be used with {other.Name}.");
                }
            }
        });

        // Set only by the action below, so it is still null after Invoke if the action did not
        // run.
        HostOptions? options = null;
        root.SetAction(result =>
        {
            // The first seven arguments follow the order of the record's parameters. The last two
            // are named because DataReadOnly comes before them and is left at its default for the
            // host to set.
            options = new HostOptions(
                result.GetValue(dataDir),
                result.GetValue(headless),
                result.GetValue(frames),
                result.GetValue(seed),
                result.GetValue(autoplay),
                result.GetValue(screenshot),
                result.GetValue(verbose),
                RecordPath: result.GetValue(record),
                ReplayPath: result.GetValue(replay));
            return 0;
        });

        var parsed = root.Parse(args, NoResponseFiles);
        if (parsed.Errors.Count > 0)
        {
            // All problems are listed, so several mistakes can be corrected in one go.
            foreach (var problem in parsed.Errors)
            {
                error.WriteLine(problem.Message);
            }

            error.WriteLine("Run with --help to see the options.");
            return new CommandLineOutcome(null, UsageError);
        }

        // Help and version print and return here without running the action.
        var code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return new CommandLineOutcome(code == 0 ? options : null, code);
    }

    /// <summary>
    /// Reads an option's value as an int of at least min. A null returned after AddError is not
    /// taken for an option left out, because the error makes Parse stop before the options are
    /// built.
    /// </summary>
    private static int? WholeNumber(ArgumentResult result, string name, int min)
    {
        // Anything but exactly one token becomes empty text, which fails the parse below and is
        // reported like any other bad value.
        var text = result.Tokens is [{ } token] ? token.Value : "";
        // Only digits with an optional leading sign pass, whatever the system's culture: "-5"
        // does, while "1.5", "1,000" and " 5" do not. A number too large for int, such as
        // 3000000000, fails here with the same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"{name} needs a whole number, not '{text}'.");
            return null;
        }

        if (value < min)
        {
            result.AddError($"{name} must be {min} or more.");
            return null;
        }

        return value;
    }

    /// <summary>
    /// An empty or blank argument is still a string to the parser, so the options that take a path
    /// refuse it here.
    /// </summary>
    private static void NotBlank(OptionResult result)
    {
        if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string>()))
        {
            result.AddError($"{result.Option.Name} needs a non-empty value.");
        }
    }
}
