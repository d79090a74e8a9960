using System.Numerics;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Icon pictures drawn once as small lit 3D views of their mesh into a texture, kept until the mesh changes.
/// Rendering must happen outside any other render target, so the frame calls <see cref="Prepare"/> first.
/// </summary>
internal sealed class IconCache(GpuResources gpu) : IDisposable
{
    private const int Size = 256;

    // A three-quarter view: turned a little about y, tipped towards the viewer.
    private static readonly Matrix4x4 Turn = Matrix4x4.CreateRotationY(-0.5f) * Matrix4x4.CreateRotationX(-0.35f);

    private readonly Dictionary<Picture, Entry> icons = new(ReferenceEqualityComparer.Instance);
    private readonly ShaderGlobals none = new();

    /// <summary>The icon's texture, or null until <see cref="Prepare"/> has drawn it.</summary>
    public Texture2D? Get(Picture picture) =>
        icons.TryGetValue(picture, out var e) && e.Version == picture.IconMesh?.Version && e.Mesh == picture.IconMesh
            ? e.Texture : null;

    /// <summary>Draws every icon picture in <paramref name="widgets"/> that has no current texture.</summary>
    public void Prepare(List<Widget> widgets)
    {
        foreach (var w in widgets)
        {
            if (w is ImageView { Picture: { Shape: PictureShape.Icon, IconMesh: not null } picture } && Get(picture) is null)
            {
                Render(picture);
            }
        }
    }

    /// <summary>Forgets icons whose pictures are no longer shown.</summary>
    public void Sweep(List<Widget> shown)
    {
        // Removing while enumerating is allowed for a dictionary and needs no list of what to drop.
        foreach (var (picture, entry) in icons)
        {
            if (!IsShown(picture, shown))
            {
                Raylib.UnloadTexture(entry.Texture);
                icons.Remove(picture);
            }
        }
    }

    private static bool IsShown(Picture picture, List<Widget> shown)
    {
        foreach (var w in shown)
        {
            if (w is ImageView iv && iv.Picture == picture)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        foreach (var e in icons.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        icons.Clear();
    }

    private void Render(Picture picture)
    {
        var data = picture.IconMesh!;
        if (icons.Remove(picture, out var old))
        {
            Raylib.UnloadTexture(old.Texture);
        }

        var target = Raylib.LoadRenderTexture(Size, Size);
        var (min, max) = data.Bounds;
        var centre = (min + max) * 0.5f;
        var radius = MathF.Max((max - min).Length() * 0.5f, 0.001f);
        var model = Matrix4x4.CreateTranslation(-centre) * Turn;

        // Camera at -z looking along +z, as everywhere in our left-handed world.
        var view = Matrix4x4.CreateTranslation(0f, 0f, 3f * radius) * Matrix4x4.CreateScale(1f, 1f, -1f);
        // Drawn upside down: a render texture keeps its bottom row first, and the interface draws every texture
        // top row first. The flip mirrors the winding, so the faces to cull swap too.
        var projection = Matrix4x4.CreateOrthographic(2.1f * radius, 2.1f * radius, 0.01f, 6f * radius) * Matrix4x4.CreateScale(1f, -1f, 1f);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlMatrix.FromProjection(projection));
        Rlgl.SetMatrixModelView(GlMatrix.From(view));
        Rlgl.SetCullFace(SceneRenderer.CullBackFaces);
        if (gpu.Mesh(data) is { } mesh)
        {
            ModelDrawer.DrawMesh(gpu, mesh, picture.IconMaterials, model, none);
        }

        Raylib.EndMode3D();
        Rlgl.SetCullFace(SceneRenderer.CullBackFaces);
        Raylib.EndTextureMode();

        // What was just drawn, read back and given mipmaps, so the icon stays smooth when drawn small.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        icons[picture] = new Entry(GpuResources.LoadMipmapped(image), data, data.Version);
    }

    private readonly record struct Entry(Texture2D Texture, MeshData Mesh, int Version);
}
