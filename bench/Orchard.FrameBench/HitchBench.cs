using System.Diagnostics;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Game;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.FrameBench;

/// <summary>
/// Hitches in the window: the built-in player plays for a minute of frames (3,600, the world stepped 1/60 s a
/// frame, every frame drawn and presented, unthrottled), and the bare loop draws the frame the game shows in blocks
/// interleaved with the game's. Printed: each level change's longest frame (from a few frames before the new scene
/// to a second after) against the game's median frame, the 99th-percentile frame of each side, and how long the
/// longest frame of any stretch that long is on each side (the game's away from level changes), which is what the
/// driver's own stalls leave of the goal.
/// </summary>
internal static class HitchBench
{
    public const string ChildArgument = "--hitches-with-game-libraries";
    private const int Frames = 3_600;
    private const int Block = 60;
    private const int WarmUpFrames = 180;
    private const int Before = 5;
    private const int After = 60;

    /// <summary>
    /// Plays the minute in a process of its own that runs with the game's Release libraries, compiled ahead of time
    /// as a player gets them: in this process, JIT-compiled, the first level change would also pay for compiling the
    /// code it is the first to run.
    /// </summary>
    public static int Run()
    {
        if (StartupBench.GameExecutable() is not { } built)
        {
            Console.Error.WriteLine("hitches: build src/Orchard.Desktop in Release first (the benchmark runs with its libraries).");
            return 1;
        }

        var folder = StartupBench.AnchorFolder(built);
        try
        {
            var output = StartupBench.RunChild(Path.Combine(folder, Path.GetFileName(Environment.ProcessPath!)), [ChildArgument], out var exitCode);
            Console.Write(output);
            return exitCode;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The minute of play and the bare loop's frames beside it, in this process.</summary>
    public static int RunChild()
    {
        return WindowBench.InWindow((log, dataDir, viewport, target) =>
        {
            // The player's files are flushed beside the frames, as the window host does.
            using var files = new OrderedFileWriter(log);
            var world = GameStart.CreateWorld(new WorldOptions { DataPath = dataDir, Seed = 7, Log = log, FileWriter = files }, autoplay: true);
            WindowBench.Size(world, viewport);
            using var frame = new FrameRenderer(log);
            using var bare = new BareScene(frame.Resources, frame.Interface);
            var stepMs = 0.0;
            var renderMs = 0.0;
            void GameFrame()
            {
                var s = Stopwatch.GetTimestamp();
                world.Step(1.0 / 60.0);
                stepMs = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                s = Stopwatch.GetTimestamp();
                frame.Render(world, target);
                renderMs = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                Raylib.BeginDrawing();
                WindowPicture.Show(target, viewport);
                Raylib.EndDrawing();
            }

            for (var i = 0; i < WarmUpFrames; i++)
            {
                GameFrame();
            }

            var game = new double[Frames];
            var steps = new double[Frames];
            var renders = new double[Frames];
            var bareTimes = new List<double>(Frames);
            var changes = new List<int>();
            var level = LevelManager.Instance;
            for (var f = 0; f < Frames; f++)
            {
                if (f % Block == 0)
                {
                    bare.Capture(world, viewport.PictureHeight);
                    for (var b = 0; b < Block; b++)
                    {
                        var s = Stopwatch.GetTimestamp();
                        bare.Frame(target, viewport);
                        bareTimes.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
                    }
                }

                var start = Stopwatch.GetTimestamp();
                GameFrame();
                game[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                (steps[f], renders[f]) = (stepMs, renderMs);
                if (!ReferenceEquals(level, LevelManager.Instance))
                {
                    level = LevelManager.Instance;
                    changes.Add(f);
                }
            }

            var median = Paired.Median(game);
            var bareMedian = Paired.Median([.. bareTimes]);
            Console.WriteLine($"== hitches, picture {viewport.PictureWidth}x{viewport.PictureHeight}: {Frames} game frames (a minute of play), the bare loop's in blocks of {Block} between them");
            Console.WriteLine($"median frame: game {median:F2} ms (logic {Paired.Median(steps):F2}, render {Paired.Median(renders):F2}), bare loop {bareMedian:F2} ms");
            Console.WriteLine($"99th percentile: game {Percentile(game, 0.99):F2} ms, bare loop {Percentile([.. bareTimes], 0.99):F2} ms, " +
                $"game / bare {Percentile(game, 0.99) / Percentile([.. bareTimes], 0.99):F3}");
            Console.WriteLine($"longest frame: game {game.Max():F2} ms, bare loop {bareTimes.Max():F2} ms");

            // What any stretch as long as a level change's holds, to tell the change's own cost from the driver's stalls.
            var stretch = Before + After;
            var bareStretches = LongestPerStretch([.. bareTimes], stretch, skip: []);
            var quietStretches = LongestPerStretch(game, stretch, skip: [.. changes.Select(c => (c - Before, c + After))]);
            Console.WriteLine($"longest frame of a stretch of {stretch} frames, over its median frame: bare loop {Paired.Median(bareStretches) / bareMedian:F2}x in the median stretch, " +
                $"{bareStretches.Count(m => m > 2 * bareMedian)} of {bareStretches.Length} stretches over 2x; game away from level changes {Paired.Median(quietStretches) / median:F2}x, " +
                $"{quietStretches.Count(m => m > 2 * median)} of {quietStretches.Length} over 2x");
            foreach (var c in changes)
            {
                var from = Math.Max(0, c - Before);
                var to = Math.Min(Frames, c + After);
                var worst = from;
                for (var f = from; f < to; f++)
                {
                    worst = game[f] > game[worst] ? f : worst;
                }

                Console.WriteLine($"level change at frame {c,4}: longest frame {game[worst],6:F2} ms ({worst - c:+0;-0} frames from it), {game[worst] / median:F2}x the median; " +
                    $"the frame of the change {game[c]:F2} ms (logic {steps[c]:F2}, render {renders[c]:F2}), the longest's logic {steps[worst]:F2}, render {renders[worst]:F2}");
            }

            return 0;
        });
    }

    /// <summary>The longest frame of each run of <paramref name="length"/> frames in turn, leaving out runs that overlap <paramref name="skip"/>.</summary>
    private static double[] LongestPerStretch(double[] frames, int length, (int From, int To)[] skip)
    {
        var longest = new List<double>();
        for (var from = 0; from + length <= frames.Length; from += length)
        {
            if (!skip.Any(s => from < s.To && s.From < from + length))
            {
                longest.Add(frames.AsSpan(from, length).ToArray().Max());
            }
        }

        return [.. longest];
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}
