using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>A body pushed with forces from the named input axes.</summary>
public sealed class Player : Component
{
    public float speed;

    public Body rb = null!;

    protected override void OnBegin() => rb = Entity.Get<Body>()!;

    protected override void OnPhysicsStep()
    {
        var input = World.Input;
        rb.AddForce(new Vector3(input.GetAxis("Horizontal") * speed, 0f, input.GetAxis("Vertical") * speed));
    }
}
