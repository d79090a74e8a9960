using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Keeps this entity's camera projecting exactly like the camera of its parent. The game's main camera
/// stands at ground height (an orthographic picture does not depend on where along its axis the camera
/// stands), so a ray from it to the player runs along the ground and misses the walls; the wall cut-out
/// looks from a twin set back along the view axis instead, which sees the same picture.
/// </summary>
public sealed class CameraMirror : Component
{
    private Camera own = null!;
    private Camera source = null!;

    protected override void OnCreate()
    {
        own = Entity.Get<Camera>()!;
        source = Entity.Parent!.Get<Camera>()!;
    }

    protected override void OnFrame()
    {
        own.Orthographic = source.Orthographic;
        own.OrthographicSize = source.OrthographicSize;
        own.FieldOfView = source.FieldOfView;
    }
}
