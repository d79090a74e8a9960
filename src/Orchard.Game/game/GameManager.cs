using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The long-lived keeper of the player's progress: the counters, the settings, the game state with its time
/// scale, scene loading, and the save written when the application loses focus, pauses or quits.
/// </summary>
public sealed class GameManager : Component, IGameManager
{
    public const string SoundOnKey = "SoundOn";
    public const string VibrationOnKey = "VibrationOn";
    public const string LastSavedGameStateKey = "LastSavedGameState";
    public const string PlayerNameKey = "PlayerName";
    public const string DefaultPlayerName = "RandomDude";

    /// <summary>Saves closer together than this (in seconds of the time of day) are skipped.</summary>
    public const float SaveInterval = 5f;

    /// <summary>
    /// Counters never pass these: far beyond what play reaches, and low enough that adding two of them cannot
    /// overflow. A save holding more is refused rather than trusted.
    /// </summary>
    public const int MaxLevel = 1_000_000;

    public const int MaxScore = 1_000_000_000;

    public const int MaxCoins = 1_000_000_000;

    public Scenes Scenes = [];
    internal SceneName currentScene;
    internal int currentSceneId;
    internal GameState currentGameState;
    internal bool loadingScene;
    internal int _score;
    internal int _level;
    internal string? _version;
    internal int _coins;
    internal bool _soundOn;
    internal bool _vibrationOn;
    internal int _accumulatedCoin;

    // A level won and not yet left: its next level and its coins are the player's already.
    private bool wonLevelKept;

    public static GameManager Instance => Services.OfCurrentWorld<GameManager>()!;

    /// <summary>Where progress is saved, knowing once read whether it may be written over; null when the world keeps no files.</summary>
    internal PlayerFile? SaveFile { get; private set; }

    public int Score
    {
        get => _score;
        set => _score = Counted(_score, value, MaxScore);
    }

    public int Coins
    {
        get => _coins;
        set => _coins = Counted(_coins, value, MaxCoins);
    }

    public int Level
    {
        get => _level;
        set => _level = Counted(_level, value, MaxLevel);
    }

    public int AccumulatedCoin
    {
        get => _accumulatedCoin;
        set => _accumulatedCoin = Counted(_accumulatedCoin, value, MaxCoins);
    }

    public string? Version
    {
        get => _version;
        set
        {
            if (value != "")
            {
                _version = value;
            }
        }
    }

    public bool SoundOn
    {
        get
        {
            if (World.Preferences.HasKey(SoundOnKey))
            {
                return World.Preferences.GetInt(SoundOnKey) != 0;
            }

            SoundOn = true;
            return true;
        }

        set
        {
            WriteFlag(SoundOnKey, value);
            _soundOn = value;
            World.Audio.Paused = !value;
        }
    }

    public bool VibrationOn
    {
        get
        {
            if (World.Preferences.HasKey(VibrationOnKey))
            {
                return World.Preferences.GetInt(VibrationOnKey) != 0;
            }

            VibrationOn = true;
            return true;
        }

        set
        {
            WriteFlag(VibrationOnKey, value);
            _vibrationOn = value;
        }
    }

    /// <summary>Seconds since local midnight at the last save, -1 before the first.</summary>
    public float LastSavedGameState
    {
        get => World.Preferences.GetFloat(LastSavedGameStateKey, -1f);
        set
        {
            World.Preferences.SetFloat(LastSavedGameStateKey, value);
            World.Preferences.Flush();
        }
    }

    public string PlayerName
    {
        get => World.Preferences.GetString(PlayerNameKey, DefaultPlayerName);
        set
        {
            World.Preferences.SetString(PlayerNameKey, value);
            World.Preferences.Flush();
        }
    }

    public bool IsScene(SceneName sceneName) => sceneName == currentScene;

    public bool IsGameState(GameState gameState) => gameState == currentGameState;

    public void SetGameState(GameState gameState)
    {
        World.Log.Info("Setting GameState " + gameState);
        switch (gameState)
        {
            case GameState.MainMenu:
            case GameState.Playing:
                World.Clock.Scale = 1f;
                break;
            case GameState.Paused:
                World.Clock.Scale = 0f;
                break;
        }

        currentGameState = gameState;
    }

    public void LoadSceneAsync(SceneName sceneName)
    {
        if (Scenes.TryGetValue(sceneName, out var id))
        {
            StartRoutine(LoadMySceneAsync(sceneName, id));
        }
    }

    public void LoadSceneAsyncByID(int id)
    {
        foreach (var (name, value) in Scenes)
        {
            if (value == id)
            {
                LoadSceneAsync(name);
                return;
            }
        }

        World.Log.Warning("Cannot find scene by that id");
    }

    public void AdvanceLevel()
    {
        wonLevelKept = false;
        Level = Level + 1;
        Coins = Coins + AccumulatedCoin;
        _accumulatedCoin = 0;
        ReloadLevel();
        World.Log.Info("Advancing to Level: " + Level.ToString(CultureInfo.InvariantCulture));
    }

    public void ReloadLevel()
    {
        World.Log.Info("Reload Level " + Level.ToString(CultureInfo.InvariantCulture));
        LoadSceneAsync(currentScene);
    }

