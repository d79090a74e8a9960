namespace Orchard.Game;

/// <summary>
/// Keeps the records in memory, for runs without a data folder (or one that may not be written). A long run keeps
/// only its latest records, at most <see cref="Capacity"/>, so its memory stays flat however many levels it plays.
/// </summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public const int Capacity = 4096;

    private readonly List<AnalyticsRecord> records = [];

    /// <summary>The records in the order sent, the oldest dropped once there were more than <see cref="Capacity"/>.</summary>
    public IReadOnlyList<AnalyticsRecord> Records => records;

    public void Write(AnalyticsRecord record)
    {
        // The older half goes in one move, so dropping costs nothing per record.
        if (records.Count == Capacity)
        {
            records.RemoveRange(0, Capacity / 2);
        }

        records.Add(record);
    }
}
