using Orchard.Game;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Platform;

/// <summary>
/// The program's window as a desktop keeps it: opened hidden, named, given the game's icon, placed where it was last
/// time (or sized to the monitor), then shown; kept within what the monitor and the GL driver can hold while it
/// runs; and its place written down when it closes.
/// </summary>
internal sealed class AppWindow(Log log)
{
    /// <summary>The program's name, which is also the window's class (desktops match windows to their launchers by it).</summary>
    public const string ProgramName = "orchard";

    public const string Title = "Orchard";

    public const int IconSize = 256;

    // A window system that has not answered by then is not waited for.
    private const int SizeWaitMilliseconds = 100;

    private WindowPlacement? placement;
    private WindowRect windowed;
    private (int Width, int Height) least;

    /// <summary>The longest side of a picture the driver draws into, once the window is open.</summary>
    public int MaxPictureSide { get; private set; } = int.MaxValue;

    /// <summary>
    /// Opens the window, hidden until <see cref="Show"/>, as large as <paramref name="remembered"/> says it was last
    /// time or else <paramref name="width"/> × <paramref name="height"/>; false when none could be opened.
    /// </summary>
    public bool Open(int width, int height, WindowPlacement remembered)
    {
        // Painting the icon needs no window.
        var icon = Task.Run(() => AppIcon.Paint(IconSize));
        Raylib.SetConfigFlags(WindowPicture.Flags | ConfigFlags.HiddenWindow);

        // Opened as large as it was last time, it seldom needs resizing before its first picture. The window system
        // takes the class from the first title; the title a player reads comes right after.
        var (openWidth, openHeight) = remembered.RememberedSize() ?? (width, height);
        Raylib.InitWindow(openWidth, openHeight, ProgramName);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib.SetWindowTitle(Title);
        SetIcon(icon.GetAwaiter().GetResult());
        MaxPictureSide = GlLimits.MaxPictureSide();
        least = (width / 3, height / 3);
        Raylib.SetWindowMinSize(least.Width, least.Height);
        return true;
    }

    /// <summary>Places the open window where <paramref name="where"/> remembers it (or sized to its monitor) and shows it.</summary>
    public void Show(WindowPlacement where)
    {
        placement = where;
        var (rect, fullscreen) = where.Choose(Monitors(), CurrentMonitor(), least.Width, least.Height);
        rect = Clamp(rect);
        var resized = rect.Width != Raylib.GetScreenWidth() || rect.Height != Raylib.GetScreenHeight();
        var drawn = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.SetWindowSize(rect.Width, rect.Height);
        Raylib.SetWindowPosition(rect.X, rect.Y);
        windowed = rect;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (resized || fullscreen)
        {
            AwaitResize(drawn);
        }
    }

    /// <summary>Once a frame: a window grown past what can be shown is made smaller again, and its place is noted.</summary>
    public void Keep()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var fit = Clamp(new WindowRect(0, 0, width, height));
        if (fit.Width != width || fit.Height != height)
        {
            log.Info($"The window was made {width} × {height}, more than can be shown; it is kept at {fit.Width} × {fit.Height}.");
            Raylib.SetWindowSize(fit.Width, fit.Height);
            return;
        }

        if (!Fullscreen)
        {
            var at = Raylib.GetWindowPosition();
            windowed = new WindowRect((int)at.X, (int)at.Y, width, height);
        }
    }

    /// <summary>
    /// raylib lays its drawing out for a new size once the window system's answer comes, with a later look at its
    /// events: until then the first picture would be drawn for the old size. Waits a little for it.
    /// </summary>
    private static void AwaitResize((int Width, int Height) before)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) == before && waited.ElapsedMilliseconds < SizeWaitMilliseconds)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
    }

    /// <summary>Writes the window's place down for the next run; call before it closes.</summary>
    public void Remember() => placement?.Save(windowed, Fullscreen);

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>No larger than the monitor it is on, nor than the driver can draw.</summary>
    private WindowRect Clamp(WindowRect rect)
    {
        var monitor = CurrentMonitor();
        var most = Math.Min(MaxPictureSide, 1 << 15);
        var width = Math.Clamp(rect.Width, 1, Math.Min(monitor.Width > 0 ? monitor.Width : most, most));
        var height = Math.Clamp(rect.Height, 1, Math.Min(monitor.Height > 0 ? monitor.Height : most, most));
        return rect with { Width = width, Height = height };
    }

    private static WindowRect CurrentMonitor() => Monitor(Raylib.GetCurrentMonitor());

    private static WindowRect Monitor(int index)
    {
        var at = Raylib.GetMonitorPosition(index);
        return new WindowRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(index), Raylib.GetMonitorHeight(index));
    }

    private static List<WindowRect> Monitors()
    {
        var monitors = new List<WindowRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            monitors.Add(Monitor(i));
        }

        return monitors;
    }

    private static unsafe void SetIcon(TextureData icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }
}
