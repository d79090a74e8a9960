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
/// same fit. F11 toggles borderless fullscreen, F12 writes a screenshot into the data folder.
/// </summary>
public sealed class WindowHost(HostOptions options, Log log)
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    public const string Title = "Orchard";

    /// <summary>
    /// The picture is drawn at twice the shown size and filtered down: render textures have no multisampling,
    /// and this smooths every edge, 3D and interface alike.
    /// </summary>
    public const int Supersample = 2;

    private static readonly Color Letterbox = new(18, 24, 30, 255);

    private volatile bool stopRequested;

    /// <summary>Asks the loop to end after the current frame, through the normal quit path.</summary>
    public void RequestStop() => stopRequested = true;

    public int Run()
    {
        RaylibLog.Attach(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowWidth, WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("Could not open a window; run with --headless where there is no display.");
            return 1;
        }

        // Escape belongs to the game; closing goes through the window's close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowWidth / 3, WindowHeight / 3);

        // Vsync does not throttle everywhere (virtual displays); the cap keeps the pace the same.
        Raylib.SetTargetFPS(60);
        try
        {
            return Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop()
    {
        var world = GameStart.CreateWorld(options.DataDir, options.Seed, log, options.Autoplay, options.DataReadOnly);
        using var frame = new FrameRenderer(log);
        var audio = RaylibAudio.Open(log);
        world.Audio.Output = audio;
        RaylibLog.KeepProblemsOnly();
        var input = new DesktopInput();
        world.Input.Source ??= input;

        var viewport = default(PortraitViewport);
        var target = default(RenderTexture2D);
        bool focused = Raylib.IsWindowFocused();
        var minimised = false;
        long frames = 0;
        try
        {
            while (!world.QuitRequested && !stopRequested)
            {
                if (Raylib.WindowShouldClose())
                {
                    break;
                }

                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                var fit = PortraitViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Supersample);
                if (fit != viewport || target.Id == 0)
                {
                    viewport = fit;
                    if (target.Id != 0)
                    {
                        Raylib.UnloadRenderTexture(target);
                    }

                    target = Raylib.LoadRenderTexture(fit.PictureWidth, fit.PictureHeight);
                    Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                    world.Screen.Width = fit.PictureWidth;
                    world.Screen.Height = fit.PictureHeight;
                    input.Viewport = fit;
                }

                NotifyWindowState(world, ref focused, ref minimised);
                world.Step(Raylib.GetFrameTime());
                audio?.Update();
                frame.Render(world, target);

                frames++;
                var last = options.Frames is { } limit && frames >= limit;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Letterbox);
                Blit(target, viewport);
                if (last && options.ScreenshotPath is { } path)
                {
                    Screenshot.Capture(path, log);
                }

                if (Raylib.IsKeyPressed(KeyboardKey.F12))
                {
                    SaveScreenshot(world);
                }

                Raylib.EndDrawing();
                if (last)
                {
                    break;
                }
            }

            // Quitting through the world lets every component save what it keeps.
            world.Quit();
            return 0;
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

    private static void Blit(RenderTexture2D target, PortraitViewport viewport)
    {
        // Render textures are stored bottom-up: a negative source height turns them the right way.
        var source = new Rectangle(0f, 0f, target.Texture.Width, -target.Texture.Height);
        var dest = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);

        // Copy, not blend: the picture's alpha is whatever blending left in it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void NotifyWindowState(World world, ref bool focused, ref bool minimised)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            world.NotifyFocus(nowFocused);
        }

        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            world.NotifyPause(nowMinimised);
        }
    }

    private void SaveScreenshot(World world)
    {
        if (world.DataPath is not { } folder)
        {
            return;
        }

        var name = "screenshot-" + world.WallClock.GetUtcNow().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        if (DataFolder.ResolveInside(folder, name) is { } path)
        {
            Screenshot.Capture(path, log);
        }
    }
}
