/*
 * Times the game's frame in a real window against variants of itself and against a bare raylib
 * loop. Each benchmark hands a body to InWindow, which opens the window, lends the body a log, a
 * data folder, a viewport and a render target, and tears these down afterwards. A body warms its
 * worlds up, registers variants with Paired, runs them interleaved and prints medians and ratios.
 * Variants within a run share one renderer and one target, and often a world, so a variant that
 * steps or alters the world changes what later ones draw. Allocations separately counts heap bytes
 * for the logic and the renderer.
 */
using System.Numerics;
using Orchard.Bench;
using Orchard.Desktop.Hosting;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Game;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.FrameBench;

/// <summary>Frame-time comparisons in a real window, the window opened and presented exactly as the game does.</summary>
internal static class WindowBench
{
    /// <summary>
    /// The total RaiseGrass fills up to, counting the blades the scene already has, so it is not
    /// the number added.
    /// </summary>
    public const int GrassBlades = 20_000;
    /// <summary>
    /// Frames run before timing starts, so that one-off costs such as JIT compilation fall mostly
    /// outside the blocks.
    /// </summary>
    private const int WarmUpFrames = 180;
    /// <summary>
    /// An even number, so Paired's forward order (even rounds) and reversed order (odd rounds) are
    /// used eight times each. With 40 frames to a block, a variant gets 16 x 40 = 640 timed frames.
    /// </summary>
    private const int Rounds = 16;
    private const int FramesPerBlock = 40;

    // Longer than the renderer's 600-frame sweep of unused resources: the process's first unloads allocate once.
    private const int SteadyWarmUpFrames = 660;

    /// <summary>
    /// (a) the game's frame with the built-in player (logic, drawing, present), (b) drawing only with the logic
    /// frozen, (c) the bare loop over the same meshes, captured again before every round. Then the heap
    /// allocated per frame by the logic and the renderer.
    /// </summary>
    /// <param name="pictures">When given, a folder the last round's game and bare pictures are written to.</param>
    public static int Frame(string? pictures = null)
    {
        return InWindow((log, dataDir, viewport, target) =>
        {
            // The fixed seed starts repeated runs from the same world. That world is not reset
            // between phases: by the end of the timed rounds it has taken 180 + 640 steps, and the
            // allocation count carries on from there.
            var world = GameStart.CreateWorld(dataDir, seed: 7, log, autoplay: true);
            Size(world, viewport);
            using var frame = new FrameRenderer(log);
            // Borrows the renderer's resources and interface, so it is declared second: using
            // declarations are disposed in reverse order, which releases the borrower before the
            // lender.
            using var bare = new BareScene(frame.Resources, frame.Interface);
            void Present()
            {
                Raylib.BeginDrawing();
                WindowPicture.Show(target, viewport);
                Raylib.EndDrawing();
            }

            for (var i = 0; i < WarmUpFrames; i++)
            {
                world.Step(SteadyPlay.FrameSeconds);
                frame.Render(world, target);
                Present();
            }

            var paired = new Paired(Rounds, FramesPerBlock);
            // The one variant here that steps the world, 40 steps a round. The bare variants draw
            // the capture taken at the start of the round.
            var game = paired.Add("(a) game frame (logic + drawing)", () =>
            {
                world.Step(SteadyPlay.FrameSeconds);
                frame.Render(world, target);
                Present();
            });
            var bareLoop = paired.Add("(c) bare Raylib-cs, same frame", () => bare.Frame(target, viewport));
            var bareScene = paired.Add("(d) bare Raylib-cs, scene only", () => bare.Frame(target, viewport, withInterface: false));
            // Does the same as (a) without the step, so the ratio of (a) to this one shows what
            // the logic adds.
            var drawOnly = paired.Add("(b) drawing only (logic frozen)", () =>
            {
                frame.Render(world, target);
                Present();
            });
            // The capture runs as beforeRound, outside the timestamps, so its cost enters no
            // block.
            paired.Run(() => bare.Capture(world, viewport.PictureHeight));
            if (pictures is not null)
            {
                // The target holds whatever variant ran last, so the game's picture is rendered
                // anew. The world is not stepped before the capture below, so both pictures show
                // the same moment.
                frame.Render(world, target);
                InterfaceBench.SavePicture(target, Path.Combine(pictures, "frame-game.png"));
                bare.Capture(world, viewport.PictureHeight);
                bare.Frame(target, viewport);
                InterfaceBench.SavePicture(target, Path.Combine(pictures, "frame-bare.png"));
            }

            Console.WriteLine($"== window frame, picture {viewport.PictureWidth}x{viewport.PictureHeight}, {Rounds} rounds of {FramesPerBlock} frames, interleaved");
            Console.WriteLine($"game: {frame.Scene.DrawCalls} draw calls per frame; bare loop: {bare.DrawCalls} ({bare.GrassBlades} blades instanced, {bare.Particles} particles as billboards) and {bare.Widgets} interface shapes and texts");
            Console.WriteLine($"note: {BareScene.LeavesOut}");
            Console.WriteLine(game);
            Console.WriteLine(drawOnly);
            Console.WriteLine(bareLoop);
            Console.WriteLine(bareScene);
            // The first argument is the numerator: a game median of 6 ms against a bare one of 4
            // ms prints 1.500, and a value above 1 means the game is slower.
            Console.WriteLine(Paired.Compare(game, bareLoop));
            Console.WriteLine(Paired.Compare(drawOnly, bareLoop));
            Console.WriteLine(Paired.Compare(game, drawOnly));
            Console.WriteLine(Paired.Compare(game, bareScene) + "  (the bare loop without the interface, for reference)");

            var autoplay = new Allocations();
            for (var i = 0; i < 600; i++)
            {
                autoplay.Frame(world, frame, target, Present);
            }

            autoplay.Print("built-in player");

            // The same scene as the headless steady-frame benchmark, drawn: nothing should allocate.
            var steadyWorld = SteadyWorld(log, dataDir, viewport);
            // The same renderer moves on to another world here. What it held for the first world
            // alone falls out of use, so the sweep of unused resources should come within this
            // loop and not within the counted frames.
            for (var i = 0; i < SteadyWarmUpFrames; i++)
            {
                steadyWorld.Step(SteadyPlay.FrameSeconds);
                frame.Render(steadyWorld, target);
                Present();
            }

            var steady = new Allocations();
            for (var i = 0; i < 600; i++)
            {
                steady.Frame(steadyWorld, frame, target, Present);
            }

            steady.Print("steady play    ");
            return 0;
        });
    }

