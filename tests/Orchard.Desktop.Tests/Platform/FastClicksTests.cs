using Orchard.Desktop.Platform;

namespace Orchard.Desktop.Tests;

/// <summary>
/// The counting button callback goes in front of raylib's own on the shipped native library, so a raylib
/// upgrade that moves or strips the window library's functions shows here rather than as lost clicks.
/// </summary>
[Collection(RaylibThread.Collection)]
public sealed class FastClicksTests(RaylibThread raylib)
{
    [WindowFact]
    public void On_Linux_the_click_counter_is_installed_in_front_of_raylibs_button_callback()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var installed = raylib.Run(() => FastClicks.Install(raylib.Log));

        Assert.True(installed, string.Join('\n', raylib.Captured.Messages));
        Assert.Equal(0, raylib.Run(FastClicks.TakePresses));
    }

    [WindowFact]
    public void On_Linux_F12_is_kept_from_raylibs_own_screen_capture_and_every_other_key_reaches_raylib()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        const int F12 = 301, A = 65, Press = 1, Release = 0;
        var (installed, f12Down, aDown, taken) = raylib.Run(() =>
        {
            var installed = ScreenshotKey.Install(raylib.Log, FastClicks.Locate());
            ScreenshotKey.Deliver(F12, Press);
            ScreenshotKey.Deliver(A, Press);
            var state = (installed, (bool)Raylib_cs.Raylib.IsKeyDown(Raylib_cs.KeyboardKey.F12), (bool)Raylib_cs.Raylib.IsKeyDown(Raylib_cs.KeyboardKey.A), ScreenshotKey.TakePress());
            ScreenshotKey.Deliver(F12, Release);
            ScreenshotKey.Deliver(A, Release);
            return state;
        });

        Assert.True(installed, string.Join('\n', raylib.Captured.Messages));
        Assert.Equal((false, true, true), (f12Down, aDown, taken));
    }
}
