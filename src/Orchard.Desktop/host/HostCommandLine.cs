/*
 * Turns the argument array into either options to run with or an exit code. Parse declares the
 * options and their validators, then parses, and only when there are no errors invokes the root
 * command, whose action does nothing but capture the values in a local. All text goes to the two
 * writers passed in.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Orchard.Desktop;

/// <summary>The outcome of reading the command line: options to run with, or an exit code to leave with.</summary>
public readonly record struct CommandLineOutcome(HostOptions? Options, int ExitCode);

/// <summary>Parses the program's command line; bad options and values end with exit code 2.</summary>
public static class HostCommandLine
{
    public const int UsageError = 2;

    public static CommandLineOutcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "The persistent data folder (default: the per-user data folder of the OS).",
            HelpName = "DIR",
        };
        // Runs during parsing and only when the option is given, so leaving it out is valid and
        // yields null.
        dataDir.Validators.Add(NotBlank);
        var headless = new Option<bool>("--headless") { Description = "No window: step frames of 1/60 s as fast as possible." };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after N frames through the normal quit path (progress is saved).",
            HelpName = "N",
        };
        frames.Validators.Add(result =>
        {
            // A null compares false with 0, so only an actual negative number is refused; 0
            // passes.
            if (result.GetValueOrDefault<int?>() < 0)
            {
                result.AddError("--frames must be 0 or more.");
            }
        });
        var seed = new Option<int?>("--seed") { Description = "Seed of the shared random source.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player plays through the input layer." };
        var screenshot = new Option<string>("--screenshot")
        {
            Description = "In a window, write the last frame to FILE as PNG before quitting.",
            HelpName = "FILE",
        };
        screenshot.Validators.Add(NotBlank);

        var root = new RootCommand("Orchard: carry the asked fruit to the basket before the time runs out.")
        {
            dataDir, headless, frames, seed, autoplay, screenshot,
        };

        // Stays null unless the action runs, which is what tells a real run from help or version,
        // since those also end with code 0.
        HostOptions? options = null;
        root.SetAction(result =>
        {
            // Arguments go by position, and several share a type (frames and seed, headless and
            // autoplay), so a swapped pair would still compile.
            options = new HostOptions(
                result.GetValue(dataDir),
                result.GetValue(headless),
                result.GetValue(frames),
                result.GetValue(seed),
                result.GetValue(autoplay),
                result.GetValue(screenshot));
            return 0;
        });

        var parsed = root.Parse(args);
        // Checked before Invoke, which would otherwise print the library's own error report and
        // return its code instead of UsageError.
        if (parsed.Errors.Count > 0)
        {
            foreach (var problem in parsed.Errors)
            {
                error.WriteLine(problem.Message);
            }

            error.WriteLine("Run with --help to see the options.");
            return new CommandLineOutcome(null, UsageError);
        }

        // Help and version print and return here without running the action.
        var code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        // A non-zero code drops the options, so a caller never receives options together with a
        // failure.
        return new CommandLineOutcome(code == 0 ? options : null, code);
    }

    /// <summary>
    /// Refuses empty and all-space values alike: --data-dir "  " reports "--data-dir needs a
    /// non-empty value."
    /// </summary>
    private static void NotBlank(OptionResult result)
    {
        if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string>()))
        {
            result.AddError($"{result.Option.Name} needs a non-empty value.");
        }
    }
}
