using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The fruit album: every delivered fruit, in a level won or not, counts on its kind's page, and each page pays at
/// 10, 50 and 200 delivered; its last tier also gives a hat of that fruit, found nowhere else. Counted the moment
/// the level counts the delivery, kept with the level's end (a tier is saved with its coins at once).
/// </summary>
public sealed class FruitAlbum : Component
{
    /// <summary>A page's tiers: the fruit delivered to reach each, and its coins.</summary>
    public static readonly (int Delivered, int Coins)[] Tiers = [(10, 60), (50, 150), (200, 400)];

    /// <summary>Far beyond play; a count stops here rather than wrap.</summary>
    public const int MaxCount = 100_000_000;

    public LevelManager level = null!;

    /// <summary>The hat that completing <paramref name="fruit"/>'s page gives.</summary>
    public static string HatOf(FruitName fruit) => "hat_" + fruit.ToString().ToLowerInvariant();

    /// <summary>The fruit as players count them: "apples", "tomatoes".</summary>
    public static string Plural(FruitName fruit) => fruit == FruitName.Tomato ? "tomatoes" : fruit.ToString().ToLowerInvariant() + "s";

    /// <summary>What a page shows as its progress: "12 / 50", or the count alone once every tier is reached.</summary>
    public static string ProgressText(AlbumPage page) => page.tiersPaid < Tiers.Length
        ? page.delivered.ToString(CultureInfo.InvariantCulture) + " / " + Tiers[page.tiersPaid].Delivered.ToString(CultureInfo.InvariantCulture)
        : page.delivered.ToString(CultureInfo.InvariantCulture);

    /// <summary>For the level's signal of a delivered fruit.</summary>
    public void CountDelivery()
    {
        if (PlayerProgress.Instance is not { } progress || level.objectiveIndex < 1 || level.objectiveIndex > level.Objectives.Length)
        {
            return;
        }

        var fruit = level.Objectives[level.objectiveIndex - 1];
        var page = progress.PageOf(fruit);
        page.delivered = Math.Min(MaxCount, page.delivered + 1);
        progress.MarkChanged();
        if (page.tiersPaid >= Tiers.Length || page.delivered < Tiers[page.tiersPaid].Delivered)
        {
            return;
        }

        var coins = Tiers[page.tiersPaid].Coins;
        page.tiersPaid++;
        var hat = page.tiersPaid == Tiers.Length ? HatOf(fruit) : null;
        progress.Unlock(hat);
        progress.Reward(CoinSource.Album, coins, chestVisit: false, AlbumToast.Of(World)?.Show(fruit, page.tiersPaid, coins, hat is not null));
    }

    // The level is over, won or not, or the game is quitting: its counts are kept.
    protected override void OnRemoved() => PlayerProgress.Instance?.SaveIfChanged();
}
