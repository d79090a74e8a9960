using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The desktop build's progression service: writes each event to an analytics sink.</summary>
public sealed class LocalProgressionService(IAnalyticsSink sink, TimeProvider clock, Log log) : IProgressionService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        Write("progression", progression, status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            _ => "fail",
        });

    public void DesignEvent(string eventName) => Write("design", eventName, null);

    private void Write(string type, string name, string? status)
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
        });
    }
}
