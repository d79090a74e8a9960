/*
 * Checks WindowPlacement against made-up monitor rectangles and a real file in a temporary folder,
 * which is deleted after each test. Save writes the place and Choose weighs it against the
 * monitors given to that call.
 */
using Orchard.Desktop.Platform;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

/// <summary>Where the window opens: sized to its monitor the first time, where it was after that while it still fits.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private static readonly WindowRect Laptop = new(0, 0, 1366, 768);
    private static readonly WindowRect Right = new(1366, 0, 1920, 1080);

    private readonly string folder = Directory.CreateTempSubdirectory("orchard-window-place-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_first_window_is_portrait_at_most_nine_tenths_of_the_monitors_height_and_centred()
    {
        var placement = new WindowPlacement(folder, new Log());

        var (rect, fullscreen) = placement.Choose([Laptop], Laptop, 180, 320);

        // Height 0.9 × 768 = 691.2, cut to 691; the 9:16 width is 388; x is (1366 - 388) / 2 = 489
        // and y is 38.5 cut to 38.
        Assert.Equal((new WindowRect(489, 38, 388, 691), false), (rect, fullscreen));
        Assert.True(rect.Inside(Laptop));
    }

    [Fact]
    public void The_last_place_comes_back_while_a_monitor_holds_it_and_is_dropped_when_none_does()
    {
        var placement = new WindowPlacement(folder, new Log());
        var onTheRight = new WindowRect(2000, 100, 500, 880);
        placement.Save(onTheRight, fullscreen: true);

        Assert.Equal((onTheRight, true), placement.Choose([Laptop, Right], Laptop, 180, 320));
        Assert.Equal(WindowPlacement.Fit(Laptop, 180, 320), placement.Choose([Laptop], Laptop, 180, 320).Rect);

        // Text where a number belongs must count as no saved place: the fitted window returns, and
        // the fullscreen saved earlier goes too.
        File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), "{\"x\": \"left\"}");
        Assert.Equal((WindowPlacement.Fit(Laptop, 180, 320), false), placement.Choose([Laptop, Right], Laptop, 180, 320));
    }
}
