using BenchmarkDotNet.Attributes;
using Orchard.Runtime;

namespace Orchard.Bench;

/// <summary>A level's steady frame played plainly and while it is recorded: what recording adds, and that it allocates nothing.</summary>
[MemoryDiagnoser]
public class RecordingBenchmarks
{
    private World world = null!;
    private FrameFeed feed = null!;
    private string folder = null!;

    [GlobalSetup(Target = nameof(Plain))]
    public void SetupPlain() => Setup(new FrameFeed(1));

    [GlobalSetup(Target = nameof(Recorded))]
    public void SetupRecorded()
    {
        folder = Directory.CreateTempSubdirectory("orchard-bench-").FullName;
        var start = RecordingStart.Capture("bench", 1, dataFolder: null, readOnly: false, [], TimeProvider.System);
        Setup(RecordingFeed.Start(Path.Combine(folder, "bench.replay"), start, new Log()));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        feed.Dispose();
        if (folder is not null)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public void Plain() => feed.PlayFrame(world, SteadyPlay.FrameSeconds);

    [Benchmark]
    public void Recorded() => feed.PlayFrame(world, SteadyPlay.FrameSeconds);

    // One game world per process: the game's long-lived components keep one instance each.
    private void Setup(FrameFeed chosen)
    {
        feed = chosen;
        world = SteadyPlay.WalkingIntoTheFence(new World(feed.Configure(new WorldOptions())), level: 5);
    }
}
