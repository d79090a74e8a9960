using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Orchard.Desktop.Platform;

/// <summary>Time since the operating system started this process (runtime start-up included).</summary>
internal static class ProcessClock
{
    private static readonly CompositeFormat FirstFrameLine = CompositeFormat.Parse("First frame shown {0:F0} ms after start");

    /// <summary>The line a program writes once its first frame is on screen.</summary>
    public static string FirstFrameShown() => string.Format(CultureInfo.InvariantCulture, FirstFrameLine, MillisecondsSinceStart());

    public static double MillisecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