    /// <summary>
    /// The steady walking scene twice: once without its grass, once with the field raised to 20,000 blades that
    /// bend around the walking character. Both are stepped every frame; the drawing (render and present) is timed.
    /// </summary>
    /// <param name="pictures">When given, a folder the game's and the bare loop's pictures of the 20,000 blades are written to.</param>
    public static int Grass(string? pictures = null)
    {
        return InWindow((log, dataDir, viewport, target) =>
        {
            using var frame = new FrameRenderer(log);
            using var bare = new BareScene(frame.Resources, frame.Interface);
            // Both worlds come from the same seed and level, and RemoveGrass and RaiseGrass each
            // end with one step, so the two stay level in time and differ by their grass.
            var none = SteadyWorld(log, dataDir, viewport);
            RemoveGrass(none);
            var many = SteadyWorld(log, dataDir, viewport);
            var blades = RaiseGrass(many, GrassBlades);
            // Kept apart from Draw so that drawing can be timed without the logic.
            void Render(World world)
            {
                frame.Render(world, target);
                Raylib.BeginDrawing();
                WindowPicture.Show(target, viewport);
                Raylib.EndDrawing();
            }

            void Draw(World world)
            {
                world.Step(SteadyPlay.FrameSeconds);
                Render(world);
            }

            for (var i = 0; i < WarmUpFrames; i++)
            {
                Draw(none);
                Draw(many);
            }

            var paired = new Paired(Rounds, FramesPerBlock);
            // The step goes in as the untimed action, so the world keeps moving between frames
            // while the clock sees just the drawing. With the whole-frame variants below, both
            // worlds advance 80 steps a round.
            var without = paired.Add("no grass", () => Render(none), () => none.Step(SteadyPlay.FrameSeconds));
            var with = paired.Add($"{blades} bending blades", () => Render(many), () => many.Step(SteadyPlay.FrameSeconds));
            var wholeWithout = paired.Add("no grass, whole frame", () => Draw(none));
            var wholeWith = paired.Add($"{blades} blades, whole frame", () => Draw(many));
            var bareWith = paired.Add($"bare loop, the same {blades} blades instanced", () => bare.Frame(target, viewport));
            paired.Run(() => bare.Capture(many, viewport.PictureHeight));
            if (pictures is not null)
            {
                Render(many);
                InterfaceBench.SavePicture(target, Path.Combine(pictures, "grass-game.png"));
                bare.Capture(many, viewport.PictureHeight);
                bare.Frame(target, viewport);
                InterfaceBench.SavePicture(target, Path.Combine(pictures, "grass-bare.png"));
            }

            Console.WriteLine($"== grass at scale, picture {viewport.PictureWidth}x{viewport.PictureHeight}, {Rounds} rounds of {FramesPerBlock} frames, interleaved");
            Console.WriteLine("drawing = render and present, the world stepped off the clock before each frame; whole frame = logic too");
            // Renders the grassy world again before reading the counter. The last round is an odd
            // one, run in reverse, so without pictures the last game render was of the world
            // without grass.
            Console.WriteLine($"game draw calls per frame with grass: {DrawCalls(frame, many, target)}");
            Console.WriteLine(without);
            Console.WriteLine(with);
            Console.WriteLine(Paired.Compare(with, without));
            Console.WriteLine(wholeWithout);
            Console.WriteLine(wholeWith);
            Console.WriteLine(Paired.Compare(wholeWith, wholeWithout));
            Console.WriteLine(bareWith);
            // Compared with the drawing-only variant, since the bare loop runs no game logic.
            Console.WriteLine(Paired.Compare(with, bareWith) + $"  (the bare loop draws the same meshes, {bare.GrassBlades} blades in one instanced call each, unbent)");
            return 0;
        });
    }

