using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The scene objects whose pose defines each named view.</summary>
public sealed class CameraViews : EditorMap<CameraTransforms, Entity>
{
}
