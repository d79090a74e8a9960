namespace Orchard.Runtime;

/// <summary>
/// The wall clock a recorded or replayed world sees: the time of day and its offset from UTC, set once per frame by
/// the feed, so that the recording and its replay read the same value wherever in the frame they ask.
/// </summary>
public sealed class RecordedClock : TimeProvider
{
    private TimeZoneInfo zone;

    public RecordedClock(long utcTicks, int offsetMinutes)
    {
        UtcTicks = utcTicks;
        OffsetMinutes = offsetMinutes;
        zone = Zone(offsetMinutes);
    }

    public long UtcTicks { get; private set; }

    public int OffsetMinutes { get; private set; }

    public override TimeZoneInfo LocalTimeZone => zone;

    /// <summary>The offset from UTC of <paramref name="clock"/>'s local time at <paramref name="now"/>, in whole minutes.</summary>
    public static int OffsetMinutesAt(TimeProvider clock, DateTimeOffset now) =>
        (int)Math.Round(clock.LocalTimeZone.GetUtcOffset(now).TotalMinutes);

    public void Set(long utcTicks, int offsetMinutes)
    {
        UtcTicks = utcTicks;
        if (offsetMinutes != OffsetMinutes)
        {
            // Twice a year at most, where summer time begins and ends.
            OffsetMinutes = offsetMinutes;
            zone = Zone(offsetMinutes);
        }
    }

    public override DateTimeOffset GetUtcNow() => new(UtcTicks, TimeSpan.Zero);

    private static TimeZoneInfo Zone(int offsetMinutes) =>
        TimeZoneInfo.CreateCustomTimeZone("Orchard/recorded", TimeSpan.FromMinutes(offsetMinutes), "Recorded", "Recorded");
}
