/*
 * Checks the daily gift twice over: the streak rules by themselves, with days as plain numbers,
 * and the full way from the title's gift button to the purse with the game's clock moved by hand.
 * In the first part DailyGift changes the DailyStreak it is given and Take returns the streak day
 * paid, or 0 for nothing. In the second, Restart and Collect play each day, and the list of
 * amounts paid is compared with DailyGift.Coins.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The daily gift against the clock: one gift per calendar day, a streak that grows, breaks and ends with a chest visit.</summary>
public sealed class DailyGiftTests
{
    /// <summary>
    /// In the clock set far back, days 100 to 102 pay 1, 2, 3. Day 90 pays nothing but becomes the
    /// day to count from, so 91 pays 4. Days 101 and 102 were paid before and give 0, and 103 goes
    /// on with 5.
    /// </summary>
    public static TheoryData<string, int[], int[]> Clocks => new()
    {
        // Why, the local days the gift is asked for in turn, and the streak day each pays (0: nothing).
        { "the next day", [100, 101, 102], [1, 2, 3] },
        { "the same day, again and again", [100, 100, 101, 101], [1, 0, 2, 0] },
        { "a day missed starts again", [100, 101, 103, 104], [1, 2, 1, 2] },
        { "a clock set back pays no day twice, and the streak goes on", [100, 101, 100, 101, 102], [1, 2, 0, 0, 3] },
        { "a clock set far back and forward again", [100, 101, 102, 90, 91, 101, 102, 103], [1, 2, 3, 0, 4, 0, 0, 5] },
        { "a week ends with the chest, then begins again", [1, 2, 3, 4, 5, 6, 7, 8, 9], [1, 2, 3, 4, 5, 6, 7, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void Each_calendar_day_pays_once_and_the_streak_follows_the_days(string why, int[] days, int[] paid)
    {
        var streak = new DailyStreak();

        // ToArray runs the days once and in order. Each pass changes the shared streak, and the
        // result is read twice below, so a lazy query would take the gifts again.
        var got = days.Select(day =>
        {
            // What is due is asked before taking, on a streak already settled to the day, so a
            // gift announced and a gift paid must agree.
            var due = DailyGift.DueDay(Settled(streak, day), day);
            var taken = DailyGift.Take(streak, day);
            Assert.Equal(due, taken);
            return taken;
        }).ToArray();

        Assert.True(paid.SequenceEqual(got), $"{why}: paid {string.Join(",", got)}");
        Assert.True(streak.paidDays.Distinct().Count() == streak.paidDays.Count, why);
    }

    [Fact]
    public void A_last_gift_dated_in_the_future_is_taken_as_today_so_tomorrow_goes_on_with_the_streak()
    {
        // The last gift is dated 30 days after today, day 100. The first call pays nothing and
        // moves that date to 100, which makes 101 the next day of the streak.
        var streak = new DailyStreak { streak = 3, lastDay = 130, paidDays = [128, 129, 130] };

        Assert.Equal(0, DailyGift.Take(streak, 100));
        Assert.Equal(100, streak.lastDay);
        Assert.Equal(4, DailyGift.Take(streak, 101));
        Assert.Equal(5, DailyGift.Take(streak, 102));
    }

    /// <summary>
    /// Returns the same object it changed, so settling can sit inside the call that asks what is
    /// due.
    /// </summary>
    private static DailyStreak Settled(DailyStreak streak, int day)
    {
        DailyGift.Settle(streak, day);
        return streak;
    }

    [Fact]
    public void Collecting_on_the_title_pays_once_a_day_across_restarts_and_clock_changes_and_day_seven_opens_the_chest_room()
    {
        using var kit = new LevelKit(0, seed: 3);
        var clock = kit.Game.Clock;
        var paid = new List<int>();

        // Day 1 on the first start; the same day again after a restart; the clock turned back a day.
        Assert.True(Collect(kit, paid));
        Assert.False(Collect(kit, paid));
        Restart(kit);
        Assert.False(Collect(kit, paid));
        clock.Now = clock.Now.AddDays(-1);
        Assert.False(Collect(kit, paid));
        clock.Now = clock.Now.AddDays(1);
        Assert.False(Collect(kit, paid));

        // Starts at 2 because the first day's gift is already in the list.
        for (var day = 2; day <= DailyGift.StreakDays; day++)
        {
            clock.Now = clock.Now.AddDays(1);
            Restart(kit);
            Assert.True(Collect(kit, paid), $"day {day}");
        }

        Assert.Equal(DailyGift.Coins, paid);
        Assert.Equal(1, kit.World.Preferences.GetInt(BonusRounds.ChestVisitKey));
        // Day seven is left out of the sum: it gives the chest visit and adds no coins.
        Assert.Equal(DailyGift.Coins.Take(DailyGift.StreakDays - 1).Sum(), GameManager.Instance.Coins);

        // A week later the streak starts again, and a day-seven gift with a visit still waiting pays coins instead.
        var progress = PlayerProgress.Instance!;
        Assert.Equal(DailyGift.StreakDays, progress.Record.daily.streak);
        // Puts the streak back to the eve of day seven, while the visit from the first week is
        // still unused.
        progress.Record.daily.streak = DailyGift.StreakDays - 1;
        clock.Now = clock.Now.AddDays(1);
        Assert.True(Collect(kit, paid));
        Assert.Equal(DailyGift.CoinsInsteadOfVisit, paid[^1]);
        Assert.Contains(DailyGift.Today(clock), PlayerProgress.Decode(File.ReadAllBytes(Path.Combine(kit.Game.DataPath!, PlayerProgress.FileName)), out _, out _)!.daily.paidDays);
    }

    private static void Restart(LevelKit kit)
    {
        kit.Game.Restart();
        // Without the finger as input source the taps after the restart would not reach the new
        // world.
        kit.Game.World.Input.Source = kit.Finger;
        kit.Game.StartGame();
        kit.Game.Steps(3);
    }

    // Taps the title's gift button; when a gift waits (its badge shows), collects it and notes what it paid.
    private static bool Collect(LevelKit kit, List<int> paid)
    {
        // A step lets the badge follow a clock that was just moved.
        kit.Step();
        var button = kit.Panels.Entity.FindDescendant(ProgressBuilder.GiftButtonName)!.Get<Button>()!;
        var waiting = button.Entity.FindDescendant(ExtrasBuilder.WaitingBadgeName)!.ActiveSelf;
        var before = GameManager.Instance.Coins;
        kit.Tap(button);
        var screen = kit.Panels.Entity.FindDescendant(ProgressBuilder.DailyGiftName)!;
        Assert.True(screen.ActiveSelf);
        Assert.False(kit.IsOpen(PanelNames.MainMenu));
        var collect = screen.FindDescendant(ProgressBuilder.CollectName)!.Get<Button>()!;
        // The badge on the title and the button on the screen must tell the same story.
        Assert.Equal(waiting, collect.Interactable);
        // With nothing to collect the screen is left by its close button. Either way leads back to
        // the main menu.
        kit.Tap(waiting ? collect : screen.FindDescendant(ExtrasBuilder.CloseName)!.Get<Button>()!);
        Assert.False(screen.ActiveSelf);
        Assert.True(kit.IsOpen(PanelNames.MainMenu));
        Assert.True(kit.Player.isStart, "the gift's screen started the level");
        if (waiting)
        {
            paid.Add(GameManager.Instance.Coins - before);
        }

        return waiting;
    }
}
