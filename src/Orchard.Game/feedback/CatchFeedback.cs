using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Makes a pick-up read as the character's own action while the controls are off: it reaches out, open-armed,
/// towards the point in front of it where a coming fruit flies to, and the fruit it takes sparkles in its hand.
/// </summary>
public sealed class CatchFeedback : Component
{
    private readonly List<Fruit> fruits = [];
    private bool[] shown = [];
    private bool collected;
    private bool holding;
    private double reachUntil = double.NegativeInfinity;

    protected override void OnFrame()
    {
        if (PlayerController.Instance is not { } player)
        {
            return;
        }

        // The level's fruit are all placed before the first frame; none is added later.
        if (!collected)
        {
            World.FindAll(fruits);
            shown = new bool[fruits.Count];
            collected = true;
        }

        for (var i = 0; i < fruits.Count; i++)
        {
            var fruit = fruits[i];
            var now = !fruit.IsDestroyed && fruit.justShowed && fruit.canTrigger;
            // Reaching until the fruit has arrived, when the pick-up's own pose takes over.
            if (now && !shown[i])
            {
                reachUntil = World.Clock.Time + Fruit.AppearSeconds;
            }

            shown[i] = now;
        }

        if (player.Entity.Get<CharacterPose>() is { } pose)
        {
            pose.ReachingOut = World.Clock.Time < reachUntil && !player.hasFruit;
        }

        if (player.hasFruit && !holding && EffectsManager.Instance is { } effects)
        {
            effects.PlayEffectAt(EffectTrigger.GoodMatch, player.handtransform.Position);
        }

        holding = player.hasFruit;
    }
}
