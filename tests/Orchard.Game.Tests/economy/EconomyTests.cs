/*
 * Follows coins from the places that pay them to the places that take them, and checks the balance
 * against the save file, the shop file and the analytics events. Coins earned in a level are held
 * apart from the balance; going on adds them to it, and failing drops them. A purchase leaves a
 * pending note in the preferences, charges the purse and then writes the shop file, so tests stop
 * it between those steps and look at the next start. Most tests drive a LevelKit with a scripted
 * finger, and ShopWith prepares the shop for those that buy.
 */
using System.Numerics;
using System.Text.Json;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The coin economy played as a player would: through the built-in player and a scripted finger.</summary>
public sealed class EconomyTests
{
    private static Entity Find(Entity under, string name) =>
        under.FindDescendant(name) ?? throw new InvalidOperationException($"No {name} under {under.Name}.");

    /// <summary>
    /// Keeps the file's order, which the running balance check depends on. The sums hold because
    /// coin credits are the design events these runs produce.
    /// </summary>
    private static List<JsonElement> CoinEvents(GameFixture game) =>
        [.. AnalyticsFile.Read(game).Where(e => e.GetProperty("type").GetString() == "design")];

    [Fact]
    public void Levels_played_fill_the_saved_purse_and_every_credit_is_a_design_event_that_adds_up_to_it()
    {
        using var game = new GameFixture();
        game.World.Input.Source = new Autoplayer();
        // A fixed seed makes the run repeatable, which matters because the test expects particular
        // bonus rooms to have been visited.
        game.World.Random.Reseed(1);
        game.StartGame();
        // Three minutes of play at 60 steps a second, 10,800 steps in all.
        game.Steps(60 * 60 * 3);
        game.World.Quit();

        var events = CoinEvents(game);
        var coins = GameManager.Instance.Coins;
        Assert.True(coins > 0);
        Assert.Equal(coins, SaveSystem.LoadGameState(game.World)!._coins);
        Assert.Equal(coins, events.Sum(e => e.GetProperty("value").GetInt32()));

        // Each event carries its source, amount and the balance after it, which runs on from the one before.
        var balance = 0;
        foreach (var e in events)
        {
            var fields = e.GetProperty("parameters");
            // Credits of 10 and then 25 must carry balances of 10 and 35, so a lost, doubled or
            // reordered event breaks the chain.
            balance += fields.GetProperty("amount").GetInt32();
            Assert.Equal(balance, fields.GetProperty("balance").GetInt32());
            Assert.Equal("Coins:" + fields.GetProperty("source").GetString(), e.GetProperty("name").GetString());
        }

        // The built-in player went into the bonus rooms it earned.
        var sources = events.Select(e => e.GetProperty("parameters").GetProperty("source").GetString()).ToHashSet();
        // The four named sources must be among those seen; further ones are allowed.
        Assert.Superset(new HashSet<string?> { "Delivery", "TimeBonus", "Wheel", "Chest" }, sources);
        Assert.NotNull(AdManager.Instance);
    }

