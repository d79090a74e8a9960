using System.Diagnostics;
using System.Globalization;
using Orchard.Bench;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.FrameBench;

/// <summary>
/// Whole levels headless, as a user of the simulator meets them: the program started with
/// <c>--headless --autoplay --seed 1</c> for 6,000 and for 39,000 frames, each in a fresh data folder. The short
/// run is a fresh process's speed (start-up and JIT included); the difference between the two, per 6,600 frames
/// (110 s of play, level changes and all), is the speed once the JIT is warm. Builds are interleaved run by run.
/// Then, in this process, where a warm run's time goes.
/// </summary>
internal static class LevelsBench
{
    private const int ShortFrames = 6_000;
    private const int LongFrames = 39_000;
    private const int PerFrames = 6_600;
    private const int Rounds = 7;

    /// <summary>Times the builds in <paramref name="executables"/> (by default this tree's Release build), then the breakdown.</summary>
    public static int Run(IReadOnlyList<string> executables)
    {
        var builds = executables.Count > 0 ? executables : StartupBench.GameExecutable() is { } own ? [own] : [];
        if (builds.Count == 0)
        {
            Console.Error.WriteLine("levels: build src/Orchard.Desktop in Release first (the benchmark's build does that).");
            return 1;
        }

        var fresh = builds.Select(_ => new double[Rounds]).ToArray();
        var warm = builds.Select(_ => new double[Rounds]).ToArray();
        for (var r = 0; r < Rounds; r++)
        {
            for (var k = 0; k < builds.Count; k++)
            {
                var b = r % 2 == 0 ? k : builds.Count - 1 - k;
                var first = r % 2 == 0 ? ShortFrames : LongFrames;
                var a = Play(builds[b], first);
                var c = Play(builds[b], first == ShortFrames ? LongFrames : ShortFrames);
                var (shortRun, longRun) = first == ShortFrames ? (a, c) : (c, a);
                fresh[b][r] = shortRun;
                warm[b][r] = (longRun - shortRun) * PerFrames / (LongFrames - ShortFrames);
            }
        }

        Console.WriteLine($"== whole levels headless (--headless --autoplay --seed 1), {Rounds} rounds, builds and run lengths interleaved");
        Console.WriteLine($"fresh process: {ShortFrames} frames ({ShortFrames / 60} s of play) from process start to exit; warm: ({LongFrames} - {ShortFrames} frames) per {PerFrames} ({PerFrames / 60} s)");
        for (var b = 0; b < builds.Count; b++)
        {
            var f = Paired.Median(fresh[b]);
            var w = Paired.Median(warm[b]);
            Console.WriteLine($"{builds[b]}");
            Console.WriteLine($"  fresh {f,6:F0} ms = {ShortFrames / 60.0 * 1000 / f,6:F1}x real time   warm {w,6:F1} ms = {PerFrames / 60.0 * 1000 / w,6:F1}x real time");
        }

        Breakdown();
        return 0;
    }

    /// <summary>Wall time of one run of <paramref name="frames"/> frames of <paramref name="exe"/>.</summary>
    private static double Play(string exe, int frames)
    {
        var dataDir = Directory.CreateTempSubdirectory("orchard-levels-").FullName;
        try
        {
            var start = Stopwatch.GetTimestamp();
            var output = StartupBench.RunChild(exe, ["--headless", "--autoplay", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir], out var exitCode);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            return exitCode == 0 ? elapsed : throw new InvalidOperationException($"{exe} exited with {exitCode}:\n{output}");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// A warm run of <see cref="LongFrames"/> frames in this process, split into the frames that change level (the
    /// scene load and build), the built-in player's share of the others, and what the player's files cost the frames
    /// (the same run without a data folder): flushed beside the frames as the program does, and each replaced before
    /// the frame goes on. Each variant runs once untimed, then three times interleaved.
    /// </summary>
    private static void Breakdown()
    {
        Files[] variants = [Files.Queued, Files.AtOnce, Files.None];
        var runs = variants.Select(_ => new List<Split>()).ToArray();
        foreach (var v in variants)
        {
            Measure(v);
        }

        for (var i = 0; i < 3; i++)
        {
            for (var v = 0; v < variants.Length; v++)
            {
                runs[v].Add(Measure(variants[v]));
            }
        }

        var (queued, atOnce, none) = (Split.Median(runs[0]), Split.Median(runs[1]), Split.Median(runs[2]));
        Console.WriteLine($"== where a warm run of {LongFrames} frames goes, in this process (median of 3; a frame that changes level is one whose level manager is new)");
        Console.WriteLine($"with the data folder, its files flushed beside the frames (as the program runs): {queued}");
        Console.WriteLine($"with the data folder, each file replaced before the frame goes on:             {atOnce}");
        Console.WriteLine($"without a data folder:                                                         {none}");
        Console.WriteLine($"the player's files (save, preferences, analytics, log) cost the frames {queued.Total - none.Total:F0} ms, {(queued.Total - none.Total) / queued.Total:P0} of the run " +
            $"(replaced before the frame goes on: {atOnce.Total - none.Total:F0} ms, {(atOnce.Total - none.Total) / atOnce.Total:P0})");
    }

    private static Split Measure(Files files)
    {
        var dataDir = Directory.CreateTempSubdirectory("orchard-levels-").FullName;
        var log = new Log();
        using var file = new FileLogSink(Path.Combine(dataDir, "orchard.log"));
        if (files != Files.None)
        {
            log.AddSink(file);
        }

        var writer = files == Files.Queued ? new OrderedFileWriter(log) : null;
        try
        {
            var world = GameStart.CreateWorld(new WorldOptions { DataPath = files == Files.None ? null : dataDir, Seed = 1, Log = log, FileWriter = writer, Unseen = true }, autoplay: true);
            var player = new TimedInput(world.Input.Source!);
            world.Input.Source = player;
            double total = 0, changes = 0;
            var levels = 0;
            LevelManager? level = null;
            for (var f = 0; f < LongFrames; f++)
            {
                var start = Stopwatch.GetTimestamp();
                world.Step(SteadyPlay.FrameSeconds);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                total += ms;
                if (!ReferenceEquals(level, LevelManager.Instance))
                {
                    level = LevelManager.Instance;
                    changes += ms;
                    levels++;
                }
            }

            world.Quit();
            return new Split(total, changes, levels, player.Milliseconds);
        }
        finally
        {
            writer?.Dispose();
            log.RemoveSink(file);
            file.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private enum Files
    {
        Queued,
        AtOnce,
        None,
    }

    private readonly record struct Split(double Total, double LevelChanges, int Levels, double Player)
    {
        public static Split Median(List<Split> runs) => new(
            Paired.Median([.. runs.Select(r => r.Total)]),
            Paired.Median([.. runs.Select(r => r.LevelChanges)]),
            runs[0].Levels,
            Paired.Median([.. runs.Select(r => r.Player)]));

        public override string ToString() =>
            $"{Total,6:F0} ms in all ({Total * 1000 / LongFrames:F1} us a frame); {Levels} level changes {LevelChanges,5:F1} ms " +
            $"({LevelChanges / Levels:F2} ms each); built-in player {Player,5:F1} ms; the rest of the frames {Total - LevelChanges - Player,6:F0} ms";
    }

    /// <summary>The built-in player, with the time it takes to decide kept.</summary>
    private sealed class TimedInput(IInputSource inner) : IInputSource
    {
        public double Milliseconds { get; private set; }

        public void Read(InputFrame frame, World world)
        {
            var start = Stopwatch.GetTimestamp();
            inner.Read(frame, world);
            Milliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
}
