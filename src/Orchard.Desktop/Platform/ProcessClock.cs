using System.Diagnostics;

namespace Orchard.Desktop.Platform;

/// <summary>Time since the operating system started this process (runtime start-up included).</summary>
internal static class ProcessClock
{
    public const string FirstFrameLine = "First frame shown {0:F0} ms after start";

    public static double MillisecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
