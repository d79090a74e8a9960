using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Follows the player at a fixed horizontal offset and a fixed height, and stacks the interface camera over the main one.</summary>
public sealed class CameraManager : Component
{
    public Entity target = null!;

    public float smoothing = 5f;

    public Vector3 offset;

    public Vector3 velocity;

    public float y;

    protected override void OnBegin()
    {
        var main = World.MainCamera!;
        var interfaceCamera = UIManager.Instance!.Entity.FindInDescendants<Camera>(includeInactive: true);
        if (interfaceCamera is null)
        {
            World.Log.Warning("No interface camera under the panel manager to stack over the main camera");
        }
        else if (!main.OverlayStack.Contains(interfaceCamera))
        {
            main.OverlayStack.Add(interfaceCamera);
        }

        target = PlayerController.Instance.Entity;
        offset = Entity.Position - target.Position;
        y = Entity.Position.Y;
    }

    protected override void OnFrame()
    {
        // Where the player is drawn this frame, so the picture follows it without the physics steps' stutter.
        var t = target.Get<Body>() is { IsActive: true } body ? body.InterpolatedPosition : target.Position;
        Entity.Position = new Vector3(t.X + offset.X, y, t.Z + offset.Z);
    }
}
