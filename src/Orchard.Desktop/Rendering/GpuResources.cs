using System.Numerics;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Every GPU object the desktop build holds: uploaded meshes and pictures (each once, again when its
/// version changes), the shader programs (each compiled when first drawn with, so start-up compiles only what
/// the first frame needs), and the renderer's own textures. Meshes and pictures that go
/// unused for a while are released, so scene reloads do not pile up GPU memory.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<MeshData, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureData, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, ShaderProgram> shaders = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly HashSet<string> unknownShaders = new(StringComparer.Ordinal);
    private int frame;

    public GpuResources(Log log)
    {
        this.log = log;
        SoftDisc = CreateSoftDisc(64);
    }

    /// <summary>A white disc fading to transparent at its rim (particles, shadows).</summary>
    public Texture2D SoftDisc { get; }

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count;

    /// <summary>Programs that fail to compile, every known program compiled to find out.</summary>
    public IEnumerable<string> InvalidShaders
    {
        get
        {
            foreach (var name in ShaderLibrary.Names)
            {
                if (!Shader(name).IsValid)
                {
                    yield return name;
                }
            }
        }
    }

    /// <summary>Called once per drawn frame; releases what has been unused for a while.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0)
        {
            return;
        }

        // Removing while enumerating is allowed for a dictionary and needs no list of what to drop.
        foreach (var (data, gpu) in meshes)
        {
            if (frame - gpu.LastUsed > EvictAfterFrames)
            {
                meshes.Remove(data);
                Raylib.UnloadMesh(gpu.Mesh);
            }
        }

        foreach (var (data, gpu) in textures)
        {
            if (frame - gpu.LastUsed > EvictAfterFrames)
            {
                textures.Remove(data);
                Raylib.UnloadTexture(gpu.Texture);
            }
        }
    }

    /// <summary>The program for a material's shader name; unknown names draw lit, with one warning each.</summary>
    public ShaderProgram Shader(string name)
    {
        if (shaders.TryGetValue(name, out var program))
        {
            return program;
        }

        if (ShaderLibrary.Knows(name))
        {
            program = ShaderLibrary.Load(name);
            shaders[name] = program;
            return program;
        }

        if (unknownShaders.Add(name))
        {
            log.Warning($"Unknown shader '{name}'; drawing it lit.");
        }

        return Shader(ShaderNames.Lit);
    }

    /// <summary>The uploaded mesh, or null for a mesh without triangles.</summary>
    public Mesh? Mesh(MeshData data)
    {
        if (data.VertexCount == 0 || data.Indices.Length == 0)
        {
            return null;
        }

        if (meshes.TryGetValue(data, out var gpu))
        {
            if (gpu.Version == data.Version)
            {
                gpu.LastUsed = frame;
                return gpu.Mesh;
            }

            Raylib.UnloadMesh(gpu.Mesh);
        }

        gpu = new GpuMesh(Upload(data), data.Version) { LastUsed = frame };
        meshes[data] = gpu;
        return gpu.Mesh;
    }

    public Texture2D Texture(TextureData data)
    {
        if (textures.TryGetValue(data, out var gpu))
        {
            if (gpu.Version == data.Version)
            {
                gpu.LastUsed = frame;
                return gpu.Texture;
            }

            Raylib.UnloadTexture(gpu.Texture);
        }

        gpu = new GpuTexture(Upload(data), data.Version) { LastUsed = frame };
        textures[data] = gpu;
        return gpu.Texture;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values)
        {
            Raylib.UnloadMesh(gpu.Mesh);
        }

        foreach (var gpu in textures.Values)
        {
            Raylib.UnloadTexture(gpu.Texture);
        }

        foreach (var program in shaders.Values)
        {
            program.Dispose();
        }

        Raylib.UnloadTexture(SoftDisc);
        meshes.Clear();
        textures.Clear();
        shaders.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        var colors = mesh.ColorsAs<Color>();
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = data.Colors is null ? Color.White : ToColor(data.Colors[i]);
        }

        if (data.Uv is not null)
        {
            mesh.AllocTexCoords();
            data.Uv.CopyTo(mesh.TexCoordsAs<Vector2>());
        }

        if (data.Uv2 is not null)
        {
            mesh.AllocTexCoords2();
            data.Uv2.CopyTo(mesh.TexCoords2As<Vector2>());
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Texture2D Upload(TextureData data)
    {
        Texture2D texture;
        fixed (byte* pixels = data.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = Math.Max(data.Width, 1),
                Height = Math.Max(data.Height, 1),
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The copy is raylib's own, which it may grow.
            texture = data.Width == 0 || data.Height == 0 ? LoadBlank() : LoadMipmapped(Raylib.ImageCopy(image));
        }

        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Uploads <paramref name="image"/> (raylib's own, unloaded here) with mipmaps and trilinear filtering. The
    /// mipmaps are made on the CPU rather than by the driver: a software driver compiles a program of its own to
    /// make them, a tenth of a second the first time.
    /// </summary>
    internal static Texture2D LoadMipmapped(Image image)
    {
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static Texture2D LoadBlank()
    {
        var image = Raylib.GenImageColor(1, 1, Color.Blank);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private static Texture2D CreateSoftDisc(int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp((1f - r) / 0.45f, 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * a * (3f - (2f * a)) * 255f)));
            }
        }

        return LoadMipmapped(image);
    }

    /// <summary>A colour for raylib's 8-bit channels.</summary>
    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    private sealed class GpuMesh(Mesh mesh, int version)
    {
        public Mesh Mesh { get; } = mesh;

        public int Version { get; } = version;

        public int LastUsed { get; set; }
    }

    private sealed class GpuTexture(Texture2D texture, int version)
    {
        public Texture2D Texture { get; } = texture;

        public int Version { get; } = version;

        public int LastUsed { get; set; }
    }
}
