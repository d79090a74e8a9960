namespace Orchard.Game.Tests;

/// <summary>A wall clock that stands still until a test moves it; its local time zone is UTC.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>Sets the time of day on the clock's current date.</summary>
    public void SetTimeOfDay(int hours, int minutes, double seconds) =>
        Now = new DateTimeOffset(Now.Date, TimeSpan.Zero).AddHours(hours).AddMinutes(minutes).AddSeconds(seconds);
}
