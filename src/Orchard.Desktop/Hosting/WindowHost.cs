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
public sealed class WindowHost(HostOptions requested, Log log)
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    public const int TargetFramesPerSecond = 60;

    /// <summary>
    /// The picture is drawn at twice the shown size and filtered down: render textures have no multisampling,
    /// and this smooths every edge, 3D and interface alike.
    /// </summary>
    public const int Supersample = 2;

    private readonly AppWindow window = new(log);
    private HostOptions options = requested;
    private volatile bool stopRequested;
    private string? picturesFolder;
    private bool picturesLookedFor;

    /// <summary>The run <see cref="Run"/> began, for the caller to report and end; null until its folders are ready.</summary>
    internal StartedRun? Started { get; private set; }

    /// <summary>Asks the loop to end after the current frame, through the normal quit path.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>
    /// Opens the window while <paramref name="begin"/> readies the run's folders and feed on another thread, where the
    /// world is built right after; then plays. Without a run begun the window closes unseen and its exit code is given.
    /// </summary>
    internal int Run(Func<(StartedRun? Run, int ExitCode)> begin)
    {
        // The folders, the world played up to its title, the font and the sound device are made ready while the
        // window opens: none of them needs a window, and opening one mostly waits on the display and the driver.
        var started = Task.Run(begin);

        // The player's files are flushed to disk beside the frames; whatever is queued is written before the run ends.
        using var files = new OrderedFileWriter(log);
        var world = Task.Run(async () => (await started).Run is { } run ? OpenWorld(run, files) : null);

        // The sound device's lines belong in the log file, which readying the folders opens; finding no device can
        // take a tenth of a second.
        var audio = Task.Run(async () => (await started).Run is null ? null : OpenSound(log));
        var font = Task.Run(() => FontAtlas.Rasterize(TextFont.AtlasSize));

        // raylib's lines wait for the log file too, whose first line is the version. Attaching loads raylib (so its
        // symbol table can be read while the window opens); without it the run ends once its folders are ready.
        try
        {
            RaylibLog.Attach(log, holdLines: true);
        }
        catch (DllNotFoundException)
        {
            Started = started.GetAwaiter().GetResult().Run;
            throw;
        }

        var clicks = Task.Run(FastClicks.Locate);
        var opened = window.Open(WindowWidth, WindowHeight, new WindowPlacement(PlacementFolder(options with { StateDir = RunFiles.Folders(options).State }), log));
        var (begun, exitCode) = started.GetAwaiter().GetResult();
        RaylibLog.ReleaseLines();
        Started = begun;
        if (begun is null || !opened)
        {
            if (begun is not null)
            {
                log.Error("Could not open a window; run with --headless where there is no display.");
            }

            // Let the building finish (or fail) quietly before the process ends.
            ((IAsyncResult)world).AsyncWaitHandle.WaitOne();
            ((IAsyncResult)audio).AsyncWaitHandle.WaitOne();
            if (audio.IsCompletedSuccessfully)
            {
                audio.Result?.Dispose();
            }

            if (opened)
            {
                Raylib.CloseWindow();
            }

            return begun is null ? exitCode : 1;
        }

        options = begun.Options;
        window.Show(new WindowPlacement(PlacementFolder(options), log));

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
            return Loop(world.GetAwaiter().GetResult()!, begun.Feed, font.GetAwaiter().GetResult(), audio.GetAwaiter().GetResult());
        }
        finally
        {
            window.Remember();
            Raylib.CloseWindow();
        }
    }

    // A replay's window is not the player's: it neither comes back where the player's was nor moves it.
    private static string? PlacementFolder(HostOptions options) => options.ReplayPath is not null ? null : options.StateDir;

    private int Loop(World world, FrameFeed feed, FontAtlas font, RaylibAudio? audio)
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
                if (EndCause(world, feed) is { } ended)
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

                NotifyWindowState(world, feed, ref focused, ref minimised);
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
    private World OpenWorld(StartedRun run, OrderedFileWriter files)
    {
        var given = run.Options;
        var world = GameStart.CreateWorld(
            run.Feed.Configure(new WorldOptions { DataPath = given.DataDir, DataReadOnly = given.DataReadOnly, CachePath = given.CacheDir, FileWriter = files, Log = log, App = ProgramVersion.App }),
            given.Autoplay);
        run.Feed.Attach(world);
        OpeningFrames.Play(world, run.Feed);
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

    private QuitCause? EndCause(World world, FrameFeed feed) =>
        world.QuitRequested ? QuitCause.Game
        : stopRequested ? QuitCause.Signal
        : feed.Finished ? QuitCause.RecordingEnded
        : null;

    private static void NotifyWindowState(World world, FrameFeed feed, ref bool focused, ref bool minimised)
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
