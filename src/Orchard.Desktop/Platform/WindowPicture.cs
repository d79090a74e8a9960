using System.Numerics;
using Raylib_cs;

namespace Orchard.Desktop.Platform;

/// <summary>
/// How the game's portrait picture reaches the window: the window flags, the render texture the picture is drawn
/// into, and the copy onto the back buffer. The window host and the frame benchmark both use these, so the
/// benchmark's anchor presents exactly as the game does.
/// </summary>
internal static class WindowPicture
{
    // No multisampling: the window only ever shows the picture, drawn larger than it is shown, so extra samples
    // would smooth nothing and cost a software driver about a fifth of each frame.
    public const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;

    private static readonly Color Letterbox = new(18, 24, 30, 255);

    /// <summary>A render texture for the picture of <paramref name="viewport"/>, filtered when shown smaller.</summary>
    public static RenderTexture2D CreateTarget(PortraitViewport viewport)
    {
        var target = Raylib.LoadRenderTexture(viewport.PictureWidth, viewport.PictureHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    /// <summary>Clears the window to the letterbox colour and copies the picture in. Call between BeginDrawing and EndDrawing.</summary>
    public static void Show(RenderTexture2D target, PortraitViewport viewport)
    {
        Raylib.ClearBackground(Letterbox);

        // Render textures are stored bottom-up: a negative source height turns them the right way.
        var source = new Rectangle(0f, 0f, target.Texture.Width, -target.Texture.Height);
        var dest = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);

        // Copy, not blend: the picture's alpha is whatever blending left in it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
