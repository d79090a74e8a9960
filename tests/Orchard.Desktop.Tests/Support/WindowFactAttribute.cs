namespace Orchard.Desktop.Tests;

/// <summary>A test that needs a display; skipped (not failed) where there is none, such as a bare terminal.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayAvailable)
        {
            Skip = "No display: run the tests under xvfb-run (bash .ci/run does).";
        }
    }

    public static bool DisplayAvailable { get; } =
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
