using System.Diagnostics;
using System.Globalization;
using Orchard.Bench;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Game;
using Raylib_cs;

namespace Orchard.FrameBench;

/// <summary>
/// Resident memory. In a window: the game (its Release build, the built-in player, a minute at 60 frames a second)
/// against a bare Raylib-cs loop that draws the frame the game shows, with the same meshes, interface and picture
/// size, for the same minute, each in a process of its own, run in turn; the figure is each process's resident set
/// at the end. Headless: 1,000 levels played in this process, the resident set and the managed heap every 100.
/// </summary>
internal static class MemoryBench
{
    public const string BareChildArgument = "--bare-minute";
    private const int MinuteFrames = 3_600;
    private const int Rounds = 3;
    private const int Levels = 1_000;

    public static int Run(string? executable)
    {
        var game = executable ?? StartupBench.GameExecutable();
        if (game is null)
        {
            Console.Error.WriteLine("memory: build src/Orchard.Desktop in Release first (the benchmark's build does that).");
            return 1;
        }

        var ours = new double[Rounds];
        var bare = new double[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            var dataDir = Directory.CreateTempSubdirectory("orchard-memory-").FullName;
            try
            {
                string[] gameArgs = ["--autoplay", "--seed", "7", "--frames", MinuteFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir];
                if (r % 2 == 0)
                {
                    ours[r] = ResidentAtEnd(game, gameArgs);
                    bare[r] = ResidentAtEnd(Environment.ProcessPath!, [BareChildArgument]);
                }
                else
                {
                    bare[r] = ResidentAtEnd(Environment.ProcessPath!, [BareChildArgument]);
                    ours[r] = ResidentAtEnd(game, gameArgs);
                }
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }

        Console.WriteLine($"== resident memory after a minute in a window ({MinuteFrames} frames at 60 a second), {Rounds} rounds, processes in turn");
        Console.WriteLine($"game                               median {Paired.Median(ours),6:F1} MB ({string.Join(", ", ours.Select(v => v.ToString("F1", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"bare Raylib-cs loop, the same frame median {Paired.Median(bare),6:F1} MB ({string.Join(", ", bare.Select(v => v.ToString("F1", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"game / bare: {Paired.Median(ours) / Paired.Median(bare):F3}");
        Headless();
        return 0;
    }

    /// <summary>
    /// The bare child: builds the game's world only to find the frame it shows in play (a level under way, the built-in
    /// player walking), lets the world go, then draws that frame for a minute at 60 frames a second.
    /// </summary>
    public static int RunBareChild()
    {
        return WindowBench.InWindow((log, dataDir, viewport, target) =>
        {
            using var frame = new FrameRenderer(log);
            using var bare = new BareScene(frame.Resources, frame.Interface);
            CaptureInPlay(bare, log, dataDir, viewport, frame, target);
            GC.Collect();
            Raylib.SetTargetFPS(60);
            for (var i = 0; i < MinuteFrames; i++)
            {
                bare.Frame(target, viewport);
            }

            return 0;
        });
    }

    private static void CaptureInPlay(BareScene bare, Orchard.Runtime.Log log, string dataDir, PortraitViewport viewport, FrameRenderer frame, RenderTexture2D target)
    {
        var world = GameStart.CreateWorld(dataDir, seed: 7, log, autoplay: true);
        WindowBench.Size(world, viewport);
        for (var i = 0; i < 600; i++)
        {
            world.Step(SteadyPlay.FrameSeconds);
        }

        // Drawn once, so every mesh and picture of the frame is on the GPU for the bare loop to use.
        frame.Render(world, target);
        bare.Capture(world, viewport.PictureHeight);
    }

    /// <summary>Runs <paramref name="exe"/> to its end; its resident set in MB as last seen before it exited.</summary>
    private static double ResidentAtEnd(string exe, string[] arguments)
    {
        using var child = StartupBench.StartChild(exe, arguments, out var output);
        var status = $"/proc/{child.Id}/status";
        double last = 0;
        while (!child.HasExited)
        {
            last = Resident(status) ?? last;
            Thread.Sleep(100);
        }

        child.WaitForExit();
        return child.ExitCode == 0 && last > 0 ? last : throw new InvalidOperationException($"{exe} exited with {child.ExitCode}:\n{output.Result}");
    }

    private static double? Resident(string statusFile)
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
            // The process ended between the check and the read.
        }

        return null;
    }

    /// <summary>1,000 levels headless in this process: resident set and managed heap (after a full collection) every 100.</summary>
    private static void Headless()
    {
        Console.WriteLine($"== resident memory over {Levels} levels headless (the built-in player, a data folder as the program has), in this process");
        var dataDir = Directory.CreateTempSubdirectory("orchard-memory-").FullName;
        var world = GameStart.CreateWorld(dataDir, seed: 1, log: null, autoplay: true);
        var start = Stopwatch.StartNew();
        for (var next = 0; next <= Levels; next += 100)
        {
            while (GameManager.Instance.Level < next)
            {
                world.Step(SteadyPlay.FrameSeconds);
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var self = Process.GetCurrentProcess();
            Console.WriteLine($"level {next,5}: resident {self.WorkingSet64 / 1048576.0,6:F1} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0,5:F1} MB ({start.Elapsed.TotalSeconds:F0} s)");
        }

        world.Quit();
        Directory.Delete(dataDir, recursive: true);
    }
}
