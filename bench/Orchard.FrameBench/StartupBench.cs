using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Orchard.Desktop.Hosting;
using Orchard.Desktop.Platform;
using Raylib_cs;

namespace Orchard.FrameBench;

/// <summary>
/// Process start to first frame shown: the game (its Release build, one frame, then its normal quit) against a
/// bare Raylib-cs program that opens the same window and shows one cleared frame. Runs are paired and their order
/// swapped every pair; both sides measure with the same clock from the process's start.
/// </summary>
internal static partial class StartupBench
{
    public const string BareChildArgument = "--bare-first-frame";
    private const int Pairs = 9;

    /// <summary>Compares <paramref name="executable"/> (by default the Release build of the program) with the bare program.</summary>
    public static int Run(string? executable = null)
    {
        var game = executable ?? GameExecutable();
        if (game is null)
        {
            Console.Error.WriteLine("startup: build src/Orchard.Desktop in Release first (the benchmark's build does that).");
            return 1;
        }

        var dataDir = Directory.CreateTempSubdirectory("orchard-start-").FullName;
        try
        {
            // One untimed run of each warms the file cache and the driver's shader cache, as any second start finds them.
            Game(game, dataDir);
            Bare();
            var bare = new double[Pairs];
            var ours = new double[Pairs];
            var ratios = new double[Pairs];
            for (var i = 0; i < Pairs; i++)
            {
                if (i % 2 == 0)
                {
                    bare[i] = Bare();
                    ours[i] = Game(game, dataDir);
                }
                else
                {
                    ours[i] = Game(game, dataDir);
                    bare[i] = Bare();
                }

                ratios[i] = ours[i] / bare[i];
            }

            Console.WriteLine($"== start to first frame, {Pairs} paired runs (the clock starts with the process)");
            Console.WriteLine($"bare Raylib-cs program  median {Paired.Median(bare),6:F0} ms  ({string.Join(", ", bare.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"game                    median {Paired.Median(ours),6:F0} ms  ({string.Join(", ", ours.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"game / bare: {Paired.Median(ours) / Paired.Median(bare):F3} (ratio of medians), {Paired.Median(ratios):F3} (median of paired ratios)");
            Console.WriteLine("(the bare program runs from this benchmark's own build, JIT-compiled: it has next to no code of its own; the game");
            Console.WriteLine(" runs as built, its Release build compiled ahead of time, with the start-up profile its warm-up run left in its data folder)");
            return 0;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// The bare program: the game's window flags and size, one cleared frame, its time printed. It sets no frame
    /// cap: with one, raylib sleeps out the rest of a 60 Hz frame after showing so quick a first frame, which the
    /// game's first frame, longer than that, never does.
    /// </summary>
    public static int RunBareChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowPicture.Flags);
        Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(ProcessClock.FirstFrameShown());
        Raylib.CloseWindow();
        return 0;
    }

    private static double Bare()
    {
        var output = RunChild(Environment.ProcessPath!, [BareChildArgument]);
        return Parse(output) ?? throw new InvalidOperationException("The bare program printed no first-frame line:\n" + output);
    }

    private static double Game(string exe, string dataDir)
    {
        var logFile = Path.Combine(dataDir, "orchard.log");
        File.Delete(logFile);
        var output = RunChild(exe, ["--data-dir", dataDir, "--frames", "1"]);
        var log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        return Parse(log) ?? throw new InvalidOperationException("The game logged no first-frame line:\n" + output + log);
    }

    internal static string RunChild(string exe, string[] arguments) => RunChild(exe, arguments, out _);

    /// <summary>Runs <paramref name="exe"/> to its end; its standard output and error together.</summary>
    internal static string RunChild(string exe, string[] arguments, out int exitCode)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        using var child = Process.Start(info)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        exitCode = child.ExitCode;
        return stdout.Result + stderr.Result;
    }

    private static double? Parse(string text)
    {
        var m = FirstFrame().Match(text);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The Release build of the game next to this benchmark's build tree.</summary>
    internal static string? GameExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orchard.slnx")))
            {
                var exe = Path.Combine(dir.FullName, "src", "Orchard.Desktop", "bin", "Release", "net10.0", "Orchard.Desktop");
                return File.Exists(exe) ? exe : null;
            }
        }

        return null;
    }

    [GeneratedRegex(@"First frame shown (\d+) ms after start")]
    private static partial Regex FirstFrame();
}
