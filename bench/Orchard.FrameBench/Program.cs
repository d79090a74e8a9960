using System.Diagnostics;
using System.Numerics;
using Orchard.Bench;
using Orchard.Desktop.Hosting;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Game;
using Orchard.Runtime;
using Raylib_cs;

// Frame times of one level in a real window, three ways: (a) the game's whole frame, (b) drawing only with the
// logic frozen, (c) a bare Raylib-cs loop drawing the same meshes with raylib's default material. Also the
// heap allocated per frame by the logic and by the renderer: over the built-in player's run, whose picks,
// flights and level changes allocate when they happen, and in steady play, which allocates nothing.
// Run under a display (xvfb-run -a).
const int WarmUpFrames = 180;
const int MeasuredFrames = 600;

// Longer than the renderer's 600-frame sweep of unused resources: the process's first unloads allocate once.
const int SteadyWarmUpFrames = 660;

var dataDir = Directory.CreateTempSubdirectory("orchard-bench-").FullName;
var log = new Log();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, "Orchard frame bench");
Raylib.SetTargetFPS(0);
try
{
    var world = GameStart.CreateWorld(dataDir, seed: 7, log, autoplay: true);
    var viewport = PortraitViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowHost.Supersample);
    world.Screen.Width = viewport.PictureWidth;
    world.Screen.Height = viewport.PictureHeight;
    using var frame = new FrameRenderer(log);
    var target = Raylib.LoadRenderTexture(viewport.PictureWidth, viewport.PictureHeight);

    void Present()
    {
        Raylib.BeginDrawing();
        var source = new Rectangle(0f, 0f, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    for (var i = 0; i < WarmUpFrames; i++)
    {
        world.Step(SteadyPlay.FrameSeconds);
        frame.Render(world, target);
        Present();
    }

    var autoplay = new Allocations();
    var game = Measure(() => autoplay.Frame(world, frame, target, Present));

    var drawOnly = Measure(() =>
    {
        frame.Render(world, target);
        Present();
    });

    var bare = BareLoop(world, frame.Resources, target, Present);

    Console.WriteLine($"Renderers drawn: {frame.Scene.DrawCalls} draw calls per frame, picture {viewport.PictureWidth}x{viewport.PictureHeight}");
    Console.WriteLine($"(a) game frame (logic + drawing): {game:F3} ms");
    Console.WriteLine($"(b) drawing only (logic frozen):  {drawOnly:F3} ms");
    Console.WriteLine($"(c) bare Raylib-cs, same meshes:  {bare:F3} ms");
    Console.WriteLine($"ratios: a/b {game / drawOnly:F2}, b/c {drawOnly / bare:F2}, a/c {game / bare:F2}");
    autoplay.Print("built-in player");

    // The same scene as the headless steady-frame benchmark, drawn: nothing should allocate.
    var steadyWorld = new World(new WorldOptions { DataPath = dataDir, Seed = 3, Log = log });
    steadyWorld.Screen.Width = viewport.PictureWidth;
    steadyWorld.Screen.Height = viewport.PictureHeight;
    SteadyPlay.WalkingIntoTheFence(steadyWorld, level: 5);
    for (var i = 0; i < SteadyWarmUpFrames; i++)
    {
        steadyWorld.Step(SteadyPlay.FrameSeconds);
        frame.Render(steadyWorld, target);
        Present();
    }

    var steady = new Allocations();
    Measure(() => steady.Frame(steadyWorld, frame, target, Present));
    steady.Print("steady play    ");
    Raylib.UnloadRenderTexture(target);
    return 0;
}
finally
{
    Raylib.CloseWindow();
    Directory.Delete(dataDir, recursive: true);
}

static double Measure(Action one)
{
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < MeasuredFrames; i++)
    {
        one();
    }

    return clock.Elapsed.TotalMilliseconds / MeasuredFrames;
}

// The same meshes at the same places, drawn by raylib's default shader with one colour each.
static double BareLoop(World world, GpuResources gpu, RenderTexture2D target, Action present)
{
    var draws = new List<(Mesh Mesh, Matrix4x4 Transform, Color Color)>();
    var renderers = new List<Renderer>();
    world.FindAll(renderers);
    foreach (var r in renderers)
    {
        if (r.Mesh is { } data && r.Entity.ActiveInHierarchy && gpu.Mesh(data) is { } mesh && r.DrawnMaterials.Length > 0)
        {
            draws.Add((mesh, GlMatrix.From(r.Entity.WorldMatrix), GpuResources.ToColor(r.DrawnMaterials[0].Color)));
        }
    }

    var camera = world.MainCamera!;
    var projection = GlMatrix.FromProjection(camera.Projection);
    var view = GlMatrix.From(camera.View);
    var material = Raylib.LoadMaterialDefault();
    var time = Measure(() =>
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetCullFace(0);
        foreach (var (mesh, transform, color) in draws)
        {
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            }

            Raylib.DrawMesh(mesh, material, transform);
        }

        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        present();
    });
    return time;
}

// Heap bytes per frame, the logic's (World.Step) apart from the renderer's.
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
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(SteadyPlay.FrameSeconds);
        var stepped = GC.GetAllocatedBytesForCurrentThread();
        renderer.Render(world, target);
        var drawn = GC.GetAllocatedBytesForCurrentThread();
        Add(stepped - before, ref logic, ref logicMax, ref logicFrames);
        Add(drawn - stepped, ref render, ref renderMax, ref renderFrames);
        frames++;
        present();
    }

    public void Print(string what)
    {
        Console.WriteLine($"{what}: logic {logic / (double)frames:F1} B/frame ({logicFrames} of {frames} frames allocate, largest {logicMax} B); " +
            $"renderer {render / (double)frames:F1} B/frame ({renderFrames} of {frames} frames, largest {renderMax} B)");
    }

    private static void Add(long bytes, ref long total, ref long max, ref int count)
    {
        total += bytes;
        max = Math.Max(max, bytes);
        count += bytes > 0 ? 1 : 0;
    }
}
