namespace Orchard.Game;

/// <summary>The four seasons of the orchard's year, in the order they come.</summary>
public enum SeasonName
{
    Spring = 0,
    Summer = 1,
    Autumn = 2,
    Winter = 3,
}

/// <summary>
/// The season a level is played in: every <see cref="LEVELS_PER_SEASON"/> levels the orchard turns to the next
/// one, and after winter a new year begins with spring. Worked out from the level counter alone, so it needs no
/// saving: level counter 0 to 9 (levels 1 to 10 as players count them) is the spring of year 1.
/// </summary>
public readonly record struct Season(SeasonName Name, int Year)
{
    public const int LEVELS_PER_SEASON = 10;

    public const int SEASONS_PER_YEAR = 4;

    /// <summary>The first season, where a new player begins.</summary>
    public static Season First => new(SeasonName.Spring, 1);

    /// <summary>The seasons before this one since the game began: 0 for the first spring, 4 for the spring of year 2.</summary>
    public int Index => ((Year - 1) * SEASONS_PER_YEAR) + (int)Name;

    /// <summary>The level counter of this season's first level.</summary>
    public int FirstLevel => Index * LEVELS_PER_SEASON;

    /// <summary>The level counter of this season's last level.</summary>
    public int LastLevel => FirstLevel + LEVELS_PER_SEASON - 1;

    /// <summary>The season that follows this one.</summary>
    public Season Next => FromIndex(Index + 1);

    /// <summary>The season of the level counter <paramref name="level"/> (counted from 0; a negative counter is the first level).</summary>
    public static Season OfLevel(int level) => FromIndex(Math.Max(level, 0) / LEVELS_PER_SEASON);

    /// <summary>The season <paramref name="index"/> seasons after the first (see <see cref="Index"/>).</summary>
    public static Season FromIndex(int index)
    {
        var i = Math.Max(index, 0);
        return new Season((SeasonName)(i % SEASONS_PER_YEAR), (i / SEASONS_PER_YEAR) + 1);
    }

    /// <summary>Whether the level counter <paramref name="level"/> is played in this season.</summary>
    public bool Contains(int level) => level >= FirstLevel && level <= LastLevel;

    /// <summary>Whether <paramref name="level"/> is the first level of its season, where the orchard has just turned.</summary>
    public static bool Begins(int level) => level >= 0 && level % LEVELS_PER_SEASON == 0;

    /// <summary>The season's name as players read it: "Autumn".</summary>
    public override string ToString() => Name.ToString();
}
