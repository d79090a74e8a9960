/*
 * Plays deliveries through a LevelKit and compares the album page with the purse, the saved
 * progress file, the analytics and the album screen. One test primes a page just short of a tier
 * and clears the level; the other delivers one fruit, lets the time run out and reloads. Both
 * decode the progress file from disk, so they check what was saved as well as what is in memory.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The fruit album: every delivery counts on its kind's page, tiers pay once, the last one gives the fruit's hat.</summary>
public sealed class AlbumTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, true)]
    public void A_delivery_reaching_a_tier_pays_it_once_and_the_last_tier_gives_the_hat(int tiersPaid, int tier, bool hat)
    {
        using var kit = new LevelKit(0, seed: 7);
        var fruit = kit.Manager.GetCurrentObjective();
        var page = PlayerProgress.Instance!.PageOf(fruit);
        page.tiersPaid = tiersPaid;
        // One short of the tier, so the level's delivery of this kind lands exactly on it. The
        // last row starts with two tiers paid and ends with three and the hat.
        page.delivered = FruitAlbum.Tiers[tier].Delivered - 1;
        var coins = GameManager.Instance.Coins;

        kit.DeliverAll();

        Assert.Equal(FruitAlbum.Tiers[tier].Delivered, page.delivered);
        Assert.Equal(tier + 1, page.tiersPaid);
        // Delivery coins wait in the level's own count until the player goes on, so the balance
        // moves by the tier's coins alone.
        Assert.Equal(coins + FruitAlbum.Tiers[tier].Coins, GameManager.Instance.Coins);
        Assert.Equal(hat, PlayerProgress.Instance.IsUnlocked(FruitAlbum.HatOf(fruit)));
        Assert.NotNull(ShopCatalogue.Find(FruitAlbum.HatOf(fruit)));
        var toast = kit.Panels.Entity.FindDescendant("AlbumToast")!.Get<AlbumToast>()!;
        Assert.True(toast.card.Entity.ActiveSelf);
        Assert.Contains(fruit.ToString(), toast.text.Text, StringComparison.Ordinal);
        var saved = PlayerProgress.Decode(File.ReadAllBytes(Path.Combine(kit.Game.DataPath!, PlayerProgress.FileName)), out _, out _)!;
        Assert.Equal(tier + 1, saved.album.Single(p => p.fruit == fruit).tiersPaid);
        Assert.Contains(AnalyticsFile.Read(kit.Game), e => e.GetProperty("type").GetString() == "design" && e.GetProperty("name").GetString() == "Coins:Album");

        // The album's screen shows the page as it now stands.
        kit.Step(200);
        kit.Tap(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel.FindDescendant(ProgressBuilder.AlbumButtonName)!.Get<Widget>()!);
        var book = kit.Panels.Entity.FindDescendant(ProgressBuilder.AlbumName)!.Get<AlbumBook>()!;
        // The book's rows follow the order of the enum's values, so the row is a position in that
        // list and not the enum's number.
        var at = Array.IndexOf(Enum.GetValues<FruitName>(), fruit);
        Assert.Equal(FruitAlbum.ProgressText(page), book.counts[at].Text);
        Assert.Equal(tier + 1, book.tiers[at].LitCount);
    }

    [Fact]
    public void Deliveries_of_a_failed_level_count_and_are_kept_when_the_level_ends()
    {
        using var kit = new LevelKit(3, seed: 8);
        kit.TapEmptySpot();
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        kit.Player.Teleport(fruit.Entity.Position with { Y = 0f });
        kit.StepUntil(() => kit.Player.hasFruit && kit.Player.controlsEnabled);
        kit.Player.Teleport(kit.Manager.basketTransform.Position);
        kit.StepUntil(() => kit.Manager.objectiveIndex == 1);
        // Leaves almost no time on the level, so it fails with one delivery already made.
        kit.Manager.time = 0.01f;
        kit.StepUntil(() => kit.IsOpen(PanelNames.FailPanel));

        GameManager.Instance.ReloadLevel();
        kit.Step(3);

        var saved = PlayerProgress.Decode(File.ReadAllBytes(Path.Combine(kit.Game.DataPath!, PlayerProgress.FileName)), out _, out _)!;
        // A total of one over all pages rules out a double count and a count on another kind's
        // page.
        Assert.Equal(1, saved.album.Sum(p => p.delivered));
        Assert.Equal(1, saved.album.Single(p => p.fruit == fruit.fruitName).delivered);
    }
}