    [Fact]
    public void A_won_level_pays_its_deliveries_and_time_bonus_on_going_on_and_a_retry_starts_the_count_again()
    {
        using var kit = new LevelKit(0, seed: 3);
        var purse = CoinPurse.Instance;
        kit.TapEmptySpot();
        var kind = kit.Manager.GetCurrentObjective();
        kit.WalkTo(() => kit.FruitOf(kind).Entity.Position, () => kit.Player.hasFruit);
        kit.WalkTo(() => kit.Manager.basketTransform.Position, () => kit.Manager.objectiveIndex == 1);
        kit.Step(2);
        // The bonus comes from the time left after the last delivery, and the level's coins must
        // already hold that same figure. The balance stays at 0 until the player goes on.
        var bonus = LevelEarnings.TimeBonus(kit.Manager.time);
        Assert.True(bonus > 0);
        Assert.Equal(LevelEarnings.CoinsPerDelivery + bonus, purse.LevelCoins);
        Assert.Equal(0, purse.Balance);

        kit.StepUntil(() => kit.IsOpen(PanelNames.WinPanel), maxSeconds: 4);
        // Gives the label a second and a half to reach its final text.
        kit.Step(90);
        var shown = Find(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel, "LevelCoins").Get<TextLabel>()!;
        Assert.Equal("+" + purse.LevelCoins, shown.Text);

        // Going on moves the level's coins into the balance, saves it and starts the level's count
        // again at 0.
        kit.Tap(Find(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel, "Next").Get<Widget>()!);
        kit.Step(3);
        Assert.Equal(LevelEarnings.CoinsPerDelivery + bonus, GameManager.Instance.Coins);
        Assert.Equal(0, purse.LevelCoins);
        Assert.Equal(GameManager.Instance.Coins, SaveSystem.LoadGameState(kit.World)!._coins);
        Assert.Equal(
            [("Delivery", LevelEarnings.CoinsPerDelivery), ("TimeBonus", bonus)],
            CoinEvents(kit.Game).Select(e => (e.GetProperty("parameters").GetProperty("source").GetString(), e.GetProperty("value").GetInt32())));

        // Coins gathered in a level that is then failed are not kept.
        purse.EarnInLevel(CoinSource.Delivery, 10);
        EventCenter.Instance.OnLevelFailed();
        kit.Step(3);
        Assert.Equal(0, purse.LevelCoins);
        Assert.Equal(LevelEarnings.CoinsPerDelivery + bonus, purse.Balance);
    }

    [Fact]
    public void The_purse_never_goes_below_zero_nor_past_its_cap()
    {
        using var game = new GameFixture();
        game.StartGame();
        game.Steps(2);
        var purse = CoinPurse.Instance;

        Assert.False(purse.TrySpend(CoinSource.Shop, 1));
        // A negative price must be refused as well, or spending it would add coins.
        Assert.False(purse.TrySpend(CoinSource.Shop, -5));
        Assert.Equal(0, purse.Balance);

        // There is room for 10 coins, and the level's 6 are reserved out of it. The wheel's huge
        // credit is cut to 4, leaving the balance 6 below the cap, and the negative credit changes
        // nothing. Going on then adds the 6 and reaches the cap exactly. The wheel's event records
        // the 4 coins paid and not the amount asked for.
        GameManager.Instance.Coins = CoinPurse.MaxCoins - 10;
        purse.EarnInLevel(CoinSource.Delivery, 6);
        purse.Credit(CoinSource.Wheel, int.MaxValue);
        purse.Credit(CoinSource.Chest, -50);
        Assert.Equal(CoinPurse.MaxCoins - 6, purse.Balance);
        purse.AdvanceLevel();
        Assert.Equal(CoinPurse.MaxCoins, purse.Balance);
        Assert.Equal([4], CoinEvents(game).Where(e => e.GetProperty("name").GetString() == "Coins:Wheel").Select(e => e.GetProperty("value").GetInt32()));
    }

    /// <summary>A level with the shop open over the fail panel and <paramref name="coins"/> in the purse.</summary>
    internal static (LevelKit Kit, Entity Shop) ShopWith(int coins)
    {
        var kit = new LevelKit(0, seed: 3);
        kit.TapEmptySpot();
        kit.Panels.OpenPanel(PanelNames.FailPanel, true);
        kit.Step();
        GameManager.Instance.Coins = coins;
        SaveSystem.SaveGameState(GameManager.Instance);
        kit.Tap(Find(kit.Panels.UIPanelsDictionary[PanelNames.FailPanel].UIPanel, "ShopButton").Get<Widget>()!);
        return (kit, Find(kit.Panels.Entity, ExtrasBuilder.ShopName));
    }