    /// <summary>
    /// What a season's look adds to the steady walking scene, for each season: the whole frame as played, against the
    /// same frame with its air stilled and hidden, and with its sky haze left out. The season's colours and light are
    /// in all three (they cost nothing a frame: the same meshes, recoloured, and the same shader values).
    /// </summary>
    public static int Seasons()
    {
        return InWindow((log, dataDir, viewport, target) =>
        {
            using var frame = new FrameRenderer(log);
            Console.WriteLine($"== seasons, picture {viewport.PictureWidth}x{viewport.PictureHeight}, {Rounds} rounds of {FramesPerBlock} frames, interleaved; whole frames (logic and drawing)");
            foreach (var season in Enum.GetValues<SeasonName>())
            {
                var world = SteadyWorld(log, dataDir, viewport, level: new Season(season, 1).FirstLevel + 5);
                var camera = world.MainCamera!;
                // Read before the first Draw, which overwrites the camera's value; this copy is
                // what restores the haze as played.
                var haze = camera.SkyHaze;
                var air = camera.Entity.FindInDescendants<ParticleSystem>()!;
                void Draw(float hazeShown, bool airShown)
                {
                    // Both settings are written on every frame because the three variants share
                    // one camera and one particle system; otherwise a block would inherit the
                    // previous block's setting. They come before the step, so logic and drawing
                    // both see them.
                    camera.SkyHaze = hazeShown;
                    air.Enabled = airShown;
                    world.Step(SteadyPlay.FrameSeconds);
                    frame.Render(world, target);
                    Raylib.BeginDrawing();
                    WindowPicture.Show(target, viewport);
                    Raylib.EndDrawing();
                }

                for (var i = 0; i < WarmUpFrames; i++)
                {
                    Draw(haze, airShown: true);
                }

                var paired = new Paired(Rounds, FramesPerBlock);
                // The particle count is put into the name here, after a warm-up with the air on
                // and before any variant has switched it off.
                var full = paired.Add($"{season}: as played ({air.ParticleCount} particles)", () => Draw(haze, airShown: true));
                var noAir = paired.Add($"{season}: no air", () => Draw(haze, airShown: false));
                var noHaze = paired.Add($"{season}: no sky haze", () => Draw(0f, airShown: true));
                paired.Run();
                Console.WriteLine(full);
                // As played over no air: 1.050 would mean that the air adds 5% to the frame.
                Console.WriteLine(Paired.Compare(full, noAir));
                Console.WriteLine(Paired.Compare(full, noHaze));
            }

            return 0;
        });
    }

    private static int DrawCalls(FrameRenderer frame, World world, RenderTexture2D target)
    {
        frame.Render(world, target);
        return frame.Scene.DrawCalls;
    }

    private static World SteadyWorld(Log log, string dataDir, PortraitViewport viewport, int level = 5)
    {
        var world = new World(new WorldOptions { DataPath = dataDir, Seed = 3, Log = log });
        Size(world, viewport);
        return SteadyPlay.WalkingIntoTheFence(world, level);
    }

    /// <summary>
    /// Destroys the parent of the first patch found, so patches under a different parent would not
    /// be reached. It needs at least one patch, as index 0 throws on an empty list.
    /// </summary>
    private static void RemoveGrass(World world)
    {
        var patches = new List<GrassController>();
        world.FindAll(patches);
        patches[0].Entity.Parent!.Destroy();
        world.Step(SteadyPlay.FrameSeconds);
    }

