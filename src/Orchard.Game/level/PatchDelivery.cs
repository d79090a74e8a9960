using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The whole dirt patch delivers, as it is seen: a player carrying a fruit, free to move, whose drawn figure is over
/// the drawn patch (or whose body is in the basket's volume) is served as if just walking in. Standing in front of
/// the patch with the body drawn over it counts, and so does a fruit taken on the patch, where the player is already
/// inside the volume and never enters it.
/// </summary>
public sealed class PatchDelivery : Component
{
    public float patchRadius = PropMeshes.DirtRadius;

    private BasketTrigger basket = null!;
    private Collider volume = null!;

    protected override void OnBegin()
    {
        basket = Get<BasketTrigger>()!;
        volume = Get<Collider>()!;
    }

    protected override void OnPhysicsStep()
    {
        var player = PlayerController.Instance;
        if (player is null || !player.hasFruit || !player.controlsEnabled || !basket.canTrigger
            || player.Entity.Get<Collider>() is not { } body)
        {
            return;
        }

        if (PhysicsWorld.Overlaps(volume, body) || (player.Entity.Get<DrawnFigure>() is { } figure && figure.Overlaps(Entity.Position, patchRadius)))
        {
            basket.OnTriggerEntered(body);
        }
    }
}
