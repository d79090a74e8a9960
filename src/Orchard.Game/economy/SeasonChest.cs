namespace Orchard.Game;

/// <summary>
/// Each season's goal and chest: collecting four fifths of the season's stars opens its chest, which holds coins and,
/// until it has been found, the season's own cosmetic, found nowhere else. A season missed offers its cosmetic again
/// the same season of a later year.
/// </summary>
public static class SeasonChest
{
    public const int StarsPossible = Season.LEVELS_PER_SEASON * StarRating.MaxStars;

    /// <summary>Stars that open the chest: four fifths of those possible.</summary>
    public const int Goal = StarsPossible * 4 / 5;

    /// <summary>Coins in a chest that also holds the season's cosmetic.</summary>
    public const int Coins = 300;

    /// <summary>Coins in a chest whose cosmetic has been found already: a little more, in its place.</summary>
    public const int CoinsWithoutItem = 450;

    /// <summary>The cosmetic of each season, by season name.</summary>
    public static string ItemOf(SeasonName season) => season switch
    {
        SeasonName.Spring => "hat_blossom",
        SeasonName.Summer => "hat_sunhat",
        SeasonName.Autumn => "pack_leaf",
        _ => "hat_bobble",
    };

    /// <summary>The cosmetic the chest of <paramref name="season"/> holds, or null once the player has found it.</summary>
    public static string? ItemIn(Season season, PlayerProgress progress)
    {
        var item = ItemOf(season.Name);
        return progress.IsUnlocked(item) ? null : item;
    }

    /// <summary>The coins a chest pays beside <paramref name="item"/>, its cosmetic, or null once that is found.</summary>
    public static int CoinsBeside(string? item) => item is null ? CoinsWithoutItem : Coins;

    /// <summary>Whether the season's chest waits to be opened: its goal is reached and it has not been.</summary>
    public static bool IsDue(PlayerProgress progress, Season season) =>
        !progress.ChestOpened(season) && progress.TotalStars(season) >= Goal;
}
