using System.Text.Json;
using Orchard.Runtime;

namespace Orchard.Desktop.Platform;

/// <summary>Where a window is and how large, in screen coordinates, and whether it fills its monitor.</summary>
internal readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public bool Inside(WindowRect area) =>
        Width > 0 && Height > 0 && X >= area.X && Y >= area.Y && X + Width <= area.X + area.Width && Y + Height <= area.Y + area.Height;
}

/// <summary>
/// The window's size, place and fullscreen state between runs, kept in "window.json" in the state folder. The first
/// window, or one whose remembered place no longer fits a monitor, is sized to the monitor: portrait 9:16, at most
/// 90% of its height, centred.
/// </summary>
internal sealed class WindowPlacement(string? folder, Log log)
{
    public const string FileName = "window.json";

    /// <summary>The part of a monitor's height a new window takes at most, leaving room for the desktop's panels.</summary>
    public const float MonitorShare = 0.9f;

    private const long MaxFileBytes = 4096;

    private string? FilePath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>A portrait window for <paramref name="monitor"/>: 9:16, as tall as <see cref="MonitorShare"/> of it allows, centred.</summary>
    public static WindowRect Fit(WindowRect monitor, int minWidth, int minHeight)
    {
        var height = (int)(monitor.Height * MonitorShare);
        var width = height * PortraitViewport.AspectWidth / PortraitViewport.AspectHeight;
        if (width > monitor.Width * MonitorShare)
        {
            width = (int)(monitor.Width * MonitorShare);
            height = width * PortraitViewport.AspectHeight / PortraitViewport.AspectWidth;
        }

        width = Math.Max(width, minWidth);
        height = Math.Max(height, minHeight);
        return new WindowRect(monitor.X + ((monitor.Width - width) / 2), monitor.Y + ((monitor.Height - height) / 2), width, height);
    }

    /// <summary>The size the window had last time, to open it at; where it may go is chosen once the monitors can be seen.</summary>
    public (int Width, int Height)? RememberedSize() => Load(report: false) is { Rect: var rect } ? (rect.Width, rect.Height) : null;

    /// <summary>
    /// The remembered window, if it still lies whole on one of <paramref name="monitors"/>; else a fit to
    /// <paramref name="current"/>.
    /// </summary>
    public (WindowRect Rect, bool Fullscreen) Choose(IReadOnlyList<WindowRect> monitors, WindowRect current, int minWidth, int minHeight)
    {
        if (Load(report: true) is { } remembered && remembered.Rect.Width >= minWidth && remembered.Rect.Height >= minHeight)
        {
            foreach (var monitor in monitors)
            {
                if (remembered.Rect.Inside(monitor))
                {
                    return remembered;
                }
            }

            log.Info($"The window's remembered place ({remembered.Rect}) fits no monitor now; it opens sized to the monitor.");
        }

        return (Fit(current, minWidth, minHeight), false);
    }

    /// <summary>Keeps the window's last place for the next run; a failure to write is only logged.</summary>
    public void Save(WindowRect rect, bool fullscreen)
    {
        if (FilePath is not { } path)
        {
            return;
        }

        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", rect.X);
                writer.WriteNumber("y", rect.Y);
                writer.WriteNumber("width", rect.Width);
                writer.WriteNumber("height", rect.Height);
                writer.WriteBoolean("fullscreen", fullscreen);
                writer.WriteEndObject();
            }

            AtomicFile.WriteAllBytes(path, buffer.ToArray(), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"The window's place is not kept: {e.Message}");
        }
    }

    // With report, a file that cannot be used is said so in the log.
    private (WindowRect Rect, bool Fullscreen)? Load(bool report)
    {
        if (FilePath is not { } path || !File.Exists(path))
        {
            return null;
        }

        try
        {
            var info = new FileInfo(path);
            if (info.Length is 0 or > MaxFileBytes)
            {
                throw new InvalidDataException("its size is not that of a window's place");
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            var rect = new WindowRect(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(), root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
            return (rect, root.GetProperty("fullscreen").GetBoolean());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException or InvalidDataException)
        {
            if (report)
            {
                log.Info($"The window's remembered place in {path} is not used ({e.Message}); it opens sized to the monitor.");
            }

            return null;
        }
    }
}
