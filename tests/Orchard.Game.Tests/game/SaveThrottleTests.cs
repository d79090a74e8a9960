/*
 * Checks when GameManager really writes a save and when it skips one that comes too soon after the
 * last. The tests set the fixture's clock by hand, trigger saves directly or through the world's
 * focus, pause and quit notifications, and then read the logged lines and the saved file. The
 * manager remembers its last save as seconds of the day, with -1 before the first, so the date
 * plays no part in the interval.
 */
namespace Orchard.Game.Tests;

public sealed class SaveThrottleTests
{
    /// <summary>
    /// A first save at <paramref name="first"/> seconds of the day (none when negative), a second one on
    /// <paramref name="dayOffset"/> days later at <paramref name="second"/>; does the second reach the file?
    /// </summary>
    [Theory]
    [InlineData(43200.0, 0, 43203.0, false)]
    [InlineData(43200.0, 0, 43205.0, false)]
    [InlineData(43200.0, 0, 43205.5, true)]
    [InlineData(86398.0, 1, 2.0, true)]
    [InlineData(43200.0, 1, 43203.0, false)]
    [InlineData(-1.0, 0, 3.0, false)]
    [InlineData(-1.0, 0, 5.0, true)]
    public void A_save_within_five_seconds_of_the_same_time_of_day_is_skipped(double first, int dayOffset, double second, bool written)
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        var day = game.Clock.Now.Date;
        if (first >= 0)
        {
            game.Clock.Now = new DateTimeOffset(day, TimeSpan.Zero).AddSeconds(first);
            manager.SaveBinaryData();
            Assert.Equal((float)first, manager.LastSavedGameState);
        }

        // Changed only after the first save, so 42 in the file proves the second one was written.
        // Without it the score reads 0, from the first save or from no file.
        manager.Score = 42;
        game.Clock.Now = new DateTimeOffset(day, TimeSpan.Zero).AddDays(dayOffset).AddSeconds(second);
        manager.SaveBinaryData();

        // The casts come before the subtraction so that the printed number matches the log. From
        // 86398 to 2 the interval is -86396 and the save is written; exactly 5 is still skipped.
        var interval = (float)second - (first >= 0 ? (float)first : -1f);
        Assert.Contains("Attempting Save Game State - interval: " + interval, game.Lines);
        var saved = SaveSystem.LoadGameState(game.World);
        Assert.Equal(written ? 42 : 0, saved?._score ?? 0);
        Assert.Equal(written, game.Lines.Contains("Last Saved: " + (float)second));
    }

    [Fact]
    public void Focus_loss_pause_and_quit_save_while_focus_gain_and_resume_do_not()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        game.Steps(2);

        var saves = 0;
        // Compares the number of written saves with the running total, then moves the clock ten
        // seconds on so that the throttle cannot hide the next one.
        void Expect(bool wrote)
        {
            var now = game.Lines.Count(l => l.StartsWith("Last Saved: ", StringComparison.Ordinal));
            Assert.Equal(saves + (wrote ? 1 : 0), now);
            saves = now;
            game.Clock.Now = game.Clock.Now.AddSeconds(10);
        }

        game.World.NotifyFocus(true);
        Expect(wrote: false);
        game.World.NotifyPause(false);
        Expect(wrote: false);
        game.World.NotifyFocus(false);
        Expect(wrote: true);
        game.World.NotifyPause(true);
        Expect(wrote: true);
        game.World.Quit();
        Expect(wrote: true);
        Assert.True(File.Exists(game.SavePath));
    }

    [Fact]
    public void Going_to_the_background_writes_once_for_focus_loss_and_pause_together()
    {
        using var game = new GameFixture();
        game.StartGame();
        game.Steps(2);

        // The clock stands still between the two notifications, so the second attempt has an
        // interval of zero: it is logged as an attempt but not written.
        game.World.NotifyFocus(false);
        game.World.NotifyPause(true);

        Assert.Single(game.Lines, l => l.StartsWith("Last Saved: ", StringComparison.Ordinal));
        Assert.Equal(2, game.Lines.Count(l => l.StartsWith("Attempting Save Game State", StringComparison.Ordinal)));
    }
}
