/*
 * Overfills MemoryAnalyticsSink to just over three times its capacity, checking the bound after
 * every write, and then that the numbered records left run without a gap up to the newest.
 */
namespace Orchard.Game.Tests;

public sealed class MemoryAnalyticsSinkTests
{
    [Fact]
    public void A_long_run_keeps_its_latest_records_in_order_and_never_more_than_the_capacity()
    {
        var sink = new MemoryAnalyticsSink();
        var sent = (3 * MemoryAnalyticsSink.Capacity) + 7;
        for (var i = 0; i < sent; i++)
        {
            sink.Write(new AnalyticsRecord { Time = "t", Service = AnalyticsRecord.ProgressionService, Type = "design", Value = i });
            Assert.InRange(sink.Records.Count, 1, MemoryAnalyticsSink.Capacity);
        }

        var kept = sink.Records.Select(r => (int)r.Value!.Value).ToArray();
        Assert.Equal(sent - 1, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
        // Old records may go in batches, but half the capacity must survive.
        Assert.True(kept.Length >= MemoryAnalyticsSink.Capacity / 2);
    }
}
