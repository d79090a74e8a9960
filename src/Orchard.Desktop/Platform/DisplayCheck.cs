using System.Runtime.InteropServices;

namespace Orchard.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all, asked before the windowing library is: without a display it fails in
/// ways that end the process (a crash in the native library, not an error to catch).
/// </summary>
internal static partial class DisplayCheck
{
    public const string NoDisplay = "No display: set DISPLAY, or run with --headless";

    /// <summary>Null when a window can be opened here, else the one line that says why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // The shipped windowing library speaks X11 only (Wayland desktops run it through XWayland).
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return NoDisplay;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return $"No display: cannot reach the display {Environment.GetEnvironmentVariable("DISPLAY")}; set DISPLAY, or run with --headless";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "No display: the X11 library (libX11.so.6) is not installed; install it, or run with --headless";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
