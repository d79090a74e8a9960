using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Runtime;
using Raylib_cs;
using RuntimeMaterial = Orchard.Runtime.Material;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Draws the world's renderers for the main camera and the cameras stacked over it. One walk over the active
/// entities per frame collects what is drawn, each material put once into the pass it declares
/// (<see cref="RuntimeMaterial.Pass"/>); each camera then draws, in this order: opaque meshes, blob shadows, walls
/// (which may be cut open), instanced groups (baked patches), faded meshes back to front, additive glows and
/// particles. Entities are drawn at their draw matrix (see <see cref="DrawMatrix"/>).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    internal const int CullFrontFaces = 0;
    internal const int CullBackFaces = 1;
    private static readonly int InterfaceMask = Layers.Mask(Layers.Interface);

    private readonly GpuResources gpu;
    private readonly ParticleDrawer particles;
    private readonly List<MaterialDraw> opaque = [];
    private readonly List<MaterialDraw> walls = [];
    private readonly List<MaterialDraw> additive = [];
    private readonly List<MaterialDraw> fadingDraws = [];
    private readonly List<ShadowItem> shadowItems = [];
    private readonly List<SortedDraw> fading = [];
    private readonly GrassField grass = new();
    private readonly ShaderGlobals frameValues = new();

    // The obstacle and the grass shader's four further positions.
    private readonly Vector4[] pushers = new Vector4[5];
    private readonly Mesh shadowQuad;

    public SceneRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        particles = new ParticleDrawer(gpu);
        shadowQuad = Raylib.GenMeshPlane(2f, 2f, 1, 1);
    }

    /// <summary>Draw calls of the last frame (meshes, shadows and grass patch parts), for benchmarks.</summary>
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
            DrawSkyHaze(main, width, height);
            foreach (var overlay in main.OverlayStack)
            {
                if (!overlay.IsActive || overlay == main)
                {
                    continue;
                }

                if (ui is not null && overlay.CullingMask == InterfaceMask)
                {
                    ui.Draw(world, width, height);
                    ui = null;
                    continue;
                }

                DrawCamera(world, overlay, width, height, overlay: true);
            }
        }

        ui?.Draw(world, width, height);
    }

    public void Dispose()
    {
        grass.Dispose();
        Raylib.UnloadMesh(shadowQuad);
    }

    /// <summary>
    /// Where <paramref name="entity"/> is drawn: its world matrix, moved with the nearest moving body at or above it
    /// to where that body is drawn between physics steps (<see cref="Body.InterpolatedPosition"/>), so a body's
    /// whole subtree moves evenly whatever the frame rate. <paramref name="bodyOffset"/> comes in as the parent's
    /// and leaves as this entity's.
    /// </summary>
    public static Matrix4x4 DrawMatrix(Entity entity, ref Vector3 bodyOffset)
    {
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Body { IsActive: true } body)
            {
                bodyOffset = body.InterpolatedPosition - entity.Position;
                break;
            }
        }

        var world = entity.WorldMatrix;
        world.Translation += bodyOffset;
        return world;
    }

    private void Collect(World world)
    {
        opaque.Clear();
        walls.Clear();
        additive.Clear();
        fadingDraws.Clear();
        shadowItems.Clear();
        particles.BeginFrame();
        grass.BeginFrame();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], Vector3.Zero);
        }

        grass.EndFrame();
    }

    private void Walk(Entity entity, Vector3 bodyOffset)
    {
        if (!entity.ActiveSelf || entity.IsDestroyed)
        {
            return;
        }

        var worldMatrix = DrawMatrix(entity, ref bodyOffset);
        var layer = entity.Layer;
        InstancedGroup? group = null;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
            {
                continue;
            }

            if (c is Renderer { Mesh: { } mesh } r)
            {
                Sort(entity, r, mesh, worldMatrix, layer);
            }
            else if (c is InstancedGroup declared)
            {
                group = declared;
            }
            else
            {
                particles.Consider(c, layer);
            }
        }

        if (group is not null)
        {
            CollectGroup(group, worldMatrix, bodyOffset);
            return;
        }

        var children = entity.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], bodyOffset);
        }
    }

    /// <summary>
    /// An instanced group's members, from the group's own record, or the batches held for it when nothing in it has
    /// changed. The batches are held only while the members draw nothing but them.
    /// </summary>
    private void CollectGroup(InstancedGroup group, in Matrix4x4 world, Vector3 bodyOffset)
    {
        if (grass.Keep(group, world, bodyOffset))
        {
            return;
        }

        var drawsBefore = OtherDraws;
        var mark = grass.Mark;
        var members = group.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var r = members[i];
            var member = r.Entity;
            if (!r.Enabled || !member.ActiveSelf || member.IsDestroyed || r.Mesh is not { } mesh)
            {
                continue;
            }

            var offset = bodyOffset;
            Sort(member, r, mesh, DrawMatrix(member, ref offset), member.Layer);
        }

        grass.Hold(group, world, bodyOffset, mark, onlyBatches: OtherDraws == drawsBefore);
    }

    // Everything drawn but the instanced groups' batches.
    private int OtherDraws => opaque.Count + walls.Count + additive.Count + fadingDraws.Count + shadowItems.Count + particles.Count;

    /// <summary>Puts each of a renderer's materials into the pass it declares.</summary>
    private void Sort(Entity entity, Renderer r, MeshData mesh, in Matrix4x4 world, int layer)
    {
        if (r.CastsBlobShadow)
        {
            shadowItems.Add(new ShadowItem(world.Translation, r.BlobShadowRadius, layer));
        }

        var materials = r.DrawnMaterials;
        for (var m = 0; m < materials.Length; m++)
        {
            var material = materials[m];
            var pass = material.Pass;
            if (pass == RenderPass.InstancedGroup)
            {
                grass.Add(entity, mesh, material, world, layer);
                continue;
            }

            var list = pass switch
            {
                RenderPass.Wall => walls,
                RenderPass.Faded => fadingDraws,
                RenderPass.Glow => additive,
                _ => opaque,
            };
            list.Add(new MaterialDraw(mesh, material, world, layer));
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
        frameValues.SetVector(RendererValues.ViewportSize, new Vector4(width, height, 0f, 0f));
        frameValues.SetVector(RendererValues.ViewToward, new Vector4(toward, 0f));
        frameValues.SetFloat(RendererValues.Time, (float)world.Clock.Time);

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

        fading.Clear();
        var eye = camera.Entity.Position;
        var forward = camera.Entity.Forward;
        var globals = world.ShaderGlobals;
        DrawAll(opaque, mask, globals);
        DrawShadows(mask);
        DrawAll(walls, mask, globals);
        DrawGrass(camera, mask, globals);

        foreach (var d in CollectionsMarshal.AsSpan(fadingDraws))
        {
            if ((mask & (1 << d.Layer)) != 0)
            {
                fading.Add(new SortedDraw(d, Vector3.Dot(d.World.Translation - eye, forward)));
            }
        }

        // Farthest first; the sort is allocation-free on a span of structs.
        CollectionsMarshal.AsSpan(fading).Sort();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var d in CollectionsMarshal.AsSpan(fading))
        {
            var writesDepth = d.Draw.Material.WritesDepth;
            if (writesDepth)
            {
                Rlgl.EnableDepthMask();
            }

            Draw(d.Draw.Mesh, d.Draw.Material, d.Draw.World, globals);
            if (writesDepth)
            {
                Rlgl.DisableDepthMask();
            }
        }

        if (AnyInMask(additive, mask))
        {
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            DrawAll(additive, mask, globals);
            Raylib.EndBlendMode();
        }

        particles.Draw(camera, mask);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBackFaces);
    }

    /// <summary>The camera's background colour over the top of its picture, thinning downwards (see <see cref="Camera.SkyHaze"/>).</summary>
    private static void DrawSkyHaze(Camera camera, int width, int height)
    {
        var reach = (int)MathF.Round(Math.Clamp(camera.SkyHaze, 0f, 1f) * height);
        if (reach <= 0)
        {
            return;
        }

        var sky = GpuResources.ToColor(camera.Background);
        Raylib.DrawRectangleGradientV(0, 0, width, reach, sky, sky with { A = 0 });
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawAll(List<MaterialDraw> draws, int mask, ShaderGlobals globals)
    {
        foreach (var d in CollectionsMarshal.AsSpan(draws))
        {
            if ((mask & (1 << d.Layer)) != 0)
            {
                Draw(d.Mesh, d.Material, d.World, globals);
            }
        }
    }

    private static bool AnyInMask(List<MaterialDraw> draws, int mask)
    {
        foreach (var d in CollectionsMarshal.AsSpan(draws))
        {
            if ((mask & (1 << d.Layer)) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyInMask(int mask)
    {
        if (AnyInMask(opaque, mask) || AnyInMask(walls, mask) || AnyInMask(fadingDraws, mask) || AnyInMask(additive, mask))
        {
            return true;
        }

        foreach (var s in CollectionsMarshal.AsSpan(shadowItems))
        {
            if ((mask & (1 << s.Layer)) != 0)
            {
                return true;
            }
        }

        foreach (var patch in grass.Patches)
        {
            if ((mask & (1 << patch.Layer)) != 0)
            {
                return true;
            }
        }

        return particles.AnyInMask(mask);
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

    private void DrawShadows(int mask)
    {
        if (shadowItems.Count == 0)
        {
            return;
        }

        var program = gpu.Shader(ShaderNames.Shadow);
        program.Apply(null, ShaderGlobalsNone, frameValues);
        program.BindTexture(DefaultTexture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var s in CollectionsMarshal.AsSpan(shadowItems))
        {
            if ((mask & (1 << s.Layer)) == 0)
            {
                continue;
            }

            // GenMeshPlane spans -1..1 here; a little above the ground to stay in front of it.
            var world = Matrix4x4.CreateScale(s.Radius, 1f, s.Radius) * Matrix4x4.CreateTranslation(s.Position.X, 0.015f, s.Position.Z);
            Raylib.DrawMesh(shadowQuad, program.Material, GlMatrix.From(world));
            DrawCalls++;
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static readonly ShaderGlobals ShaderGlobalsNone = new();

    private void DrawGrass(Camera camera, int mask, ShaderGlobals globals)
    {
        var patches = grass.Patches;
        if (patches.Count == 0)
        {
            return;
        }

        var viewProjection = camera.View * camera.Projection;
        ShaderProgram? program = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < patches.Count; i++)
        {
            var patch = patches[i];
            if ((mask & (1 << patch.Layer)) == 0 || patch.Look is not { } look || !patch.Visible(viewProjection))
            {
                continue;
            }

            var lookProgram = gpu.Shader(look.Shader);
            if (lookProgram != program)
            {
                program = lookProgram;
                program.ApplyArrays(globals);
            }

            program.Apply(look, globals, frameValues);

            // Each blade's colour is baked into its vertices.
            program.SetValue(ShaderProperties.Color, Vector4.One);
            program.BindTexture(look.Texture is null ? DefaultTexture : gpu.Texture(look.Texture));
            DrawCalls += patch.Draw(program, viewProjection, Pushers(program, globals));
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>What the grass shader bends blades away from, with the values just sent: the obstacle, then the used positions.</summary>
    private ReadOnlySpan<Vector4> Pushers(ShaderProgram program, ShaderGlobals globals)
    {
        pushers[0] = program.Current(ShaderProperties.ObstaclePosition);
        var positions = globals.GetVectorArray(ShaderProperties.Positions);
        var count = Math.Min(Math.Min(positions.Length, pushers.Length - 1), (int)MathF.Ceiling(program.Current(ShaderProperties.PositionCount).X));
        for (var i = 0; i < count; i++)
        {
            pushers[1 + i] = positions[i];
        }

        return pushers.AsSpan(0, 1 + Math.Max(count, 0));
    }

    private readonly record struct ShadowItem(Vector3 Position, float Radius, int Layer);

    private readonly record struct MaterialDraw(MeshData Mesh, RuntimeMaterial Material, Matrix4x4 World, int Layer);

    private readonly record struct SortedDraw(MaterialDraw Draw, float Depth) : IComparable<SortedDraw>
    {
        public int CompareTo(SortedDraw other) => other.Depth.CompareTo(Depth);
    }
}
