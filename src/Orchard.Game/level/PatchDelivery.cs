using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The basket's volume covers its whole dirt patch, and fruit can lie on the patch: a fruit taken there would
/// never be delivered, since the player is already inside and never enters. Once the pick-up is over, a player
/// standing in the armed volume with a fruit is served as if just walking in.
/// </summary>
public sealed class PatchDelivery : Component
{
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
        if (player is null || !player.hasFruit || !player.controlsEnabled || !basket.canTrigger)
        {
            return;
        }

        if (player.Entity.Get<Collider>() is { } body && PhysicsWorld.Overlaps(volume, body))
        {
            basket.OnTriggerEntered(body);
        }
    }
}
