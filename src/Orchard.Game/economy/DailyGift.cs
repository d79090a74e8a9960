namespace Orchard.Game;

/// <summary>
/// The daily gift's rules, by local calendar day: the first day a player comes back after a gift is the next day of
/// the streak and pays more; a day missed starts the streak again; the seventh day ends it with a chest room visit.
/// Each calendar day pays once: a gift taken is remembered with its day for a while, so a clock turned back and
/// forward again finds those days paid, and a last gift dated after today (a clock that ran ahead, or was turned back
/// since) is taken as today's, so the streak goes on tomorrow.
/// </summary>
public static class DailyGift
{
    public const int StreakDays = 7;

    /// <summary>Paid days remembered: a clock turned back by up to this many days pays none of them again.</summary>
    public const int RememberedDays = 31;

    /// <summary>Coins of each day of the streak, from the first; the last day's gift is a chest room visit instead.</summary>
    public static readonly int[] Coins = [20, 30, 40, 50, 60, 80, 0];

    /// <summary>Paid on the last day instead of the visit when a visit is already waiting, so the gift is never lost.</summary>
    public const int CoinsInsteadOfVisit = 120;

    /// <summary>The local calendar day of <paramref name="clock"/> now, as a day number.</summary>
    public static int Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetLocalNow().DateTime).DayNumber;

    /// <summary>
    /// Puts the record in terms of <paramref name="today"/>: a last gift dated later, or a day already paid, becomes
    /// today's. True when it changed.
    /// </summary>
    public static bool Settle(DailyStreak streak, int today)
    {
        if (streak.lastDay > today || (streak.lastDay != today && streak.paidDays.Contains(today)))
        {
            streak.lastDay = today;
            return true;
        }

        return false;
    }

    /// <summary>The day of the streak (1 to <see cref="StreakDays"/>) that today's gift is, or 0 when today has none.</summary>
    public static int DueDay(DailyStreak streak, int today)
    {
        if (streak.paidDays.Contains(today) || (streak.lastDay >= 0 && today <= streak.lastDay))
        {
            return 0;
        }

        var next = streak.lastDay >= 0 && today == streak.lastDay + 1 ? streak.streak + 1 : 1;
        return next > StreakDays ? 1 : next;
    }

    /// <summary>Records today's gift as taken; returns the day of the streak it was, or 0 when none was due.</summary>
    public static int Take(DailyStreak streak, int today)
    {
        Settle(streak, today);
        var day = DueDay(streak, today);
        if (day == 0)
        {
            return 0;
        }

        streak.streak = day;
        streak.lastDay = today;
        streak.paidDays.Add(today);
        if (streak.paidDays.Count > RememberedDays)
        {
            streak.paidDays.RemoveRange(0, streak.paidDays.Count - RememberedDays);
        }

        return day;
    }
}
