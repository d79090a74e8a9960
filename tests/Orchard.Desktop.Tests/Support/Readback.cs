using Raylib_cs;

namespace Orchard.Desktop.Tests;

/// <summary>Reads a render target back to the CPU, top row first.</summary>
internal static class Readback
{
    /// <summary>The target's pixels; the caller unloads the image.</summary>
    public static Image Read(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures come back bottom-up.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }
}
