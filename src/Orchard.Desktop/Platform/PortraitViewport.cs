using System.Numerics;

namespace Orchard.Desktop.Platform;

/// <summary>
/// Where the portrait game picture sits in the window: the largest 9:16 rectangle that fits, centred.
/// Maps window pixels (origin top left, y down) to picture pixels (origin lower left, y up).
/// </summary>
internal readonly record struct PortraitViewport(float X, float Y, float Width, float Height, int PictureWidth, int PictureHeight)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The fit for a window, with the picture drawn at <paramref name="supersample"/> times the shown size.</summary>
    public static PortraitViewport Fit(int windowWidth, int windowHeight, int supersample = 1)
    {
        var width = Math.Max(1, Math.Min(windowWidth, windowHeight * AspectWidth / AspectHeight));
        var height = Math.Max(1, width * AspectHeight / AspectWidth);
        if (height > windowHeight)
        {
            height = Math.Max(1, windowHeight);
            width = Math.Max(1, height * AspectWidth / AspectHeight);
        }

        var x = (windowWidth - width) / 2;
        var y = (windowHeight - height) / 2;
        return new PortraitViewport(x, y, width, height, width * supersample, height * supersample);
    }

    public Vector2 ToPicture(Vector2 window)
    {
        var sx = PictureWidth / Width;
        var sy = PictureHeight / Height;
        return new Vector2((window.X - X) * sx, PictureHeight - ((window.Y - Y) * sy));
    }
}
