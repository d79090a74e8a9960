namespace Orchard.Game;

/// <summary>The player's progress as the save file holds it; fields in file order.</summary>
[Serializable]
public sealed class PlayerData
{
    public readonly int _score;
    public readonly string? _version;
    public readonly int _level;
    public readonly int _coins;

    public PlayerData(GameManager gameManager)
        : this(gameManager._score, gameManager._version, gameManager._level, gameManager._coins)
    {
    }

    /// <summary>A record as read back from a file (or made by a test).</summary>
    public PlayerData(int score, string? version, int level, int coins)
    {
        _score = score;
        _version = version;
        _level = level;
        _coins = coins;
    }
}
