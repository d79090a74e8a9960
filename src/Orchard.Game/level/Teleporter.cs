using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>One of a pair of volumes: a player walking in is placed at the partner, whose volume then rests 0.5 s.</summary>
public sealed class Teleporter : Component, ITriggerListener
{
    public const float RearmSeconds = 0.5f;

    public Teleporter oppositeTelepoter = null!;

    /// <summary>Raised after this teleporter has placed the player at its partner.</summary>
    public event Action<Teleporter>? PlayerSent;

    private RoutineLoop rearms = null!;

    // Made once, so a rest allocates nothing: whether the player has stepped off the volume being rearmed.
    private Collider? rearming;
    private Func<bool> playerLeft = null!;

    public void OnTriggerEntered(Collider other)
    {
        if (other.Entity.Tag != Tags.PLAYER)
        {
            return;
        }

        Teleport();
    }

    /// <summary>Switches this teleporter's volume off for a moment.</summary>
    public void changeCanTrigger() => StartRoutine(rearms.Next());

    protected override void OnCreate()
    {
        rearms = new RoutineLoop(Rearm);
        playerLeft = () => !PhysicsWorld.Overlaps(rearming!, PlayerController.Instance.Entity.Get<Collider>()!);
    }

    private void Teleport()
    {
        PlayerController.Instance.Teleport(oppositeTelepoter.Entity.Position);
        oppositeTelepoter.changeCanTrigger();
        PlayerSent?.Invoke(this);
    }

    private IEnumerator<Wait> Rearm()
    {
        while (true)
        {
            var volume = Entity.Get<Collider>()!;
            volume.Enabled = false;
            yield return Wait.ForSeconds(RearmSeconds);

            // Switched back on under a player who stands still here, the volume would count a fresh entry and send
            // the player straight back: it waits until the player has stepped off.
            rearming = volume;
            if (!playerLeft())
            {
                yield return Wait.Until(playerLeft);
            }

            volume.Enabled = true;
            yield return Wait.EndOfRun;
        }
    }
}