    [Fact]
    public void Too_few_coins_buy_nothing_change_neither_file_and_show_the_price_in_red_with_a_shake()
    {
        // One coin less than the cheapest article, so the cap is too dear whatever its price.
        var (kit, shop) = ShopWith(ShopCatalogue.Articles.Min(a => a.Cost) - 1);
        using var _ = kit;
        var card = Find(shop, "hat_cap");
        kit.Step();
        Assert.Equal(ShopCard.TooDearColor, Find(card, "Cost").Get<TextLabel>()!.Color);
        var save = File.ReadAllBytes(kit.Game.SavePath);
        var shopFile = Path.Combine(kit.Game.DataPath!, "ShopItems.json");
        // Null stands for a shop file not written yet, and a refused purchase must not create one.
        var shopBefore = File.Exists(shopFile) ? File.ReadAllBytes(shopFile) : null;

        // Pressed and released by hand, with one step after the release, so the shake is looked at
        // while it still runs.
        kit.Finger.Press(card.Get<Widget>()!.ScreenRect.Center);
        kit.Step();
        kit.Finger.Release();
        kit.Step();

        Assert.True(card.Get<Shake>()!.IsShaking);
        Assert.Equal(save, File.ReadAllBytes(kit.Game.SavePath));
        Assert.Equal(shopBefore, File.Exists(shopFile) ? File.ReadAllBytes(shopFile) : null);
        Assert.False(JsonDataManager.Instance.Find("hat_cap")!.purchased);
        Assert.Empty(CoinEvents(kit.Game));
    }

