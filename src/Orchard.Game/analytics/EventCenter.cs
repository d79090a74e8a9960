using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The event hub: hears scene changes and level results, logs them, reports them to both analytics adapters and
/// drives what follows. Results carry the level just played, read before the game manager moves on.
/// </summary>
public sealed class EventCenter : Component
{
    public const string LevelStartedEvent = "LevelStarted:";
    public const string LevelCompletedEvent = "LevelCompleted:";
    public const string LevelFailedEvent = "LevelFailed:";

    public static EventCenter Instance => Services.OfCurrentWorld<EventCenter>()!;

    public void OnSceneUnloaded(SceneName sceneName) => Log("OnSceneUnloaded - " + Extensions.AddSpaces(sceneName.ToString()));

    public void OnSceneLoaded(SceneName sceneName)
    {
        Log("OnSceneLoaded - " + Extensions.AddSpaces(sceneName.ToString()));
        if (sceneName != SceneName.GameScene)
        {
            return;
        }

        var game = GameManager.Instance;
        UIManager.Instance.OpenPanel(PanelNames.MainMenu, true);
        ProgressionAnalyticsManager.Instance.OnLevelStart();
        AppEventsManager.Instance.LogEvent(LevelStartedEvent, game.Level);
        game.SetGameState(GameState.Playing);
    }

    /// <summary>For the win panel's control: reports the completed level, then advances to the next one.</summary>
    public void OnLevelAdvanced()
    {
        var game = GameManager.Instance;
        Log("OnLevelAdvanced - " + game.Level.ToString(CultureInfo.InvariantCulture));
        ProgressionAnalyticsManager.Instance.OnLevelSuccess();
        AppEventsManager.Instance.LogEvent(LevelCompletedEvent, game.Level);
        game.AdvanceLevel();
    }

    /// <summary>For the fail panel's control: reports the failed level, then plays it again.</summary>
    public void OnLevelFailed()
    {
        var game = GameManager.Instance;
        ProgressionAnalyticsManager.Instance.OnLevelFail();
        AppEventsManager.Instance.LogEvent(LevelFailedEvent, game.Level);
        game.ReloadLevel();
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.LongLived);

    private void Log(string str) => World.Log.Info("[EventCenter] " + str);
}
