using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The event hub: hears scene changes and level results, logs them and drives what follows.</summary>
public sealed class EventCenter : Component
{
    public static EventCenter Instance { get; private set; } = null!;

    public void OnSceneUnloaded(SceneName sceneName) => Log("OnSceneUnloaded - " + Extensions.AddSpaces(sceneName.ToString()));

    public void OnSceneLoaded(SceneName sceneName)
    {
        Log("OnSceneLoaded - " + Extensions.AddSpaces(sceneName.ToString()));
        if (sceneName != SceneName.GameScene)
        {
            return;
        }

        GameManager.Instance.SetGameState(GameState.Playing);
    }

    protected override void OnCreate()
    {
        if (LongLived.Claim(Instance, this))
        {
            Instance = this;
        }
    }

    protected override void OnRemoved()
    {
        if (Instance == this)
        {
            Instance = null!;
        }
    }

    private void Log(string str) => World.Log.Info("[EventCenter] " + str);
}
