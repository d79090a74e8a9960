using System.Globalization;
using System.Runtime.CompilerServices;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>One analytics sink per world, shared by both services so their events keep one order.</summary>
public static class AnalyticsSinks
{
    private static readonly ConditionalWeakTable<World, IAnalyticsSink> Sinks = [];

    /// <summary>"analytics.jsonl" in the world's data folder, or an in-memory sink when it has none or may not write it.</summary>
    public static IAnalyticsSink For(World world) =>
        Sinks.GetValue(world, static w => w.DataPath is { } folder && !w.DataReadOnly
            ? new JsonlAnalyticsSink(System.IO.Path.Combine(folder, JsonlAnalyticsSink.FileName), w.Log)
            : new MemoryAnalyticsSink());

    /// <summary>ISO 8601 UTC text for a record's time.</summary>
    internal static string Timestamp(TimeProvider clock) =>
        WallTime.WithinCalendar(clock.GetUtcNow().UtcDateTime).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
