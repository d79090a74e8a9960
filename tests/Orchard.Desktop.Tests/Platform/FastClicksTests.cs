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
}
