using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Runtime;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Orchard.FrameBench;

/// <summary>
/// The anchor: what a bare Raylib-cs program needs to show the same meshes at the same places. Every mesh is one
/// DrawMesh with raylib's default material tinted by its first material's colour, blob shadows are the same
/// quads, all grass blades of a mesh are one DrawMeshInstanced, every live particle (the season's air, effects) is
/// one DrawBillboardPro with its picture, the sky's haze is one DrawRectangleGradientV over the cleared sky, the
/// interface is drawn over them with raylib's own shapes (<see cref="BareInterface"/>), and the picture is presented
/// by the game's own present. Left out: the materials' values, the game's shaders (lighting, bending, cut-out,
/// fading), the back-to-front sort, the interface's soft edges and text outlines.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    public const string LeavesOut =
        "the bare loop leaves out the materials' values, the game's shaders (lighting, bending, cut-out, fading), " +
        "and the back-to-front sort; it draws the same meshes, shadows, instanced grass, particles (as billboards) and " +
        "sky haze into the same render texture and presents through the same function; " + BareInterface.LeavesOut;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 color;
        void main()
        {
            color = vertexColor * colDiffuse;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedFragment = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        void main() { finalColor = color; }
        """;

    private readonly List<(Mesh Mesh, Matrix4x4 Transform, Color Color)> meshes = [];
    private readonly List<Matrix4x4> shadows = [];
    private readonly Dictionary<MeshData, List<Matrix4x4>> grass = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> renderers = [];
    private readonly List<ParticleSystem> systems = [];
    private readonly List<Billboard> billboards = [];
    private readonly GpuResources gpu;
    private readonly InterfaceRenderer ui;
    private readonly BareInterface bareInterface = new();
    private readonly Mesh shadowQuad;
    private Material material;
    private Material instanced;
    private Matrix4x4 projection;
    private Matrix4x4 view;
    private Camera3D eye;
    private Vector3 up;
    private Color sky = Color.SkyBlue;
    private Color haze;
    private int hazeReach;

    public BareScene(GpuResources gpu, InterfaceRenderer ui)
    {
        this.gpu = gpu;
        this.ui = ui;
        material = Raylib.LoadMaterialDefault();
        instanced = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(InstancedVertex, InstancedFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        instanced.Shader = shader;
        shadowQuad = Raylib.GenMeshPlane(2f, 2f, 1, 1);
    }

    public int DrawCalls => meshes.Count + shadows.Count + grass.Count;

    /// <summary>Live particles drawn, one billboard each.</summary>
    public int Particles => billboards.Count;

    public int Widgets => bareInterface.Count;

    public int GrassBlades
    {
        get
        {
            var n = 0;
            foreach (var list in grass.Values)
            {
                n += list.Count;
            }

            return n;
        }
    }

    /// <summary>Takes the main camera's view of <paramref name="world"/> and its interface as they stand now.</summary>
    public void Capture(World world, int height)
    {
        bareInterface.Capture(world, ui, gpu, height);
        meshes.Clear();
        shadows.Clear();
        billboards.Clear();
        hazeReach = 0;
        foreach (var list in grass.Values)
        {
            list.Clear();
        }

        if (world.MainCamera is not { } camera)
        {
            return;
        }

        projection = GlMatrix.FromProjection(camera.Projection);
        view = GlMatrix.From(camera.View);
        world.FindAll(renderers);
        foreach (var r in renderers)
        {
            if (!r.IsActive || r.Mesh is not { } data || (camera.CullingMask & (1 << r.Entity.Layer)) == 0 || r.DrawnMaterials.Length == 0 || gpu.Mesh(data) is not { } mesh)
            {
                continue;
            }

            var transform = r.Entity.WorldMatrix;
            if (r.CastsBlobShadow)
            {
                var p = transform.Translation;
                shadows.Add(GlMatrix.From(Matrix4x4.CreateScale(r.BlobShadowRadius, 1f, r.BlobShadowRadius) * Matrix4x4.CreateTranslation(p.X, 0.015f, p.Z)));
            }

            if (r.DrawnMaterials[0].Pass == RenderPass.InstancedGroup)
            {
                if (!grass.TryGetValue(data, out var list))
                {
                    grass[data] = list = [];
                }

                list.Add(GlMatrix.From(transform));
                continue;
            }

            meshes.Add((mesh, GlMatrix.From(transform), GpuResources.ToColor(r.DrawnMaterials[0].Color)));
        }

        CaptureSky(camera, height);
        CaptureParticles(world, camera);
    }

    private void CaptureSky(Camera camera, int height)
    {
        sky = GpuResources.ToColor(camera.Background);
        haze = sky with { A = 0 };
        hazeReach = (int)MathF.Round(Math.Clamp(camera.SkyHaze, 0f, 1f) * height);
    }

    /// <summary>Every live particle the camera sees, as the billboard raylib draws for it: its picture, size, turn and colour.</summary>
    private void CaptureParticles(World world, Camera camera)
    {
        // raylib's billboards face the camera along the right of its look-at; aimed so that right is the game camera's.
        var position = camera.Entity.Position;
        up = camera.Entity.Up;
        eye = new Camera3D(position, position - Vector3.Cross(camera.Entity.Right, up), up, 45f, CameraProjection.Perspective);
        world.FindAll(systems);
        foreach (var system in systems)
        {
            if (!system.IsActive || (camera.CullingMask & (1 << system.Entity.Layer)) == 0)
            {
                continue;
            }

            var texture = system.Sprite is { } sprite ? gpu.Texture(sprite) : gpu.SoftDisc;
            foreach (ref readonly var p in system.Particles)
            {
                var width = system.Tumbles ? p.Size * (0.25f + (0.75f * MathF.Abs(MathF.Cos((p.Angle * 0.7f) + (p.Pick * 5f))))) : p.Size;
                billboards.Add(new Billboard(texture, p.Position, new Vector2(width, p.Size), float.RadiansToDegrees(p.Angle), GpuResources.ToColor(p.Color)));
            }
        }
    }

    /// <summary>One frame: the scene (and its interface when <paramref name="withInterface"/>) into <paramref name="target"/>, then presented.</summary>
    public void Frame(RenderTexture2D target, PortraitViewport viewport, bool withInterface = true)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(sky);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetCullFace(SceneRenderer.CullFrontFaces);
        var albedo = &material.Maps[(int)MaterialMapIndex.Albedo];
        foreach (var (mesh, transform, color) in CollectionsMarshal.AsSpan(meshes))
        {
            albedo->Color = color;
            Raylib.DrawMesh(mesh, material, transform);
        }

        albedo->Color = new Color(0, 0, 0, 77);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var transform in CollectionsMarshal.AsSpan(shadows))
        {
            Raylib.DrawMesh(shadowQuad, material, transform);
        }

        Rlgl.EnableDepthMask();
        foreach (var (data, list) in grass)
        {
            if (list.Count > 0 && gpu.Mesh(data) is { } mesh)
            {
                var span = CollectionsMarshal.AsSpan(list);
                fixed (Matrix4x4* t = span)
                {
                    Raylib.DrawMeshInstanced(mesh, instanced, t, span.Length);
                }
            }
        }

        Rlgl.DisableDepthMask();
        foreach (var b in CollectionsMarshal.AsSpan(billboards))
        {
            var source = new Rectangle(0f, 0f, b.Texture.Width, b.Texture.Height);
            Raylib.DrawBillboardPro(eye, b.Texture, source, b.Position, up, b.Size, b.Size * 0.5f, b.Rotation, b.Color);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(SceneRenderer.CullBackFaces);
        if (hazeReach > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, target.Texture.Width, hazeReach, sky, haze);
        }

        if (withInterface)
        {
            bareInterface.Draw(ui.Font.Font);
        }

        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        WindowPicture.Show(target, viewport);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(shadowQuad);
        Raylib.UnloadShader(instanced.Shader);
        Raylib.MemFree(instanced.Maps);
        Raylib.MemFree(material.Maps);
    }

    private readonly record struct Billboard(Texture2D Texture, Vector3 Position, Vector2 Size, float Rotation, Color Color);
}
