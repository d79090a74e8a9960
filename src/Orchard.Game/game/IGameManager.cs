/*
 * Puts progress counters, settings, scene loading and saving behind one contract; scene and state
 * can be tested but not read.
 */
namespace Orchard.Game;

/// <summary>What the rest of the game may ask of the game manager.</summary>
public interface IGameManager
{
    int Score { get; set; }

    int Coins { get; set; }

    /// <summary>
    /// Counted from 0, as DragHint compares it.
    /// </summary>
    int Level { get; set; }

    /// <summary>
    /// PlayerData has no field for this, so the save record does not carry it.
    /// </summary>
    int AccumulatedCoin { get; set; }

    string? Version { get; set; }

    bool SoundOn { get; set; }

    bool VibrationOn { get; set; }

    bool IsScene(SceneName sceneName);

    bool IsGameState(GameState gameState);

    void SetGameState(GameState gameState);

    void LoadSceneAsyncByID(int id);

    void LoadSceneAsync(SceneName sceneName);

    void DecreaseLevel();

    void ReloadLevel();

    void AdvanceLevel();

    void SaveBinaryData();

    void LoadBinaryData();
}
