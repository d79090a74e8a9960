using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The desktop build's app-events service: writes activations and events to an analytics sink. Like the hosted
/// service it finishes initialising only in a later frame, stepped by a routine of <paramref name="host"/>.
/// </summary>
public sealed class LocalAppEventsService(IAnalyticsSink sink, TimeProvider clock, Component host) : IAppEventsService
{
    private readonly List<Action> pendingCallbacks = [];

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        if (IsInitialized)
        {
            onInitialized();
            return;
        }

        pendingCallbacks.Add(onInitialized);
        if (pendingCallbacks.Count == 1 && host.StartRoutine(CompleteNextFrame()).IsNone)
        {
            // The host is inactive, so nothing would complete it: leave it to be asked again.
            pendingCallbacks.Clear();
        }
    }

    public void ActivateApp() => sink.Write(new AnalyticsRecord
    {
        Time = AnalyticsSinks.Timestamp(clock),
        Service = AnalyticsRecord.AppEventsService,
        Type = "activation",
    });

    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        // Dropped like the hosted service drops events sent before it is ready.
        if (!IsInitialized)
        {
            return;
        }

        sink.Write(new AnalyticsRecord
        {
            Time = AnalyticsSinks.Timestamp(clock),
            Service = AnalyticsRecord.AppEventsService,
            Type = "app-event",
            Name = name,
            Value = valueToSum,
            Parameters = parameters,
        });
    }

    private IEnumerator<Wait> CompleteNextFrame()
    {
        try
        {
            yield return Wait.NextFrame;
            IsInitialized = true;
            for (var i = 0; i < pendingCallbacks.Count; i++)
            {
                pendingCallbacks[i]();
            }
        }
        finally
        {
            // Stopped with its host before completing: a later Initialize starts over.
            pendingCallbacks.Clear();
        }
    }
}