    public void DecreaseLevel()
    {
        if (Level - 1 >= 0)
        {
            Level = Level - 1;
        }

        World.Log.Info("Decreasing Level to: " + Level.ToString(CultureInfo.InvariantCulture));
    }

    public void LoadBinaryData()
    {
        World.Log.Info("Loading Game State");
        var data = SaveSystem.LoadGameState(SaveFile, World.Log, World.App.Version);
        if (data is not null && OutOfPlay(data) is { } refused)
        {
            World.Log.Warning($"The save file holds {refused}, more than play can reach; it is not used, and kept.");
            data = null;
            SaveFile?.MarkDamaged();
        }

        if (data is null)
        {
            World.Log.Warning(SaveFile?.State == PlayerFileState.Unreadable
                ? "No progress restored from the save file; starting from level 0, and progress is not saved over it."
                : "No progress restored from the save file; starting from level 0.");
            return;
        }

        if (data._score >= 0)
        {
            _score = data._score;
        }

        if (data._level >= 0)
        {
            _level = data._level;
        }

        Coins = data._coins;
    }

    /// <summary>Writes the save unless the last one was within <see cref="SaveInterval"/> seconds of the same time of day.</summary>
    public void SaveBinaryData()
    {
        var interval = TimeOfDay() - LastSavedGameState;
        World.Log.Info("Attempting Save Game State - interval: " + interval.ToString(CultureInfo.InvariantCulture));
        if (!(MathF.Abs(interval) > SaveInterval))
        {
            return;
        }

        // The save itself never waits on the preference store: its flush cannot throw, and it comes first only
        // so that the throttle sees this save.
        LastSavedGameState = TimeOfDay();
        if (SaveNow())
        {
            World.Log.Info("Last Saved: " + LastSavedGameState.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Writes the save at once, past the throttle (a prize or a purchase must outlive a crash), but never over a save
    /// that could not be read, and only after a damaged one is set aside. False when nothing was written.
    /// </summary>
    public bool SaveNow() => SaveSystem.Write(this);

    /// <summary>
    /// Makes the level just won the player's before its panel's Next: from now until <see cref="AdvanceLevel"/>, every
    /// save holds the next level and the level's coins, as going on would. Written at once, past the throttle, so
    /// whichever way the game ends next keeps it.
    /// </summary>
    public void KeepWonLevel()
    {
        wonLevelKept = true;
        SaveNow();
    }

    /// <summary>Whether a level has been won and not yet left (see <see cref="KeepWonLevel"/>).</summary>
    public bool KeepsWonLevel => wonLevelKept;

    /// <summary>What a save holds now: the counters, or for a kept won level the counters it goes on to.</summary>
    internal PlayerData Progress() => wonLevelKept
        ? new PlayerData(_score, _version, Counted(_level, _level + 1, MaxLevel), Counted(_coins, _coins + _accumulatedCoin, MaxCoins))
        : new PlayerData(this);

    protected override void OnCreate()
    {
        if (!World.Services.Register(this, ServiceRule.LongLived))
        {
            return;
        }

        currentScene = SceneName._preload;
        currentSceneId = -1;
        currentGameState = GameState.None;
        SaveFile = SaveSystem.SaveFile(World);
        Version = World.App.Version;
        if (SaveFile is not null && File.Exists(SaveFile.Path))
        {
            LoadBinaryData();
        }
        else
        {
            _score = 0;
            _level = 0;
            Coins = 0;
        }
    }

    protected override void OnBegin()
    {
        World.Audio.Paused = !SoundOn;
        LoadSceneAsync(SceneName.GameScene);
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            SaveBinaryData();
        }
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            SaveBinaryData();
        }
    }

    protected override void OnQuit() => SaveBinaryData();

    private IEnumerator<Wait> LoadMySceneAsync(SceneName sceneName, int tempID)
    {
        if (loadingScene)
        {
            yield break;
        }

        loadingScene = true;
        try
        {
            EventCenter.Instance.OnSceneUnloaded(currentScene);
            var load = World.Scenes.Load(sceneName.ToString());
            while (!load.IsDone)
            {
                yield return Wait.NextFrame;
            }

            currentScene = sceneName;
            currentSceneId = tempID;
            EventCenter.Instance.OnSceneLoaded(sceneName);
        }
        finally
        {
            // Also when the load failed or the routine was stopped: a stuck flag would drop every later load.
            loadingScene = false;
        }
    }

    // A counter's new value: a negative one is ignored, a larger one than play reaches is held at the bound.
    private static int Counted(int current, int value, int max) => value < 0 ? current : Math.Min(value, max);

    // The first counter past its bound, as text for the log, or null when all are within play.
    private static string? OutOfPlay(PlayerData data) =>
        data._level > MaxLevel ? "level " + data._level.ToString(CultureInfo.InvariantCulture)
        : data._score > MaxScore ? "score " + data._score.ToString(CultureInfo.InvariantCulture)
        : data._coins > MaxCoins ? "coins " + data._coins.ToString(CultureInfo.InvariantCulture)
        : null;

    private void WriteFlag(string key, bool value)
    {
        World.Preferences.SetInt(key, value ? 1 : 0);
        World.Preferences.Flush();
    }

    private float TimeOfDay() => (float)World.WallClock.GetLocalNow().TimeOfDay.TotalSeconds;
}