    /// <summary>
    /// A note without a charge means the purchase is dropped; a note with the charge made means it
    /// is completed. In neither case may the player lose coins without getting the article.
    /// </summary>
    public static TheoryData<string, bool, bool> Interruptions => new()
    {
        // Where the game stopped, whether the purse was already charged, whether the article is then owned.
        { "after the note, before the purse was charged", false, false },
        { "after the purse was charged, before the shop file", true, true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_purchase_cut_short_leaves_article_and_purse_agreed_at_the_next_start(string why, bool charged, bool owned)
    {
        var (kit, _) = ShopWith(1000);
        using var _k = kit;
        var cap = ShopCatalogue.Articles.Single(a => a.Id == "hat_cap");

        // What a purchase writes before the shop file, then a stop.
        kit.World.Preferences.SetString(ShopTill.PendingKey, "hat_cap|1000");
        // The note has to be on disk before the restart, as it would be in a real purchase.
        kit.World.Preferences.Flush();
        if (charged)
        {
            GameManager.Instance.Coins = 1000 - cap.Cost;
            SaveSystem.SaveGameState(GameManager.Instance);
        }

        kit.Game.Restart();
        kit.Game.StartGame();
        kit.Game.Steps(3);

        var item = JsonDataManager.Instance.Find("hat_cap")!;
        Assert.True(owned == item.purchased, why);
        // A purchase completed at the start also puts the article on, as the equipped flag shows.
        Assert.Equal(owned, item.equipped);
        Assert.Equal(charged ? 1000 - cap.Cost : 1000, GameManager.Instance.Coins);
        // The note is removed in both cases, so the purchase is not settled a second time at a
        // later start.
        Assert.False(kit.World.Preferences.HasKey(ShopTill.PendingKey));
        var path = Path.Combine(kit.Game.DataPath!, "ShopItems.json");
        var file = File.Exists(path) ? File.ReadAllText(path) : string.Empty;
        // Searches the raw text, so it depends on the order id, cost, purchased and on JSON
        // without spaces. A missing file reads as empty text and counts as not owned.
        Assert.Equal(owned, file.Contains("\"id\":\"hat_cap\",\"cost\":" + cap.Cost + ",\"purchased\":true", StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_is_in_both_files_at_once_and_a_restart_finds_them_agreed()
    {
        var (kit, shop) = ShopWith(1000);
        using var _ = kit;
        kit.Tap(Find(shop, "hat_cap").Get<Widget>()!);

        // The restart follows the tap with no Quit here, so the purchase itself must have written
        // both files.
        kit.Game.Restart();
        kit.Game.StartGame();
        kit.Game.Steps(3);
        Assert.Equal(1000 - ShopCatalogue.Find("hat_cap")!.Cost, GameManager.Instance.Coins);
        Assert.True(JsonDataManager.Instance.Find("hat_cap")!.purchased);
        Assert.False(kit.World.Preferences.HasKey(ShopTill.PendingKey));
    }

    [Fact]
    public void The_chest_room_opens_only_when_earned_pays_each_opened_chest_and_sells_one_refill_a_visit()
    {
        using var kit = new LevelKit(0, seed: 3);
        kit.TapEmptySpot();
        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();
        var panel = kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel;
        var entry = Find(panel, ExtrasBuilder.ChestRoomButtonName).Get<Button>()!;
        var room = Find(kit.Panels.Entity, ExtrasBuilder.ChestRoomName);
        var manager = room.Get<ChestRoomManager>()!;
        kit.Step();
        Assert.False(entry.Interactable, string.Join(",", kit.World.Preferences.GetInt(BonusRounds.ChestVisitKey), kit.World.Preferences.GetInt(BonusRounds.WinsTowardChestKey)));
        kit.Tap(entry);
        Assert.False(room.ActiveSelf);

        var rounds = kit.Panels.Entity.Get<BonusRounds>()!;
        // The panel's opening counted the first win.
        for (var i = 1; i < BonusRounds.WinsPerChestVisit; i++)
        {
            // Checked before each further win, so the visit may arrive with the last one and no
            // sooner.
            Assert.False(rounds.ChestVisitWaiting);
            rounds.OnLevelWonShown();
        }

        Assert.True(rounds.ChestVisitWaiting);
        kit.Step();
        kit.Tap(entry);
        Assert.True(room.ActiveSelf);
        // Entering the room uses up the waiting visit.
        Assert.False(rounds.ChestVisitWaiting);
        foreach (var number in (int[])[2, 4, 6])
        {
            kit.Tap(Find(Find(room, "Chest" + number), ExtrasBuilder.ChestLidName).Get<Widget>()!);
        }

        // Adds up the chests whose lids are switched off, so the expected sum does not depend on
        // how the seed dealt the prizes.
        var paid = manager.chests.Where(c => !c.chestButton.Entity.ActiveSelf).Sum(c => c.rewardCoin);
        Assert.Equal(paid, GameManager.Instance.Coins);
        Assert.Equal(paid, SaveSystem.LoadGameState(kit.World)!._coins);

        // A closed chest tapped without a key pays nothing; the refill costs coins, once.
        kit.Tap(Find(Find(room, "Chest1"), ExtrasBuilder.ChestLidName).Get<Widget>()!);
        Assert.Equal(paid, GameManager.Instance.Coins);
        // One coin short: the button shakes and the offer stays. With the exact price the purchase
        // goes through and leaves 0.
        GameManager.Instance.Coins = ChestRoomPurse.KeysPrice - 1;
        var getKeys = Find(room, "GetKeys");
        kit.Tap(getKeys.Get<Widget>()!);
        Assert.True(getKeys.Get<Shake>()!.IsShaking);
        Assert.True(manager.RewardedThanks.ActiveSelf);
        GameManager.Instance.Coins = ChestRoomPurse.KeysPrice;
        kit.Tap(getKeys.Get<Widget>()!);
        Assert.Equal(0, GameManager.Instance.Coins);
        Assert.True(manager.SelectKey.ActiveSelf);
        foreach (var number in (int[])[1, 3, 5])
        {
            kit.Tap(Find(Find(room, "Chest" + number), ExtrasBuilder.ChestLidName).Get<Widget>()!);
        }

        kit.Step();
        // RewardedThanks is on whenever the keys have run out, with the offer still open and also
        // after it. What tells the two apart is the button, which is gone once the refill is used.
        Assert.True(manager.RewardedThanks.ActiveSelf);
        Assert.False(getKeys.ActiveSelf);
    }

    [Fact]
    public void A_natural_flick_across_the_wheel_spins_it_once_per_win_and_its_prize_reaches_the_purse()
    {
        using var kit = new LevelKit(0, seed: 5);
        kit.TapEmptySpot();
        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();
        kit.Panels.Entity.Get<BonusRounds>()!.OnLevelWonShown();
        kit.Tap(Find(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel, ExtrasBuilder.WheelButtonName).Get<Widget>()!);
        var wheel = Find(kit.Panels.Entity, ExtrasBuilder.WheelName);
        var prizes = wheel.Get<WheelPrizes>()!;
        var disc = Find(wheel, "Wheel").Get<Widget>()!;

        // 400 pixels to the right over half a second, easing out to a stop, then let go.
        void Flick()
        {
            var scale = Canvas.ScaleFor(kit.World.Screen);
            // Starts 200 scaled pixels left of the centre, so the stroke of 400 passes over the
            // middle of the disc.
            var start = disc.ScreenRect.Center - new Vector2(200f * scale, 0f);
            kit.Finger.Press(start);
            kit.Step();
            for (var f = 1; f <= 30; f++)
            {
                var p = f / 30f;
                // Cubic easing: halfway through, the finger has covered 87.5 percent, or 350 of
                // the 400 pixels. The last step moves about 0.015 pixels, so a spin judged by that
                // step's speed alone would not start.
                kit.Finger.PointerPosition = start + new Vector2(400f * scale * (1f - ((1f - p) * (1f - p) * (1f - p))), 0f);
                kit.Step();
            }

            kit.Finger.Release();
            kit.Step();
        }

        Flick();
        Assert.True(prizes.IsSpinning);
        kit.StepUntil(() => !prizes.IsSpinning, maxSeconds: 6);
        // The purse was empty before, so the whole balance is the prize.
        var won = GameManager.Instance.Coins;
        Assert.Contains(won, WheelPrizes.Prizes);
        Assert.True(Find(wheel, ExtrasBuilder.PrizeName).ActiveSelf);
        Assert.Equal("+" + won, Find(wheel, ExtrasBuilder.PrizeName).Get<TextLabel>()!.Text);

        // No second spin until the next win.
        kit.Step(120);
        // The same stroke that worked before, so a wheel at rest means the spin was refused and
        // not that the flick was too weak.
        Flick();
        Assert.False(prizes.IsSpinning);
        Assert.False(Find(wheel, ExtrasBuilder.SpinName).ActiveSelf);
        Assert.Equal(won, GameManager.Instance.Coins);
    }

    [Fact]
    public void A_failed_rate_now_says_so_on_screen_for_a_moment()
    {
        using var kit = new LevelKit(0, seed: 3);
        kit.TapEmptySpot();
        var win = kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel;
        Find(win, "RateUs").Get<RateUs>()!.PageOpener = new FailingOpener();
        // Set before the panel opens, so that opening it brings up the prompt.
        kit.World.Preferences.SetInt(RatePrompt.WinsKey, 2);
        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();

        Assert.True(Find(win, "RateUs").ActiveInHierarchy);
        kit.Tap(Find(win, "RateNow").Get<Widget>()!);
        Assert.False(Find(win, "RateUs").ActiveSelf);
        var notice = Find(win, "RateFailed");
        Assert.True(notice.ActiveInHierarchy);
        // The notice's time in steps at 60 a second, plus five steps of margin.
        kit.Step((int)(RatePrompt.NoticeSeconds * 60) + 5);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void The_rate_prompt_leaves_the_settings_and_the_balance_uncovered()
    {
        using var kit = new LevelKit(0, seed: 3);
        var win = kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel;
        kit.World.Preferences.SetInt(RatePrompt.WinsKey, 2);
        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();
        var prompt = Find(win, "RateUs").Get<Widget>()!.ScreenRect;
        foreach (var name in (string[])["SoundToggle", "VibrationToggle", "Pill", "ExtraButtons", "Card"])
        {
            var other = Find(kit.Panels.Entity, name).Get<Widget>()!.ScreenRect;
            // Two rectangles overlap when each starts before the other ends on both axes. Touching
            // edges do not count.
            var overlaps = prompt.X < other.Max.X && other.X < prompt.Max.X && prompt.Y < other.Max.Y && other.Y < prompt.Max.Y;
            Assert.False(overlaps, $"the prompt covers {name}");
        }
    }

    /// <summary>
    /// Reports failure without opening anything, which puts the rate button on its failed path with
    /// no browser involved.
    /// </summary>
    private sealed class FailingOpener : IPageOpener
    {
        public bool Open(string address, Log log) => false;
    }
}
