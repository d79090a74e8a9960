using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The fruit album's screen: a page for each fruit kind with how many were delivered, the way to its next tier, the
/// tiers reached as stars, and what comes next (coins, or the fruit's hat at the last tier).
/// </summary>
public sealed class AlbumBook : Component
{
    /// <summary>The pages' widgets, one per fruit kind in the kinds' order.</summary>
    public TextLabel[] counts = [];
    public Slider[] bars = [];
    public StarRow[] tiers = [];
    public TextLabel[] next = [];

    protected override void OnActivated()
    {
        if (PlayerProgress.Instance is not { } progress)
        {
            return;
        }

        var fruits = Enum.GetValues<FruitName>();
        for (var i = 0; i < fruits.Length && i < counts.Length; i++)
        {
            var page = progress.PageOf(fruits[i]);
            var done = page.tiersPaid >= FruitAlbum.Tiers.Length;
            var from = page.tiersPaid == 0 ? 0 : FruitAlbum.Tiers[page.tiersPaid - 1].Delivered;
            var to = done ? FruitAlbum.Tiers[^1].Delivered : FruitAlbum.Tiers[page.tiersPaid].Delivered;
            counts[i].Text = FruitAlbum.ProgressText(page);
            bars[i].MinValue = from;
            bars[i].MaxValue = to;
            bars[i].Value = done ? to : page.delivered;
            tiers[i].Show(page.tiersPaid);
            next[i].Text = done ? "Page complete!"
                : page.tiersPaid == FruitAlbum.Tiers.Length - 1 ? fruits[i] + " hat at " + to.ToString(CultureInfo.InvariantCulture)
                : "+" + FruitAlbum.Tiers[page.tiersPaid].Coins.ToString(CultureInfo.InvariantCulture) + " at " + to.ToString(CultureInfo.InvariantCulture);
        }
    }
}
