/*
 * Wins level 6, ends the game in one of several ways and starts it again, to check that the level,
 * coins and win counters survive each ending. The ending decides how far the win panel is taken
 * and whether World.Quit runs before Restart. The second test opens the win panel without a win,
 * to cover counting that depends on the panel alone.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>A won level is the player's from the moment it is won, however the game ends before Next.</summary>
public sealed class WonLevelTests
{
    /// <summary>
    /// KilledOnTheWinPanel is the one ending that skips World.Quit, so it relies on what was
    /// already saved when the level was won.
    /// </summary>
    public enum Ending
    {
        QuitBeforeThePanelOpens,
        QuitOnTheWinPanel,
        QuitWithTheWheelOpen,
        QuitWithTheShopOpen,
        KilledOnTheWinPanel,
        QuitAfterNext,
    }

    [Theory]
    [InlineData(Ending.QuitBeforeThePanelOpens)]
    [InlineData(Ending.QuitOnTheWinPanel)]
    [InlineData(Ending.QuitWithTheWheelOpen)]
    [InlineData(Ending.QuitWithTheShopOpen)]
    [InlineData(Ending.KilledOnTheWinPanel)]
    [InlineData(Ending.QuitAfterNext)]
    public void The_next_start_goes_on_from_the_next_level_with_the_levels_coins_and_the_win_counted_once(Ending ending)
    {
        using var kit = new LevelKit(level: 6, seed: 7);
        // A known balance that is not zero lets the final check tell the level's coins being added
        // (40 + earned) from the purse being replaced.
        GameManager.Instance.Coins = 40;
        kit.TapEmptySpot();

        // A save just before the win: the hand-set clock stands still, so every later save of the throttle is skipped.
        kit.World.NotifyFocus(false);
        kit.DeliverAll();
        var earned = GameManager.Instance.AccumulatedCoin;
        Assert.True(earned > 0);

        if (ending != Ending.QuitBeforeThePanelOpens)
        {
            kit.StepUntil(() => kit.IsOpen(PanelNames.WinPanel));
        }

        var win = kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel;
        switch (ending)
        {
            case Ending.QuitWithTheWheelOpen:
                kit.Tap(win.FindDescendant(ExtrasBuilder.WheelButtonName)!.Get<Widget>()!);
                Assert.True(kit.Panels.Entity.FindDescendant(ExtrasBuilder.WheelName)!.ActiveInHierarchy);
                break;
            case Ending.QuitWithTheShopOpen:
                kit.Tap(win.FindDescendant("ShopButton")!.Get<Widget>()!);
                Assert.True(kit.Panels.Entity.FindDescendant(ExtrasBuilder.ShopName)!.ActiveInHierarchy);
                break;
            case Ending.QuitAfterNext:
                kit.Tap(win.FindInDescendants<Button>()!);
                break;
        }

        if (ending != Ending.KilledOnTheWinPanel)
        {
            kit.World.Quit();
        }

        // Restart comes before StartGame, so the values below are read from a new world and not
        // from the one that won.
        var world = kit.Game.Restart();
        var game = kit.Game.StartGame();
        kit.Game.Steps(3);

        Assert.Equal(7, game.Level);
        Assert.Equal(40 + earned, game.Coins);
        // The counters are exactly 1 for each ending, so neither the panel, Next nor quitting may
        // count the win again.
        Assert.Equal(1, world.Preferences.GetInt(BonusRounds.WinsTowardChestKey));
        Assert.Equal(1, world.Preferences.GetInt(BonusRounds.WheelSpinKey));
        Assert.Equal(1, world.Preferences.GetInt(RatePrompt.WinsKey));

        // Ended through the quit path, the level was reported complete once, as Next reports it.
        var completions = kit.Progression().Count(e => e == "complete Level006");
        // A killed game never reaches the code that reports completion, so its count is 0, while
        // the other endings report it once.
        Assert.Equal(ending == Ending.KilledOnTheWinPanel ? 0 : 1, completions);
    }

    [Fact]
    public void A_win_panel_opened_without_a_win_still_counts_one()
    {
        using var kit = new LevelKit(level: 0, seed: 3);
        kit.TapEmptySpot();
        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();
        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();

        // Each opening counts one, giving 2, but the saved level stays at 0. A missing save also
        // reads as 0 here.
        Assert.Equal(2, kit.World.Preferences.GetInt(RatePrompt.WinsKey));
        Assert.Equal(0, SaveSystem.LoadGameState(kit.World)?._level ?? 0);
    }
}
