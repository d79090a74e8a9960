using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Reports app activation (on first enable and on every resume) and the level events to the app-events service.
/// </summary>
public sealed class AppEventsManager : Component
{
    public const string LevelParameter = "level";

    private bool enabledOnce;

    public static AppEventsManager Instance => Services.OfCurrentWorld<AppEventsManager>()!;

    /// <summary>The service events go to; the local sink of the world unless set before the component is enabled.</summary>
    public IAppEventsService? Service { get; set; }

    /// <summary>Sends <paramref name="logType"/> with the level as its one parameter; dropped while the service is not ready.</summary>
    public void LogEvent(string logType, int level)
    {
        var service = ResolvedService;
        if (!service.IsInitialized)
        {
            return;
        }

        service.LogAppEvent(logType, null, new Dictionary<string, object>(1) { [LevelParameter] = level });
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.LongLived);

    protected override void OnActivated()
    {
        if (enabledOnce)
        {
            return;
        }

        enabledOnce = true;
        ActivateOrInitialize();
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (!paused)
        {
            ActivateOrInitialize();
        }
    }

    private IAppEventsService ResolvedService =>
        Service ??= new LocalAppEventsService(AnalyticsSinks.For(World), World.WallClock, this);

    private void ActivateOrInitialize()
    {
        var service = ResolvedService;
        if (service.IsInitialized)
        {
            service.ActivateApp();
        }
        else
        {
            service.Initialize(service.ActivateApp);
        }
    }
}