    /// <summary>Scatters more blades over every patch, as the patches scatter theirs, until the field holds <paramref name="total"/>.</summary>
    private static int RaiseGrass(World world, int total)
    {
        var patches = new List<GrassController>();
        world.FindAll(patches);
        var have = 0;
        foreach (var p in patches)
        {
            have += p.grass.Count;
        }

        // A fixed seed, so the added blades get the same random offsets and turns on every run.
        var random = new Random(1);
        var count = 0;
        // Deals blades to the patches in turn, so each gets an equal share whatever its area. With
        // 1,700 blades present and a total of 20,000 it adds 18,300; a field already at the total
        // gets none and keeps its count. With blades to add, an empty patch list would fail on the
        // modulo.
        for (var i = 0; have + count < total; i++)
        {
            var patch = patches[i % patches.Count];
            var centre = patch.Entity.Position;
            // NextSingle lies in [0, 1), so the offset runs from minus half the width up to just
            // under plus half: a width of 4 gives -2 to almost 2, along the world's axes.
            var x = centre.X + ((random.NextSingle() - 0.5f) * patch.grassAreaWidth);
            var z = centre.Z + ((random.NextSingle() - 0.5f) * patch.grassAreaHeight);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            // The blade is spawned under the patch and also entered in its list, the same list the
            // count above reads.
            patch.grass.Add(world.Spawn(patch.grassPrefabs[0], new Vector3(x, centre.Y, z), rotation, patch.Entity));
            count++;
        }

        world.Step(SteadyPlay.FrameSeconds);
        return have + count;
    }

    /// <summary>
    /// Gives the world the picture's size and not the window's, because it is rendered into a
    /// target of that size and then copied to the window.
    /// </summary>
    internal static void Size(World world, PortraitViewport viewport)
    {
        world.Screen.Width = viewport.PictureWidth;
        world.Screen.Height = viewport.PictureHeight;
    }

    internal static int InWindow(Func<Log, string, PortraitViewport, RenderTexture2D, int> body)
    {
        var dataDir = Directory.CreateTempSubdirectory("orchard-bench-").FullName;
        var log = new Log();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags must be set before InitWindow, which reads them as it creates the window.
        Raylib.SetConfigFlags(WindowPicture.Flags);
        Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, "Orchard frame bench");

        // Unthrottled: the frame's own cost is measured, not the pace.
        Raylib.SetTargetFPS(0);
        // Fitted to the size the window really got, so it has to follow InitWindow; creating the
        // target needs the window's graphics context too.
        var viewport = PortraitViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowHost.Supersample);
        var target = WindowPicture.CreateTarget(viewport);
        try
        {
            return body(log, dataDir, viewport, target);
        }
        finally
        {
            // The texture must go while the context still exists, so it is unloaded before the
            // window closes. The body's own using declarations have already been disposed by now,
            // and this runs even if the body throws.
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
            Directory.Delete(dataDir, recursive: true);
        }
    }
}

/// <summary>Heap bytes per frame, the logic's (World.Step) apart from the renderer's.</summary>
internal sealed class Allocations
{
    private long logic;
    private long render;
    private long logicMax;
    private long renderMax;
    private int logicFrames;
    private int renderFrames;
    private int frames;

    public void Frame(World world, FrameRenderer renderer, RenderTexture2D target, Action present)
    {
        // This counter only grows, and a collection does not lower it, so differences are never
        // negative. It covers the calling thread alone: allocations made on other threads are not
        // seen.
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(SteadyPlay.FrameSeconds);
        var stepped = GC.GetAllocatedBytesForCurrentThread();
        renderer.Render(world, target);
        var drawn = GC.GetAllocatedBytesForCurrentThread();
        // Readings of 1,000, 1,240 and 1,240 give 240 bytes to the logic and 0 to the renderer.
        // Presenting comes after the last reading and is charged to neither.
        Add(stepped - before, ref logic, ref logicMax, ref logicFrames);
        Add(drawn - stepped, ref render, ref renderMax, ref renderFrames);
        frames++;
        present();
    }

    public void Print(string what)
    {
        // The cast keeps fractions: 300 bytes over 600 frames print as 0.5, where integer division
        // would give 0. With no frames recorded the averages are NaN.
        Console.WriteLine($"{what}: logic {logic / (double)frames:F1} B/frame ({logicFrames} of {frames} frames allocate, largest {logicMax} B); " +
            $"renderer {render / (double)frames:F1} B/frame ({renderFrames} of {frames} frames, largest {renderMax} B)");
    }

    /// <summary>
    /// Takes one side's fields by reference so that logic and renderer share the arithmetic. Frames
    /// of 0, 96 and 48 bytes leave a total of 144, a maximum of 96 and a count of 2, as a frame
    /// without allocation is not counted.
    /// </summary>
    private static void Add(long bytes, ref long total, ref long max, ref int count)
    {
        total += bytes;
        max = Math.Max(max, bytes);
        count += bytes > 0 ? 1 : 0;
    }
}
