using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Runtime;
using Raylib_cs;
using RuntimeMaterial = Orchard.Runtime.Material;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Draws the world's renderers for the main camera and the cameras stacked over it. One walk over the active
/// entities per frame collects what is drawn; each camera then draws, in this order: opaque meshes, blob
/// shadows, walls (which may be cut open), grass (instanced), fading meshes back to front, additive glows and particles.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private const float OpaqueAlpha = 0.999f;
    internal const int CullFrontFaces = 0;
    internal const int CullBackFaces = 1;
    private static readonly int InterfaceMask = Layers.Mask(Layers.Interface);

    private readonly GpuResources gpu;
    private readonly ParticleDrawer particles;
    private readonly List<DrawItem> items = [];
    private readonly List<ShadowItem> shadows = [];
    private readonly List<MaterialDraw> walls = [];
    private readonly List<MaterialDraw> additive = [];
    private readonly List<SortedDraw> fading = [];
    private readonly List<GrassBatch> grassBatches = [];
    private readonly Dictionary<GrassKey, int> grassIndex = [];
    private readonly ShaderGlobals frameValues = new();
    private readonly Mesh shadowQuad;
    private int grassBatchCount;

    public SceneRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        particles = new ParticleDrawer(gpu);
        shadowQuad = Raylib.GenMeshPlane(2f, 2f, 1, 1);
    }

    /// <summary>Draw calls of the last frame (meshes and instanced batches), for benchmarks.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws the frame into the bound target of <paramref name="width"/> × <paramref name="height"/> pixels. The
    /// interface, when given, draws where the camera that sees only the interface layer stands in the main
    /// camera's stack, so cameras stacked after it draw over the panels; with no such camera it draws last.
    /// </summary>
    public void Render(World world, int width, int height, InterfaceRenderer? ui = null)
    {
        gpu.BeginFrame();
        DrawCalls = 0;
        Collect(world);
        var main = world.MainCamera;
        Raylib.ClearBackground(GpuResources.ToColor(main?.Background ?? new Rgba(0.55f, 0.78f, 0.95f)));
        if (main is not null)
        {
            DrawCamera(world, main, width, height, overlay: false);
            foreach (var overlay in main.OverlayStack)
            {
                if (!overlay.IsActive || overlay == main)
                {
                    continue;
                }

                if (ui is not null && overlay.CullingMask == InterfaceMask)
                {
                    ui.Draw(world, height);
                    ui = null;
                    continue;
                }

                DrawCamera(world, overlay, width, height, overlay: true);
            }
        }

        ui?.Draw(world, height);
    }

    public void Unload() => Raylib.UnloadMesh(shadowQuad);

    private void Collect(World world)
    {
        items.Clear();
        particles.BeginFrame();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], Matrix4x4.Identity);
        }
    }

    private void Walk(Entity entity, in Matrix4x4 parent)
    {
        if (!entity.ActiveSelf || entity.IsDestroyed)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(entity.LocalScale) * Matrix4x4.CreateFromQuaternion(entity.LocalRotation)
            * Matrix4x4.CreateTranslation(entity.LocalPosition);
        var worldMatrix = local * parent;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
            {
                continue;
            }

            if (c is Renderer { Mesh: not null } r)
            {
                items.Add(new DrawItem(r, worldMatrix, entity.Layer));
            }
            else
            {
                particles.Consider(c, entity.Layer);
            }
        }

        var children = entity.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], worldMatrix);
        }
    }

    private void DrawCamera(World world, Camera camera, int width, int height, bool overlay)
    {
        var mask = camera.CullingMask;
        if (overlay && !AnyInMask(mask))
        {
            return;
        }

        var toward = -camera.Entity.Forward;
        frameValues.SetVector("_ViewportSize", new Vector4(width, height, 0f, 0f));
        frameValues.SetVector("_ViewToward", new Vector4(toward, 0f));
        frameValues.SetFloat("_Time", (float)world.Clock.Time);

        var dummy = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(GlMatrix.FromProjection(camera.Projection));
        Rlgl.SetMatrixModelView(GlMatrix.From(camera.View));

        // Our meshes are clockwise seen from the front, and stay clockwise on screen: the view's z flip does
        // not change screen x and y. So the faces to drop are the counter-clockwise ones, GL's "front".
        Rlgl.SetCullFace(CullFrontFaces);
        if (overlay)
        {
            GlDepth.Clear();
        }

        walls.Clear();
        additive.Clear();
        fading.Clear();
        shadows.Clear();
        ResetGrass();

        var eye = camera.Entity.Position;
        var forward = camera.Entity.Forward;
        var globals = world.ShaderGlobals;
        foreach (var item in CollectionsMarshal.AsSpan(items))
        {
            if ((mask & (1 << item.Layer)) == 0)
            {
                continue;
            }

            var r = item.Renderer;
            if (r.CastsBlobShadow)
            {
                shadows.Add(new ShadowItem(item.World.Translation, r.BlobShadowRadius));
            }

            var materials = r.DrawnMaterials;
            for (var m = 0; m < materials.Length; m++)
            {
                var material = materials[m];
                switch (Classify(material))
                {
                    case Pass.Opaque:
                        Draw(r.Mesh!, material, item.World, globals);
                        break;
                    case Pass.Wall:
                        walls.Add(new MaterialDraw(r.Mesh!, material, item.World));
                        break;
                    case Pass.Grass:
                        AddGrass(r.Mesh!, material, item.World);
                        break;
                    case Pass.Fading:
                        var depth = Vector3.Dot(item.World.Translation - eye, forward);
                        fading.Add(new SortedDraw(new MaterialDraw(r.Mesh!, material, item.World), depth));
                        break;
                    case Pass.Additive:
                        additive.Add(new MaterialDraw(r.Mesh!, material, item.World));
                        break;
                }
            }
        }

        DrawShadows();
        foreach (var d in CollectionsMarshal.AsSpan(walls))
        {
            Draw(d.Mesh, d.Material, d.World, globals);
        }

        DrawGrass(globals);

        // Farthest first; the sort is allocation-free on a span of structs.
        CollectionsMarshal.AsSpan(fading).Sort();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var d in CollectionsMarshal.AsSpan(fading))
        {
            // A faded tree is solid but where it opens, so it hides its own far side as an opaque one does.
            var solidMostly = d.Draw.Material.Shader == ShaderNames.Tree;
            if (solidMostly)
            {
                Rlgl.EnableDepthMask();
            }

            Draw(d.Draw.Mesh, d.Draw.Material, d.Draw.World, globals);
            if (solidMostly)
            {
                Rlgl.DisableDepthMask();
            }
        }

        if (additive.Count > 0)
        {
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            foreach (var d in CollectionsMarshal.AsSpan(additive))
            {
                Draw(d.Mesh, d.Material, d.World, globals);
            }

            Raylib.EndBlendMode();
        }

        particles.Draw(camera, mask);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBackFaces);
    }

    private bool AnyInMask(int mask)
    {
        foreach (var item in CollectionsMarshal.AsSpan(items))
        {
            if ((mask & (1 << item.Layer)) != 0)
            {
                return true;
            }
        }

        return particles.AnyInMask(mask);
    }

    private static Pass Classify(RuntimeMaterial material)
    {
        switch (material.Shader)
        {
            case ShaderNames.Grass:
                return Pass.Grass;
            case ShaderNames.Wall:
                return Pass.Wall;
            case ShaderNames.Glow:
                return Pass.Additive;
            case ShaderNames.Tree:
                var alpha = material.Floats.TryGetValue(ShaderProperties.AlphaClip, out var a) ? a : 1f;
                return alpha < OpaqueAlpha || material.Blend == Orchard.Runtime.BlendMode.Transparent ? Pass.Fading : Pass.Opaque;
        }

        return material.Blend switch
        {
            Orchard.Runtime.BlendMode.Transparent => Pass.Fading,
            Orchard.Runtime.BlendMode.Additive => Pass.Additive,
            _ => Pass.Opaque,
        };
    }

    private void Draw(MeshData data, RuntimeMaterial material, in Matrix4x4 world, ShaderGlobals globals)
    {
        if (gpu.Mesh(data) is not { } mesh)
        {
            return;
        }

        var program = gpu.Shader(material.Shader);
        program.Apply(material, globals, frameValues);
        program.BindTexture(material.Texture is null ? DefaultTexture : gpu.Texture(material.Texture));
        Raylib.DrawMesh(mesh, program.Material, GlMatrix.From(world));
        DrawCalls++;
    }

    internal static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void DrawShadows()
    {
        if (shadows.Count == 0)
        {
            return;
        }

        var program = gpu.Shader(ShaderLibrary.Shadow);
        program.Apply(null, ShaderGlobalsNone, frameValues);
        program.BindTexture(DefaultTexture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var s in CollectionsMarshal.AsSpan(shadows))
        {
            // GenMeshPlane spans -1..1 here; a little above the ground to stay in front of it.
            var world = Matrix4x4.CreateScale(s.Radius, 1f, s.Radius) * Matrix4x4.CreateTranslation(s.Position.X, 0.015f, s.Position.Z);
            Raylib.DrawMesh(shadowQuad, program.Material, GlMatrix.From(world));
            DrawCalls++;
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static readonly ShaderGlobals ShaderGlobalsNone = new();

    private void ResetGrass()
    {
        for (var i = 0; i < grassBatchCount; i++)
        {
            grassBatches[i].Transforms.Clear();
        }

        grassBatchCount = 0;
        grassIndex.Clear();
    }

    private void AddGrass(MeshData mesh, RuntimeMaterial material, in Matrix4x4 world)
    {
        var key = new GrassKey(mesh, material.Color, material.Texture);
        if (!grassIndex.TryGetValue(key, out var index))
        {
            if (grassBatchCount == grassBatches.Count)
            {
                grassBatches.Add(new GrassBatch());
            }

            index = grassBatchCount++;
            grassIndex[key] = index;
            grassBatches[index].Mesh = mesh;
            grassBatches[index].Material = material;
        }

        // Each blade's own transparency rides in a matrix slot an affine transform leaves at zero.
        var m = world;
        m.M14 = material.Floats.TryGetValue(ShaderProperties.Transparency, out var t) ? t : 1f;
        grassBatches[index].Transforms.Add(GlMatrix.From(m));
    }

    private void DrawGrass(ShaderGlobals globals)
    {
        if (grassBatchCount == 0)
        {
            return;
        }

        var program = gpu.Shader(ShaderLibrary.GrassInstanced);
        program.ApplyArrays(globals);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < grassBatchCount; i++)
        {
            var batch = grassBatches[i];
            if (gpu.Mesh(batch.Mesh!) is not { } mesh)
            {
                continue;
            }

            program.Apply(batch.Material, globals, frameValues);
            program.BindTexture(batch.Material!.Texture is null ? DefaultTexture : gpu.Texture(batch.Material.Texture));
            var transforms = CollectionsMarshal.AsSpan(batch.Transforms);
            fixed (Matrix4x4* t = transforms)
            {
                Raylib.DrawMeshInstanced(mesh, program.Material, t, transforms.Length);
            }

            DrawCalls++;
        }

        Rlgl.EnableBackfaceCulling();
    }

    private enum Pass
    {
        Opaque,
        Wall,
        Grass,
        Fading,
        Additive,
    }

    private readonly record struct DrawItem(Renderer Renderer, Matrix4x4 World, int Layer);

    private readonly record struct ShadowItem(Vector3 Position, float Radius);

    private readonly record struct MaterialDraw(MeshData Mesh, RuntimeMaterial Material, Matrix4x4 World);

    private readonly record struct SortedDraw(MaterialDraw Draw, float Depth) : IComparable<SortedDraw>
    {
        public int CompareTo(SortedDraw other) => other.Depth.CompareTo(Depth);
    }

    private readonly record struct GrassKey(MeshData Mesh, Rgba Color, TextureData? Texture);

    private sealed class GrassBatch
    {
        public MeshData? Mesh { get; set; }

        public RuntimeMaterial? Material { get; set; }

        public List<Matrix4x4> Transforms { get; } = [];
    }
}
