using System.Numerics;
using Orchard.Runtime;
using Raylib_cs;
using RuntimeMaterial = Orchard.Runtime.Material;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="ModelView"/> live, inside the interface: the target's viewport and scissor are narrowed to the
/// widget's rectangle, the depth there alone is cleared, and the model is drawn with its own small camera, so what
/// the interface drew before it stays and nothing spills outside its rectangle. No target of its own, nothing read
/// back and nothing allocated per frame.
/// </summary>
internal sealed class ModelDrawer(GpuResources gpu)
{
    private readonly ShaderGlobals none = new();

    /// <summary>Draws <paramref name="view"/> into the bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(ModelView view, int width, int height)
    {
        if (view.Mesh is not { } data || gpu.Mesh(data) is not { } mesh)
        {
            return;
        }

        // Whole pixels inside the target, origin lower left as the viewport and the interface both count.
        var rect = view.ScreenRect;
        var x0 = Math.Clamp((int)MathF.Round(rect.X), 0, width);
        var y0 = Math.Clamp((int)MathF.Round(rect.Y), 0, height);
        var x1 = Math.Clamp((int)MathF.Round(rect.X + rect.Width), 0, width);
        var y1 = Math.Clamp((int)MathF.Round(rect.Y + rect.Height), 0, height);
        if (x1 - x0 < 2 || y1 - y0 < 2)
        {
            return;
        }

        var (min, max) = data.Bounds;
        var centre = (min + max) * 0.5f;
        var radius = MathF.Max((max - min).Length() * 0.5f, 0.001f);
        var model = Matrix4x4.CreateTranslation(-centre)
            * Matrix4x4.CreateRotationY(view.Yaw * (MathF.PI / 180f))
            * Matrix4x4.CreateRotationX(-view.Tilt * (MathF.PI / 180f));

        // Camera at -z looking along +z, as everywhere in our left-handed world; a sphere round the model fits the
        // rectangle's shorter side whichever way the model is turned.
        var camera = Matrix4x4.CreateTranslation(0f, 0f, 3f * radius) * Matrix4x4.CreateScale(1f, 1f, -1f);
        var aspect = (x1 - x0) / (float)(y1 - y0);
        var across = 2.1f * radius;
        var projection = Matrix4x4.CreateOrthographic(across * MathF.Max(aspect, 1f), across / MathF.Min(aspect, 1f), 0.01f, 6f * radius);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        GlDepth.Clear();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlMatrix.FromProjection(projection));
        Rlgl.SetMatrixModelView(GlMatrix.From(camera));

        // As the scene draws: the view's z flip keeps our clockwise faces clockwise on screen, GL's back.
        Rlgl.SetCullFace(SceneRenderer.CullFrontFaces);
        DrawMesh(gpu, mesh, view.Materials, model, none);
        Raylib.EndMode3D();
        Rlgl.SetCullFace(SceneRenderer.CullBackFaces);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Draws an interface model's mesh with one material per submesh, or, without materials, lit in its vertex colours;
    /// the camera and the faces to cull are the caller's.
    /// </summary>
    internal static void DrawMesh(GpuResources gpu, Mesh mesh, RuntimeMaterial[]? materials, in Matrix4x4 model, ShaderGlobals none)
    {
        var count = materials is { Length: > 0 } ? materials.Length : 1;
        for (var i = 0; i < count; i++)
        {
            var material = materials is { Length: > 0 } ? materials[i] : null;
            var program = gpu.Shader(material?.Shader ?? ShaderNames.Lit);
            program.Apply(material, none, none);
            program.BindTexture(material?.Texture is { } t ? gpu.Texture(t) : SceneRenderer.DefaultTexture);
            Raylib.DrawMesh(mesh, program.Material, GlMatrix.From(model));
        }
    }
}
