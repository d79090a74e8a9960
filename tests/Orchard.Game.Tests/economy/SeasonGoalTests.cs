/*
 * Checks how the time left becomes stars and how a season's stars lead to its chest. StarRating is
 * tested alone, and the other tests play through a LevelKit, which delivers the objectives with a
 * chosen number of seconds left and taps the real widgets. Earlier levels are filled in by calling
 * KeepBestStars directly, so that one more win crosses the goal. The chest is then followed from
 * the win card, from a later win and from the season page, with the results read from the widgets,
 * PlayerProgress and GameManager.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>Stars by time left, kept per level, shown on the win and fail cards, and counted towards the season's chest.</summary>
public sealed class SeasonGoalTests
{
    /// <summary>
    /// Half of the countdown or more gives 3 stars, a quarter or more gives 2 and anything less
    /// gives 1: 55 / 110 = 0.5 and 27.5 / 110 = 0.25 sit exactly on the edges. A NaN time or a
    /// level of zero length also gives 1, so a win is never without a star.
    /// </summary>
    [Theory]
    [InlineData(110f, 110f, 3)]
    [InlineData(55f, 110f, 3)]
    [InlineData(54.9f, 110f, 2)]
    [InlineData(27.5f, 110f, 2)]
    [InlineData(27.4f, 110f, 1)]
    [InlineData(0f, 110f, 1)]
    [InlineData(float.NaN, 110f, 1)]
    [InlineData(10f, 0f, 1)]
    public void Stars_come_from_the_share_of_the_countdown_left(float secondsLeft, float levelSeconds, int stars) =>
        Assert.Equal(stars, StarRating.For(secondsLeft, levelSeconds));

    [Theory]
    [InlineData(100f, 3)]
    [InlineData(40f, 2)]
    [InlineData(10f, 1)]
    public void A_win_counts_its_stars_up_on_the_win_card_and_the_level_keeps_its_best(float secondsLeft, int stars)
    {
        using var kit = new LevelKit(5, seed: 2);
        kit.DeliverAll(secondsLeft);
        kit.StepUntil(() => kit.IsOpen(PanelNames.WinPanel));

        var row = Card(kit, PanelNames.WinPanel).FindDescendant("Stars")!.Get<StarRow>()!;
        // The row starts dark when the card opens and lights up over the following steps, so
        // LitCount can only be compared with the result after the animation has had time to run.
        Assert.Equal(0, row.LitCount);
        kit.Step(120);
        Assert.Equal(stars, row.LitCount);
        Assert.Equal(stars, PlayerProgress.Instance!.StarsOf(5));

        // A retry of the same level that ends in a time-out shows the best so far, and keeps it.
        GameManager.Instance.ReloadLevel();
        kit.Step(3);
        kit.TapEmptySpot();
        // Leaves almost nothing on the clock, so the level times out within the next steps instead
        // of being played to its end.
        kit.Manager.time = 0.01f;
        kit.StepUntil(() => kit.IsOpen(PanelNames.FailPanel));
        Assert.Equal(stars, Card(kit, PanelNames.FailPanel).FindDescendant("BestStars")!.Get<StarRow>()!.LitCount);
        Assert.Equal(stars, PlayerProgress.Instance!.StarsOf(5));
    }

    [Fact]
    public void The_win_reaching_the_goal_offers_the_season_chest_whose_cosmetic_the_shop_then_gives()
    {
        // Level 17 is the eighth level of the first summer, which runs from 10 to 19. The loop
        // below gives levels 10 to 16 three stars each, 21 in all, and the win adds the last 3 to
        // reach the goal of 24.
        using var kit = new LevelKit(Season.LEVELS_PER_SEASON + 7, seed: 5);
        var summer = Season.OfLevel(kit.Game.World.Services.Get<GameManager>()!.Level);
        var progress = PlayerProgress.Instance!;
        for (var level = summer.FirstLevel; level < summer.FirstLevel + 7; level++)
        {
            progress.KeepBestStars(level, 3);
        }

        Assert.Equal(SeasonChest.Goal - 3, progress.TotalStars(summer));
        var screen = kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonChestName)!;
        kit.DeliverAll(secondsLeft: 100f);
        kit.StepUntil(() => kit.IsOpen(PanelNames.WinPanel));
        // The win card comes first and the chest screen follows after AfterWinSeconds, so the
        // screen must still be hidden here.
        Assert.False(screen.ActiveSelf);
        kit.StepUntil(() => screen.ActiveSelf, maxSeconds: SeasonChestOffer.AfterWinSeconds + 1);

        var coins = GameManager.Instance.Coins;
        var open = screen.FindDescendant(ProgressBuilder.ChestButtonName)!.Get<Button>()!;
        // The same button has two uses: the first tap opens the chest and pays, and the second,
        // further down, closes the screen.
        kit.Tap(open);
        Assert.Equal(coins + SeasonChest.Coins, GameManager.Instance.Coins);
        var item = SeasonChest.ItemOf(SeasonName.Summer);
        Assert.True(progress.IsUnlocked(item));
        Assert.True(progress.ChestOpened(summer));
        // The file is decoded before the screen is closed, which shows that the prize was saved
        // and its pending entry cleared as part of opening the chest.
        var saved = PlayerProgress.Decode(File.ReadAllBytes(Path.Combine(kit.Game.DataPath!, PlayerProgress.FileName)), out _, out _)!;
        Assert.Contains(item, saved.unlocked);
        Assert.Null(saved.pending);
        kit.Tap(open);
        Assert.False(screen.ActiveSelf);

        // The shop gives it for free now, and the character wears it.
        kit.Tap(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel.FindDescendant("ShopButton")!.Get<Widget>()!);
        var shop = kit.Panels.Entity.FindDescendant(ExtrasBuilder.ShopName)!;
        var card = shop.FindDescendant(item)!;
        var next = card.Parent!.FindDescendant("Next")!.Get<Button>()!;
        // A shop row hides the cards that are not on its current page, so the arrow is tapped
        // until the wanted card can be tapped itself.
        while (!card.ActiveSelf)
        {
            kit.Tap(next);
        }

        var balance = GameManager.Instance.Coins;
        kit.Tap(card.Get<Widget>()!);
        Assert.True(JsonDataManager.Instance.Find(item)!.equipped);
        // The unchanged balance shows that an unlocked article costs nothing, although its card is
        // tapped like that of any other article.
        Assert.Equal(balance, GameManager.Instance.Coins);
        Assert.True(kit.Player.Entity.FindDescendant(item)!.ActiveSelf);
    }

    [Fact]
    public void A_chest_left_closed_waits_for_the_next_win_and_the_season_page_lists_the_levels_with_their_stars()
    {
        using var kit = new LevelKit(Season.LEVELS_PER_SEASON - 1, seed: 6);
        var spring = Season.First;
        var progress = PlayerProgress.Instance!;
        // These nine levels sum to 21 stars. The level being played is the season's tenth, so a
        // win with three stars reaches 24. The 0 gives the page a level without stars to show
        // among the others.
        int[] earlier = [3, 3, 2, 3, 3, 0, 3, 2, 2];
        for (var level = 0; level < earlier.Length; level++)
        {
            progress.KeepBestStars(level, earlier[level]);
        }

        // The page: the level being played marked, its stars not yet earned, and no chest to open.
        var page = kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonPageName)!;
        kit.Tap(kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonButtonName)!.Get<Widget>()!);
        Assert.True(page.ActiveSelf);
        Assert.False(kit.IsOpen(PanelNames.MainMenu));
        var rows = page.Get<SeasonPage>()!;
        Assert.Equal(earlier, rows.levelStars[..9].Select(r => r.LitCount));
        Assert.Equal(0, rows.levelStars[9].LitCount);
        // Only the backing of the current level, index 9, is active.
        Assert.Equal([false, false, false, false, false, false, false, false, false, true], rows.levelBackings.Select(b => b.Entity.ActiveSelf));
        Assert.False(rows.openButton.ActiveSelf);
        kit.Tap(page.FindDescendant(ExtrasBuilder.CloseName)!.Get<Widget>()!);
        Assert.True(kit.IsOpen(PanelNames.MainMenu));
        Assert.True(kit.Player.isStart);

        // The win reaches the goal, and the player goes on before the chest shows.
        kit.DeliverAll(secondsLeft: 100f);
        kit.StepUntil(() => kit.IsOpen(PanelNames.WinPanel));
        // Thirty steps is too early for the chest to appear, so Next is tapped while the offer is
        // still waiting.
        kit.Step(30);
        kit.Tap(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel.FindDescendant("Next")!.Get<Widget>()!);
        kit.Step(90);
        // The chest stays due in the progress although its screen was not shown, and that is what
        // lets a later win offer it.
        Assert.True(SeasonChest.IsDue(progress, spring));
        Assert.False(kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonChestName)!.ActiveSelf);

        // The next win, in the summer, offers the spring's chest.
        kit.DeliverAll(secondsLeft: 100f);
        var screen = kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonChestName)!;
        kit.StepUntil(() => screen.ActiveSelf, maxSeconds: 10);
        // This win is on a summer level, so the title proves that the offer looks for a due chest
        // of an earlier season and not just the current one.
        Assert.Equal("Spring chest", screen.FindDescendant("Title")!.Get<TextLabel>()!.Text);
    }

    [Fact]
    public void A_chest_due_opens_from_the_season_page_over_it_and_the_page_then_says_it_is_open()
    {
        using var kit = new LevelKit(3, seed: 2);
        var progress = PlayerProgress.Instance!;
        // Eight levels with 3 stars make 24, so the chest is due without any win in this session
        // and only the season page can lead to it.
        for (var level = 0; level < 8; level++)
        {
            progress.KeepBestStars(level, 3);
        }

        var page = kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonPageName)!;
        kit.Tap(kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonButtonName)!.Get<Widget>()!);
        var rows = page.Get<SeasonPage>()!;
        Assert.True(rows.openButton.ActiveSelf);
        Assert.Contains("Blossom crown", rows.chestText.Text, StringComparison.Ordinal);
        kit.Tap(rows.openButton.Get<Widget>()!);

        var chest = kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonChestName)!;
        Assert.True(chest.ActiveSelf);
        var coins = GameManager.Instance.Coins;
        kit.Tap(chest.FindDescendant(ProgressBuilder.ChestButtonName)!.Get<Widget>()!);
        Assert.Equal(coins + SeasonChest.Coins, GameManager.Instance.Coins);
        kit.Tap(chest.FindDescendant(ProgressBuilder.ChestButtonName)!.Get<Widget>()!);
        // Closing the chest returns to the season page beneath it, which has refreshed its button
        // and text. The main menu stays closed until the page itself is closed.
        Assert.False(chest.ActiveSelf);
        Assert.True(page.ActiveSelf);
        Assert.False(rows.openButton.ActiveSelf);
        Assert.Equal("The Spring chest\nis open", rows.chestText.Text);
        Assert.False(kit.IsOpen(PanelNames.MainMenu));

        kit.Tap(page.FindDescendant(ExtrasBuilder.CloseName)!.Get<Widget>()!);
        Assert.True(kit.IsOpen(PanelNames.MainMenu));
        Assert.True(kit.Player.isStart);
    }

    /// <summary>
    /// Narrows the search to one panel's card, so that a star row is looked up on the win or fail
    /// card that the test means.
    /// </summary>
    private static Entity Card(LevelKit kit, PanelNames panel) => kit.Panels.UIPanelsDictionary[panel].UIPanel.FindDescendant("Card")!;
}
