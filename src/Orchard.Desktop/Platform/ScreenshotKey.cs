using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orchard.Runtime;

namespace Orchard.Desktop.Platform;

/// <summary>
/// F12 is the game's own screenshot key. raylib, seeing F12, also writes a "screenshotNNN.png" of its own into the
/// working folder, replacing any file of that name; so a key callback goes in front of raylib's, in the window
/// library found as for <see cref="FastClicks"/>: F12 is counted here and never reaches raylib, every other key does.
/// </summary>
internal static unsafe class ScreenshotKey
{
    private const int F12 = 301;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previous;
    private static int presses;
    private static nint installedWindow;

    public static bool Installed { get; private set; }

    /// <summary>Whether F12 was pressed since the last call.</summary>
    public static bool TakePress()
    {
        var pressed = presses > 0;
        presses = 0;
        return pressed;
    }

    /// <summary>Call once the window is open, on its thread. False, after a log line, where it cannot be done.</summary>
    public static bool Install(Log log, FastClicks.Lookup found)
    {
        if (Installed)
        {
            return true;
        }

        if (found.Problem is not null)
        {
            log.Info("F12 also reaches raylib's own screen capture: the window library was not found.");
            return false;
        }

        var window = ((delegate* unmanaged[Cdecl]<nint>)found.CurrentContext)();
        if (window == 0)
        {
            return false;
        }

        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)
            found.SetKeyCallback;
        previous = setCallback(window, &OnKey);
        installedWindow = window;
        Installed = true;
        return true;
    }

    /// <summary>A key event as the window library delivers it to the window, for tests.</summary>
    internal static void Deliver(int key, int action) => Handle(installedWindow, key, 0, action, 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods) => Handle(window, key, scancode, action, mods);

    private static void Handle(nint window, int key, int scancode, int action, int mods)
    {
        if (key == F12)
        {
            presses += action == Press ? 1 : 0;
            return;
        }

        if (previous != null)
        {
            previous(window, key, scancode, action, mods);
        }
    }
}
