using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The basket's volume: a player walking in delivers the carried fruit, then is ignored for 2 s.</summary>
public sealed class BasketTrigger : Component, ITriggerListener
{
    public const float RearmSeconds = 2f;

    public bool canTrigger = true;

    public void OnTriggerEntered(Collider other)
    {
        if (other.Entity.Tag != Tags.PLAYER || !canTrigger)
        {
            return;
        }

        PlayerController.Instance.DepositFruit();
        StartRoutine(SetCanTrigger());
    }

    public IEnumerator<Wait> SetCanTrigger()
    {
        canTrigger = false;
        yield return Wait.ForSeconds(RearmSeconds);
        canTrigger = true;
    }
}
