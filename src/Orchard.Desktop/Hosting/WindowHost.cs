using System.Globalization;
using System.Numerics;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Game;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Hosting;

/// <summary>
/// Runs the game in a resizable window. The game always sees a 9:16 portrait picture: each frame is drawn
/// into a render texture that fits the window and shown letterboxed; the mouse is mapped back through the
/// same fit. F11 toggles borderless fullscreen, F12 writes a screenshot into the pictures folder (or the data folder).
/// </summary>
public sealed class WindowHost(HostOptions options, Log log, FrameFeed? feed = null)
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    public const int TargetFramesPerSecond = 60;

    /// <summary>
    /// The picture is drawn at twice the shown size and filtered down: render textures have no multisampling,
    /// and this smooths every edge, 3D and interface alike.
    /// </summary>
    public const int Supersample = 2;

    private readonly FrameFeed feed = feed ?? new FrameFeed(options.Seed);
    private volatile bool stopRequested;
    private string? picturesFolder;
    private bool picturesLookedFor;
    private readonly AppWindow window = new(
        new WindowPlacement(options.ReplayPath is not null ? null : options.StateDir, log), log);

    /// <summary>Asks the loop to end after the current frame, through the normal quit path.</summary>
    public void RequestStop() => stopRequested = true;

    public int Run()
    {
        // The world is built, and played up to its title, while the window opens: that needs no window, and opening
        // one mostly waits on the display and the driver.
        var world = Task.Run(OpenWorld);
        var font = Task.Run(() => FontAtlas.Rasterize(TextFont.AtlasSize));
        RaylibLog.Attach(log);

        // Attaching the log loaded raylib, so its symbol table can be read while the window opens.
        var clicks = Task.Run(FastClicks.Locate);

        // The sound device needs no window either, and finding none can take a tenth of a second.
        var audio = Task.Run(() => OpenSound(log));
        if (!window.Open(WindowWidth, WindowHeight))
        {
            log.Error("Could not open a window; run with --headless where there is no display.");
            // Let the building finish (or fail) quietly before the process ends.
            ((IAsyncResult)world).AsyncWaitHandle.WaitOne();
            ((IAsyncResult)audio).AsyncWaitHandle.WaitOne();
            if (audio.IsCompletedSuccessfully)
            {
                audio.Result?.Dispose();
            }

            return 1;
        }

        // Escape belongs to the game; closing goes through the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        var windowLibrary = clicks.GetAwaiter().GetResult();
        FastClicks.Install(log, windowLibrary);
        ScreenshotKey.Install(log, windowLibrary);

        // Vsync does not throttle everywhere (virtual displays); the pacer keeps the pace the same. raylib's own cap
        // would wait as long as a backwards step of the clock.
        Raylib.SetTargetFPS(0);
        try
        {
            return Loop(world.GetAwaiter().GetResult(), font.GetAwaiter().GetResult(), audio.GetAwaiter().GetResult());
        }
        finally
        {
            window.Remember();
            Raylib.CloseWindow();
        }
    }

    private int Loop(World world, FontAtlas font, RaylibAudio? audio)
    {
        using var frame = new FrameRenderer(log, font);
        world.Audio.Output = audio;
        world.Rumble.Output = new GamepadRumble();
        RaylibLog.KeepProblemsOnly();
        var input = new DesktopInput();
        var notice = new ScreenshotNotice();
        world.Input.Source ??= input;

        var viewport = default(PortraitViewport);
        var target = default(RenderTexture2D);
        bool focused = Raylib.IsWindowFocused();
        var minimised = false;
        long frames = 0;
        var exitCode = 0;
        var pacer = new FramePacer(1.0 / TargetFramesPerSecond, static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
        QuitCause cause;
        try
        {
            while (true)
            {
                if (EndCause(world) is { } ended)
                {
                    cause = ended;
                    break;
                }

                if (Raylib.WindowShouldClose())
                {
                    cause = QuitCause.WindowClosed;
                    break;
                }

                window.Keep();
                var fit = Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (fit != viewport)
                {
                    viewport = fit;
                    feed.SetScreen(world, fit.PictureWidth, fit.PictureHeight);
                    input.Viewport = fit;
                }

                NotifyWindowState(world, ref focused, ref minimised);
                feed.PlayFrame(world, Raylib.GetFrameTime());
                if (Asked(world, input, PlayerAction.Fullscreen, KeyboardKey.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                FitTarget(ref target, world.Screen, viewport);
                audio?.Update();

                frame.Render(world, target);

                frames++;
                var lastAsked = options.Frames is { } limit && frames >= limit;
                var last = lastAsked || feed.Finished;
                Raylib.BeginDrawing();
                WindowPicture.Show(target, viewport);
                if (last && options.ScreenshotPath is { } path && !Screenshot.Capture(path, log))
                {
                    exitCode = 1;
                }

                // The world's input also sees a tap shorter than a poll; the autoplay's input has no keys.
                if (ScreenshotKey.TakePress() || Asked(world, input, PlayerAction.Screenshot, KeyboardKey.F12))
                {
                    SaveScreenshot(world, notice);
                }

                notice.Draw(frame.Interface.Font, viewport, Raylib.GetTime());

                Raylib.EndDrawing();
                Raylib.WaitTime(pacer.WaitAfterFrame());
                if (frames == 1)
                {
                    log.Info(ProcessClock.FirstFrameShown());
                }

                if (last)
                {
                    cause = lastAsked ? QuitCause.FrameLimit : QuitCause.RecordingEnded;
                    break;
                }
            }

            // Quitting through the world lets every component save what it keeps.
            feed.Quit(world, cause);
            return exitCode;
        }
        finally
        {
            world.Audio.Output = null;
            audio?.Dispose();
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
    }

    // The feed is attached before the opening frames: a replay's input plays from the first frame. The host's own
    // input comes with the first drawn frame; until then nobody can have pressed anything in the window.
    private World OpenWorld()
    {
        var world = GameStart.CreateWorld(
            feed.Configure(new WorldOptions { DataPath = options.DataDir, DataReadOnly = options.DataReadOnly, CachePath = options.CacheDir, Log = log, App = ProgramVersion.App }),
            options.Autoplay);
        feed.Attach(world);
        OpeningFrames.Play(world, feed);
        return world;
    }

    /// <summary>The sound device, with every sound made ready for it; without a device no sound is ever made.</summary>
    private static RaylibAudio? OpenSound(Log log)
    {
        var audio = RaylibAudio.Open(log);
        if (audio is not null)
        {
            SoundBank.Synthesize();
        }

        return audio;
    }

    // The keys bound to it, as the world heard them (a tap shorter than a poll included, and a replay's recorded
    // presses); with the autoplay or a replay playing, the watcher's own key too.
    private static bool Asked(World world, DesktopInput input, PlayerAction action, KeyboardKey key) =>
        world.Input.WasActionPressed(action) || (world.Input.Source != input && Raylib.IsKeyPressed(key));

    // Drawn larger than shown where the driver can hold that picture.
    private PortraitViewport Fit(int width, int height)
    {
        var fit = PortraitViewport.Fit(width, height, Supersample);
        return fit.PictureHeight <= window.MaxPictureSide ? fit : PortraitViewport.Fit(width, height);
    }

    // The render texture is the size of the picture the game sees: the window's, or a replay's recorded one.
    private static void FitTarget(ref RenderTexture2D target, ScreenInfo screen, PortraitViewport viewport)
    {
        if (target.Id != 0 && target.Texture.Width == screen.Width && target.Texture.Height == screen.Height)
        {
            return;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = WindowPicture.CreateTarget(viewport with { PictureWidth = screen.Width, PictureHeight = screen.Height });
    }

    private QuitCause? EndCause(World world) =>
        world.QuitRequested ? QuitCause.Game
        : stopRequested ? QuitCause.Signal
        : feed.Finished ? QuitCause.RecordingEnded
        : null;

    private void NotifyWindowState(World world, ref bool focused, ref bool minimised)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            feed.NotifyFocus(world, nowFocused);
        }

        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            feed.NotifyPause(world, nowMinimised);
        }
    }

    private void SaveScreenshot(World world, ScreenshotNotice notice)
    {
        var now = Raylib.GetTime();
        if (ScreenshotFolder(world) is not { } folder)
        {
            notice.Show("Screenshot not saved", "There is no data folder to keep it in", now);
            return;
        }

        var name = "screenshot-" + world.WallClock.GetUtcNow().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        if (DataFolder.ResolveInside(folder, name) is { } path && Screenshot.Capture(path, log))
        {
            notice.Show("Screenshot saved", path, now);
        }
        else
        {
            notice.Show("Screenshot not saved", "See orchard.log for why", now);
        }
    }

    // The user's pictures folder when the per-user folders are in use, looked for at the first screenshot; else, or
    // when the desktop names none, the data folder.
    private string? ScreenshotFolder(World world)
    {
        if (options.UserPictures && !picturesLookedFor)
        {
            picturesLookedFor = true;
            picturesFolder = PicturesFolder.Find();
        }

        return picturesFolder ?? world.DataPath;
    }
}
