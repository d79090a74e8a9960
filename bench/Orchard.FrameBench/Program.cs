using System.Diagnostics;
using System.Numerics;
using Orchard.Desktop;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Runtime;
using Raylib_cs;

// Frame times of one level in a real window, three ways: (a) the game's whole frame, (b) drawing only with the
// logic frozen, (c) a bare Raylib-cs loop drawing the same meshes with raylib's default material. Also the
// heap allocated per frame, by the game's frame and by the renderer alone. Run under a display (xvfb-run -a).
const int WarmUpFrames = 180;
const int MeasuredFrames = 600;

var dataDir = Directory.CreateTempSubdirectory("orchard-bench-").FullName;
var log = new Log();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(WindowHost.WindowWidth, WindowHost.WindowHeight, "Orchard frame bench");
Raylib.SetTargetFPS(0);
try
{
    var world = GameWorld.Create(new HostOptions(DataDir: dataDir, Seed: 7, Autoplay: true), log);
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
        world.Step(1.0 / 60.0);
        frame.Render(world, target);
        Present();
    }

    var gameAllocated = 0L;
    var renderAllocated = 0L;
    var allocatingFrames = 0;
    var game = Measure(() =>
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(1.0 / 60.0);
        var stepped = GC.GetAllocatedBytesForCurrentThread();
        frame.Render(world, target);
        var drawn = GC.GetAllocatedBytesForCurrentThread();
        gameAllocated += drawn - before;
        renderAllocated += drawn - stepped;
        allocatingFrames += drawn > stepped ? 1 : 0;
        Present();
    });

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
    Console.WriteLine($"allocated per game frame: {gameAllocated / (double)MeasuredFrames:F1} bytes; by the renderer: {renderAllocated / (double)MeasuredFrames:F1} bytes, in {allocatingFrames} of {MeasuredFrames} frames (new meshes, icons or labels coming into view)");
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
