namespace Orchard.Game;

/// <summary>The app-events service: initialisation, app activation and named events with parameters.</summary>
public interface IAppEventsService
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitialized"/> runs once it has completed.</summary>
    void Initialize(Action onInitialized);

    void ActivateApp();

    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
