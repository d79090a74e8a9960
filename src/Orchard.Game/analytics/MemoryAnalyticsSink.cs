namespace Orchard.Game;

/// <summary>Keeps the records in memory, for runs without a data folder.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsRecord> records = [];

    public IReadOnlyList<AnalyticsRecord> Records => records;

    public void Write(AnalyticsRecord record) => records.Add(record);
}
