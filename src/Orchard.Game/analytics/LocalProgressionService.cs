using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The desktop build's progression service: writes each event to an analytics sink.</summary>
public sealed class LocalProgressionService(IAnalyticsSink sink, TimeProvider clock, Log log) : IProgressionService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        if (!Ready(progression))
        {
            return;
        }

        sink.Write(new AnalyticsRecord
        {
            Time = AnalyticsSinks.Timestamp(clock),
            Service = AnalyticsRecord.ProgressionService,
            Type = "progression",
            Status = status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                _ => "fail",
            },
            Name = progression,
        });
    }

    public void DesignEvent(string eventName)
    {
        if (!Ready(eventName))
        {
            return;
        }

        sink.Write(new AnalyticsRecord
        {
            Time = AnalyticsSinks.Timestamp(clock),
            Service = AnalyticsRecord.ProgressionService,
            Type = "design",
            Name = eventName,
        });
    }

    // An uninitialised service refuses events, as the hosted one does; say so rather than lose them unseen.
    private bool Ready(string eventName)
    {
        if (!IsInitialized)
        {
            log.Warning("Progression service not initialised; dropped event " + eventName);
        }

        return IsInitialized;
    }
}
