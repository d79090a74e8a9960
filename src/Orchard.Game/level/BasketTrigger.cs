using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The basket's volume: a player walking in delivers the carried fruit, then is ignored for 2 s.</summary>
public sealed class BasketTrigger : Component, ITriggerListener
{
    public const float RearmSeconds = 2f;

    public bool canTrigger = true;

    private RoutineLoop rearms = null!;

    public void OnTriggerEntered(Collider other)
    {
        if (other.Entity.Tag != Tags.PLAYER || !canTrigger)
        {
            return;
        }

        PlayerController.Instance.DepositFruit();
        StartRoutine(rearms.Next());
    }

    protected override void OnCreate() => rearms = new RoutineLoop(SetCanTrigger);

    /// <summary>Rests the basket for a while; a loop of one pass per delivery, so each rest allocates nothing.</summary>
    public IEnumerator<Wait> SetCanTrigger()
    {
        while (true)
        {
            canTrigger = false;
            yield return Wait.ForSeconds(RearmSeconds);
            canTrigger = true;
            yield return Wait.EndOfRun;
        }
    }
}
