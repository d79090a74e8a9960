namespace Orchard.Runtime;

/// <summary>Readings of the time of day as the system clock gives them.</summary>
public static class WallTime
{
    /// <summary>
    /// <paramref name="time"/>, or the calendar's last moment when the system clock has been set past it: the
    /// platform reads such a clock into a value outside the calendar, which formats as garbage.
    /// </summary>
    public static DateTime WithinCalendar(DateTime time) =>
        time.Ticks > DateTime.MaxValue.Ticks ? DateTime.SpecifyKind(DateTime.MaxValue, time.Kind) : time;
}
