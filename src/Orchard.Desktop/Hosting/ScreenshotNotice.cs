using System.Numerics;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Raylib_cs;

namespace Orchard.Desktop.Hosting;

/// <summary>
/// A short note at the foot of the picture after F12: that the screenshot was saved and where, or that it could
/// not be. Drawn over the shown picture after any capture, so it never appears in a screenshot itself.
/// </summary>
internal sealed unsafe class ScreenshotNotice
{
    public const double ShownSeconds = 3.0;
    private const double FadeSeconds = 0.4;

    private static readonly Color Backing = new(30, 22, 16, 200);
    private static readonly Color Cream = new(255, 248, 234, 255);

    private int[] title = [];
    private int[] detail = [];
    private double hideAt = double.NegativeInfinity;

    /// <summary>The two lines to show from <paramref name="now"/> on (seconds of any steady clock).</summary>
    public void Show(string heading, string where, double now)
    {
        title = Codepoints(heading);
        detail = Codepoints(where);
        hideAt = now + ShownSeconds;
    }

    public bool IsShown(double now) => now < hideAt;

    public void Draw(TextFont font, PortraitViewport viewport, double now)
    {
        if (!IsShown(now))
        {
            return;
        }

        var alpha = (float)Math.Clamp((hideAt - now) / FadeSeconds, 0.0, 1.0);
        var titleSize = viewport.Height * 0.03f;
        var detailSize = viewport.Height * 0.02f;
        var padding = titleSize * 0.6f;
        var maxWidth = viewport.Width - (2f * padding) - (viewport.Width * 0.08f);

        // A long folder keeps its end, the part that tells where the file is.
        var shownDetail = detail.AsSpan();
        while (shownDetail.Length > 1 && font.Measure(shownDetail, detailSize) > maxWidth)
        {
            shownDetail = shownDetail[1..];
        }

        var width = MathF.Max(font.Measure(title, titleSize), font.Measure(shownDetail, detailSize)) + (2f * padding);
        var height = titleSize + detailSize + (2.2f * padding);
        var box = new Rectangle(viewport.X + ((viewport.Width - width) / 2f), viewport.Y + (viewport.Height * 0.97f) - height, width, height);
        Raylib.DrawRectangleRounded(box, 0.35f, 8, Fade(Backing, alpha));

        var y = box.Y + padding;
        DrawCentered(font, title, titleSize, box, y, Fade(Cream, alpha));
        DrawCentered(font, shownDetail, detailSize, box, y + titleSize + (padding * 0.3f), Fade(new Color(255, 248, 234, 190), alpha));
    }

    private static void DrawCentered(TextFont font, ReadOnlySpan<int> text, float size, Rectangle box, float y, Color color)
    {
        var x = box.X + ((box.Width - font.Measure(text, size)) / 2f);
        fixed (int* points = text)
        {
            Raylib.DrawTextCodepoints(font.Font, points, text.Length, new Vector2(x, y), size, TextFont.Spacing(size), color);
        }
    }

    private static Color Fade(Color color, float alpha) => color with { A = (byte)(color.A * alpha) };

    private static int[] Codepoints(string text)
    {
        var points = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            points.Add(rune.Value);
        }

        return [.. points];
    }
}
