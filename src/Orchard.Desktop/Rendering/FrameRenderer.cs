using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>One frame's picture: the scene for the main camera and its stack, the interface at its camera's place in it.</summary>
internal sealed class FrameRenderer : IDisposable
{
    /// <param name="font">The interface font's atlas when it was rasterised elsewhere (on another thread at start-up).</param>
    public FrameRenderer(Log log, FontAtlas? font = null)
    {
        Resources = new GpuResources(log);
        Scene = new SceneRenderer(Resources);
        Interface = new InterfaceRenderer(Resources, font);
    }

    public GpuResources Resources { get; }

    public SceneRenderer Scene { get; }

    public InterfaceRenderer Interface { get; }

    /// <summary>Draws <paramref name="world"/> into <paramref name="target"/>, sized to the world's screen.</summary>
    public void Render(World world, RenderTexture2D target)
    {
        // Icons need a target of their own, so they are drawn before the frame's is bound.
        Interface.Prepare(world);
        Raylib.BeginTextureMode(target);
        Scene.Render(world, target.Texture.Width, target.Texture.Height, Interface);
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Interface.Dispose();
        Scene.Dispose();
        Resources.Dispose();
    }
}
