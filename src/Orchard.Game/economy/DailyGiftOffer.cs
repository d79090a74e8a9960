using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Offers the daily gift on the title: the gift's button lights and bounces while today's gift waits, and its screen
/// shows the week's streak (the days taken, today's, those to come) with "Collect". The local calendar day is read from
/// the wall clock, so a recording replays the same gifts; a gift taken is written with its coins before they are paid.
/// </summary>
public sealed class DailyGiftOffer : Component
{
    public BonusRounds rounds = null!;

    /// <summary>Shown on the button while a gift waits.</summary>
    public Entity badge = null!;

    public Entity screen = null!;
    public TextLabel heading = null!;

    /// <summary>One tile per day of the streak: its backing, what it gives, and its tick once taken.</summary>
    public ImageView[] tiles = [];
    public TextLabel[] amounts = [];
    public Entity[] ticks = [];

    public Button collect = null!;
    public TextLabel collectLabel = null!;

    public static readonly Rgba TakenTile = Rgba.FromHex("#CFE8B8");
    public static readonly Rgba TodayTile = Rgba.FromHex("#FFD36B");
    public static readonly Rgba LaterTile = Rgba.FromHex("#EFE3C8");

    private int checkedDay = int.MinValue;
    private int dueDay;

    /// <summary>Today's gift, as the day of the streak it is; 0 when it has been taken.</summary>
    public int DueDay => dueDay;

    /// <summary>Bound to the title's gift button.</summary>
    public void OnButtonChosen()
    {
        Check(force: true);
        Show();
        screen.SetActive(true);
    }

    /// <summary>Bound to "Collect": takes today's gift if it is still due (the clock may have moved), then closes.</summary>
    public void OnCollectChosen()
    {
        if (PlayerProgress.Instance is not { } progress)
        {
            return;
        }

        var today = DailyGift.Today(World.WallClock);
        var day = DailyGift.Take(progress.Record.daily, today);
        if (day > 0)
        {
            var visit = day == DailyGift.StreakDays && !rounds.ChestVisitWaiting;
            var coins = day == DailyGift.StreakDays && !visit ? DailyGift.CoinsInsteadOfVisit : DailyGift.Coins[day - 1];
            progress.Reward(CoinSource.DailyGift, coins, visit, amounts[day - 1]);
        }

        Check(force: true);
        screen.SetActive(false);
    }

    protected override void OnActivated() => Check(force: true);

    // Once per frame is a date read; the gift is looked at again only when the day changes.
    protected override void OnFrame() => Check(force: false);

    private void Check(bool force)
    {
        if (PlayerProgress.Instance is not { } progress)
        {
            return;
        }

        var today = DailyGift.Today(World.WallClock);
        if (!force && today == checkedDay)
        {
            return;
        }

        checkedDay = today;
        if (DailyGift.Settle(progress.Record.daily, today))
        {
            progress.MarkChanged();
        }

        dueDay = DailyGift.DueDay(progress.Record.daily, today);
        badge.SetActive(dueDay > 0);
    }

    private void Show()
    {
        var streak = PlayerProgress.Instance?.Record.daily;
        // The days already taken in this run of the streak: all before today's, or the streak so far when none is due.
        var taken = dueDay > 0 ? dueDay - 1 : streak?.streak ?? 0;
        for (var i = 0; i < tiles.Length; i++)
        {
            var day = i + 1;
            tiles[i].Color = day <= taken ? TakenTile : day == dueDay ? TodayTile : LaterTile;
            ticks[i].SetActive(day <= taken);
        }

        heading.Text = dueDay > 0
            ? "Day " + dueDay.ToString(CultureInfo.InvariantCulture) + " of " + DailyGift.StreakDays.ToString(CultureInfo.InvariantCulture)
            : "Come back tomorrow for day " + ((taken % DailyGift.StreakDays) + 1).ToString(CultureInfo.InvariantCulture);
        collect.Interactable = dueDay > 0;
        collectLabel.Text = dueDay > 0 ? "Collect" : "Taken";
    }
}
