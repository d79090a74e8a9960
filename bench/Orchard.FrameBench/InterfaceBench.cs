using Orchard.Bench;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Game;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.FrameBench;

/// <summary>
/// What the interface costs to draw, on the busiest screens (the win card with the fortune wheel over it, and with the
/// shop over it, twelve articles turning in 3D on their cards) and in play: each screen frozen, drawn whole and drawn as its interface alone over the last picture, every variant
/// presented so the software driver finishes its work inside the timed frame.
/// </summary>
internal static class InterfaceBench
{
    private const int Rounds = 16;
    private const int FramesPerBlock = 30;

    // The wheel's panel slides and fades in; well after it opens, it stands still.
    private const int SettleFrames = 120;

    /// <param name="pictures">A folder to write the two measured pictures into (wheel.png, play.png), or null.</param>
    public static int Run(string? pictures)
    {
        return WindowBench.InWindow((log, dataDir, viewport, target) =>
        {
            using var frame = new FrameRenderer(log);
            var play = GameStart.CreateWorld(Path.Combine(dataDir, "play"), seed: 7, log, autoplay: true);
            WindowBench.Size(play, viewport);
            Step(play, 300);
            var wheel = GameStart.CreateWorld(Path.Combine(dataDir, "wheel"), seed: 7, log, autoplay: true);
            WindowBench.Size(wheel, viewport);
            if (!StepUntilWheel(wheel))
            {
                Console.Error.WriteLine("The built-in player never reached the fortune wheel.");
                return 1;
            }

            var shop = GameStart.CreateWorld(Path.Combine(dataDir, "shop"), seed: 7, log, autoplay: true);
            WindowBench.Size(shop, viewport);
            if (!StepUntilWheel(shop))
            {
                Console.Error.WriteLine("The built-in player never reached the fortune wheel.");
                return 1;
            }

            // Held still, so the built-in player does not close the shop again.
            shop.Input.Source = new ScriptedInput();
            var screens = shop.FindFirst<UIManager>()!.Entity;
            screens.FindDescendant("FortuneWheel")!.SetActive(false);
            screens.FindDescendant("Shop")!.SetActive(true);
            Step(shop, SettleFrames);

            void Present()
            {
                Raylib.BeginDrawing();
                WindowPicture.Show(target, viewport);
                Raylib.EndDrawing();
            }

            void Whole(World world)
            {
                frame.Render(world, target);
                Present();
            }

            void InterfaceAlone(World world)
            {
                frame.Interface.Prepare(world);
                Raylib.BeginTextureMode(target);
                frame.Interface.Draw(world, target.Texture.Width, target.Texture.Height);
                Raylib.EndTextureMode();
                Present();
            }

            for (var i = 0; i < 60; i++)
            {
                Whole(wheel);
                Whole(shop);
                Whole(play);
            }

            var widgets = new List<Widget>();
            wheel.Interface.CollectDrawList(widgets);
            var paired = new Paired(Rounds, FramesPerBlock);
            var wheelWhole = paired.Add("win + wheel, whole drawing", () => Whole(wheel));
            var wheelUi = paired.Add("win + wheel, interface alone", () => InterfaceAlone(wheel));
            var shopWhole = paired.Add("win + shop, whole drawing", () => Whole(shop));
            var shopUi = paired.Add("win + shop, interface alone", () => InterfaceAlone(shop));
            var playWhole = paired.Add("play, whole drawing", () => Whole(play));
            var playUi = paired.Add("play, interface alone", () => InterfaceAlone(play));
            var present = paired.Add("present alone", Present);
            paired.Run();

            Console.WriteLine($"== interface, picture {viewport.PictureWidth}x{viewport.PictureHeight}, {Rounds} rounds of {FramesPerBlock} frames, interleaved");
            Console.WriteLine($"win + wheel screen: {widgets.Count} widgets; every variant includes its present");
            Console.WriteLine(wheelWhole);
            Console.WriteLine(wheelUi);
            Console.WriteLine(shopWhole);
            Console.WriteLine(shopUi);
            Console.WriteLine(playWhole);
            Console.WriteLine(playUi);
            Console.WriteLine(present);
            Console.WriteLine(Paired.Compare(wheelUi, present));
            Console.WriteLine(Paired.Compare(shopUi, present));
            Console.WriteLine(Paired.Compare(playUi, present));

            if (pictures is not null)
            {
                Directory.CreateDirectory(pictures);
                Save(frame, wheel, target, Path.Combine(pictures, "wheel.png"));
                Save(frame, shop, target, Path.Combine(pictures, "shop.png"));
                Save(frame, play, target, Path.Combine(pictures, "play.png"));
                Console.WriteLine($"pictures written to {pictures}");
            }

            return 0;
        });
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(SteadyPlay.FrameSeconds);
        }
    }

    private static bool StepUntilWheel(World world)
    {
        var wheels = new List<WheelPrizes>();
        for (var i = 0; i < 60 * 60 * 5; i++)
        {
            world.Step(SteadyPlay.FrameSeconds);
            wheels.Clear();
            world.FindAll(wheels);
            if (wheels.Count > 0 && wheels[0].Entity.ActiveInHierarchy)
            {
                Step(world, SettleFrames);
                return true;
            }
        }

        return false;
    }

    private static void Save(FrameRenderer frame, World world, RenderTexture2D target, string path)
    {
        frame.Render(world, target);
        SavePicture(target, path);
    }

    /// <summary>Writes what <paramref name="target"/> holds to a PNG, the right way up.</summary>
    public static void SavePicture(RenderTexture2D target, string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
