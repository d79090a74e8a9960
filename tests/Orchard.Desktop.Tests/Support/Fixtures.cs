using System.Numerics;
using Orchard.Desktop.Rendering;
using Orchard.Runtime;
using Raylib_cs;
using Material = Orchard.Runtime.Material;

namespace Orchard.Desktop.Tests;

/// <summary>Small worlds and meshes the rendering tests draw.</summary>
internal static class Fixtures
{
    public static readonly Rgba Sky = new(0.2f, 0.4f, 0.9f);

    /// <summary>A world of <paramref name="size"/> square pixels with an orthographic main camera at z = -5 looking along +z.</summary>
    public static World CameraWorld(int size = 64)
    {
        var world = new World();
        world.Screen.Width = size;
        world.Screen.Height = size;
        var eye = new Entity("Camera") { LocalPosition = new Vector3(0f, 0f, -5f) };
        eye.Add(new Camera { IsMain = true, OrthographicSize = 2f, Background = Sky });
        world.Spawn(eye);
        return world;
    }

    public static Entity Spawn(World world, MeshData mesh, Material material, Vector3 position)
    {
        var e = new Entity(mesh.Name) { LocalPosition = position };
        e.Add(Renderer.Create(mesh, material));
        return world.Spawn(e);
    }

    /// <summary>An axis-aligned cube of edge 2 centred on its origin, wound clockwise seen from outside.</summary>
    public static MeshData Cube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        (Vector3 N, Vector3 Up)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, up) in faces)
        {
            var right = Vector3.Cross(n, up);
            var start = (ushort)positions.Count;
            positions.AddRange([n - right + up, n + right + up, n + right - up, n - right - up]);
            normals.AddRange([n, n, n, n]);
            indices.AddRange([start, (ushort)(start + 1), (ushort)(start + 2), start, (ushort)(start + 2), (ushort)(start + 3)]);
        }

        return new MeshData("cube", [.. positions], [.. normals], [.. indices]);
    }

    /// <summary>A flat card of <paramref name="width"/> × <paramref name="height"/> rising from its origin in the xy plane.</summary>
    public static MeshData Card(float width, float height) => new(
        "card",
        [new(-width / 2f, 0f, 0f), new(width / 2f, 0f, 0f), new(width / 2f, height, 0f), new(-width / 2f, height, 0f)],
        [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        [0, 3, 2, 0, 2, 1]);

    /// <summary>
    /// Draws <paramref name="world"/> off screen <paramref name="frames"/> times with one renderer and returns the
    /// last picture; <paramref name="beforeFrame"/>, when given, runs before each frame with its index.
    /// </summary>
    public static Picture Render(World world, int frames = 1, Action<int>? beforeFrame = null)
    {
        using var gpu = new GpuResources(world.Log);
        var scene = new SceneRenderer(gpu);
        var target = Raylib.LoadRenderTexture(world.Screen.Width, world.Screen.Height);
        for (var i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            Raylib.BeginTextureMode(target);
            scene.Render(world, world.Screen.Width, world.Screen.Height);
            Raylib.EndTextureMode();
        }

        var image = Readback.Read(target);
        var picture = new Picture(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        scene.Dispose();
        return picture;
    }
}

internal static class FrameFixture
{
    /// <summary>Draws the whole frame (scene and interface) off screen and returns its pixels, top row first.</summary>
    public static Picture Render(World world, Log log)
    {
        using var frame = new FrameRenderer(log);
        var target = Raylib.LoadRenderTexture(world.Screen.Width, world.Screen.Height);
        frame.Render(world, target);
        var image = Readback.Read(target);
        var picture = new Picture(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return picture;
    }
}

/// <summary>Pixels read back from a target, top row first, with (0, 0) at the top left.</summary>
internal sealed class Picture
{
    private readonly Color[,] pixels;

    public Picture(Image image)
    {
        Width = image.Width;
        Height = image.Height;
        pixels = new Color[Width, Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                pixels[x, y] = Raylib.GetImageColor(image, x, y);
            }
        }
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y] => pixels[x, y];

    /// <summary>Largest channel difference between a pixel and a colour, 0..255.</summary>
    public int Distance(int x, int y, Rgba colour)
    {
        var p = pixels[x, y];
        var c = GpuResources.ToColor(colour);
        return Math.Max(Math.Abs(p.R - c.R), Math.Max(Math.Abs(p.G - c.G), Math.Abs(p.B - c.B)));
    }
}
