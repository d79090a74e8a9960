using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// An asked fruit is reached where the player sees it reached: as soon as the drawn character overlaps the ring drawn
/// under it, from any side. Walking up the picture the ring meets the head long before the feet come within the
/// fruit's own reach, which stays as it is for every fruit, ringed or not.
/// </summary>
public sealed class ReachAsSeen : Component
{
    /// <summary>How far the drawn ring reaches on the ground, to the outer edge of its glow.</summary>
    public float ringRadius = PropMeshes.MarkerRingRadius + PropMeshes.MarkerRingHalfWidth;

    private Fruit fruit = null!;
    private AskedFruitMarker marker = null!;

    protected override void OnBegin()
    {
        fruit = Get<Fruit>()!;
        marker = Get<AskedFruitMarker>()!;
    }

    protected override void OnFrame()
    {
        // Only while the player steers: a pick-up or a delivery playing keeps the character where it is.
        if (!marker.IsMarked || fruit.justShowed || !fruit.canTrigger
            || PlayerController.Instance is not { controlsEnabled: true, canWinOrlose: true } player
            || player.Entity.Get<DrawnFigure>() is not { } figure)
        {
            return;
        }

        if (figure.Overlaps(marker.ring.Position, ringRadius))
        {
            fruit.ShowFruit();
        }
    }
}
