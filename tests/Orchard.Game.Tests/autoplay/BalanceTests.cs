/*
 * Holds the coin economy to limits in two ways. The first test has BalanceRun play a hundred
 * seeded levels and checks the resulting report; the second feeds BalanceReport.Read a few
 * handwritten analytics lines, so that its figures can be verified by hand. The limits of the
 * first mean something only while the second passes.
 */
namespace Orchard.Game.Tests;

/// <summary>The coin balance, held to what a long-lasting game needs over a hundred levels of the built-in player.</summary>
public sealed class BalanceTests
{
    [Fact]
    public void A_hundred_levels_bring_a_first_purchase_soon_something_new_every_few_levels_no_one_source_of_most_coins_and_not_the_whole_shop_too_soon()
    {
        var report = BalanceRun.Play(100, seed: 1);

        Assert.Equal(100, report.Levels.Count);
        Assert.True(report.FirstPurchaseAfter <= 3, $"first purchase after level {report.FirstPurchaseAfter}");
        // This limit covers the first 60 levels; later ones may go longer without anything new.
        Assert.True(report.LongestWaitThrough(60) <= 2, $"{report.LongestWaitThrough(60)} levels in a row with nothing new");
        Assert.True(report.LargestShare <= 0.5, $"one source brought {report.LargestShare:P0} of the coins");
        // Null means the purse did not reach the price of the whole shop within the run, which
        // passes too.
        Assert.True(report.WholeShopAffordableAfter is null or >= 60, $"the whole shop affordable after level {report.WholeShopAffordableAfter}");

        // Every source of coins plays its part.
        Assert.All(new[] { CoinSource.Delivery, CoinSource.TimeBonus, CoinSource.Chest, CoinSource.Wheel, CoinSource.Album, CoinSource.DailyGift, CoinSource.SeasonChest },
            source => Assert.True(report.Totals[source] > 0, $"{source} paid nothing"));
    }

    [Fact]
    public void Analytics_lines_are_read_into_levels_with_what_each_made_affordable_found_or_collected()
    {
        string[] lines =
        [
            """{"type":"app-event","name":"LevelStarted:","parameters":{"level":0}}""",
            """{"type":"design","name":"Coins:Delivery","parameters":{"source":"Delivery","amount":10,"balance":10}}""",
            """{"type":"design","name":"Coins:DailyGift","parameters":{"source":"DailyGift","amount":20,"balance":30}}""",
            """{"type":"app-event","name":"LevelStarted:","parameters":{"level":1}}""",
            """{"type":"design","name":"Unlocked:hat_blossom","parameters":{"item":"hat_blossom"}}""",
            """{"type":"design","name":"Coins:SeasonChest","parameters":{"source":"SeasonChest","amount":300,"balance":330}}""",
            """{"type":"app-event","name":"LevelStarted:","parameters":{"level":2}}""",
        ];
        ShopArticle[] articles = [ShopArticle.Hat("a", 25, "A", ExtrasMeshes.Cap), ShopArticle.Hat("b", 100, "B", ExtrasMeshes.Cap), ShopArticle.Hat("c", 500, "C", ExtrasMeshes.Cap)];

        var report = BalanceReport.Read(lines, 3, articles);

        // Level 0 earns 10 + 20 = 30, level 1 earns 300, and level 2 earns nothing but keeps the
        // purse at 330. An article is listed at the level where the purse first covers it: 25 at
        // 30, 100 at 330, 500 not at all.
        Assert.Equal([30, 300, 0], report.Levels.Select(l => l.Earned));
        Assert.Equal([30, 330, 330], report.Levels.Select(l => l.Purse));
        Assert.Equal(["a"], report.Levels[0].Affordable);
        Assert.Equal(["b"], report.Levels[1].Affordable);
        Assert.Equal(["hat_blossom"], report.Levels[1].Unlocked);
        // The gift and the season chest count as collected; the delivery, though it pays coins
        // too, does not.
        Assert.Equal(["DailyGift"], report.Levels[0].Collected);
        Assert.Equal(["SeasonChest"], report.Levels[1].Collected);
        Assert.Null(report.WholeShopAffordableAfter);
        // Level 2 alone brings nothing new, so the longest wait is 1.
        Assert.Equal(1, report.LongestWaitThrough(3));
        // The season chest paid 300 of the 330 coins, about 91 percent.
        Assert.Equal(300.0 / 330.0, report.LargestShare, 6);
    }
}
