/*
 * Turns progression and design events into timestamped records for the sink it is given. Every
 * public event method goes through one private Write, which drops the event with a warning until
 * Initialize has been called. Initialize takes effect at once, so events may follow it directly.
 */
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The desktop build's progression service: writes each event to an analytics sink.</summary>
public sealed class LocalProgressionService(IAnalyticsSink sink, TimeProvider clock, Log log) : IProgressionService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    /// <summary>
    /// Any status other than Start or Complete is recorded as "fail".
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        Write("progression", progression, status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            _ => "fail",
        });

    public void DesignEvent(string eventName) => Write("design", eventName, null);

    /// <summary>
    /// A coin event of 5 from "chest", say, becomes name "Coins:chest", value 5, with the fields as
    /// the record's parameters.
    /// </summary>
    public void DesignEvent(string eventName, double value, IReadOnlyDictionary<string, object> fields) =>
        Write("design", eventName, null, value, fields);

    private void Write(string type, string name, string? status, double? value = null, IReadOnlyDictionary<string, object>? fields = null)
    {
        // An uninitialised service refuses events, as the hosted one does; say so rather than lose them unseen.
        if (!IsInitialized)
        {
            log.Warning("Progression service not initialised; dropped event " + name);
            return;
        }

        sink.Write(new AnalyticsRecord
        {
            Time = AnalyticsSinks.Timestamp(clock),
            Service = AnalyticsRecord.ProgressionService,
            Type = type,
            Status = status,
            Name = name,
            Value = value,
            Parameters = fields,
        });
    }
}
