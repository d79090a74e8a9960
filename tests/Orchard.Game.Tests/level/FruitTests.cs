/*
 * Places the player on or near a fruit and follows what comes of it: the fruit appears, glows, and
 * ends in the hand or goes back to its place. Each test starts its own LevelKit with a fixed seed,
 * which makes the drawn objectives repeatable. The tap on an empty spot comes before the teleport
 * that sets a fruit off. Since the sequence spans many frames, the tests wait with StepUntil on
 * flags of the fruit and the player.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>Fruit reached by a character placed beside it, in a started level of the real game scene.</summary>
public sealed class FruitTests
{
    /// <summary>
    /// Seconds of tolerance for measured times: StepUntil looks at its condition once per frame of
    /// 1/60 s, so a change can be noticed up to a frame late.
    /// </summary>
    private const double Slack = 0.03;

    /// <summary>
    /// At exactly triggerDistance nothing happens; 0.01 closer sets the fruit off.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.01f, true)]
    public void A_fruit_appears_only_strictly_within_its_reach(float nearer, bool appears)
    {
        using var kit = new LevelKit(level: 0, seed: 1);
        kit.TapEmptySpot();
        var fruit = kit.FruitOf(kit.Manager.Objectives[0]);
        Assert.Equal(FieldBuilder.FruitReach, fruit.triggerDistance);
        // Fruit and player share Y and Z, and the fruit's X is 0, so the distance is simply the
        // player's X and the exact limit can be tested without a rounding error from a
        // subtraction.
        fruit.Entity.Position = new Vector3(0f, LevelCreator.FruitHeight, 3f);
        kit.Player.Teleport(new Vector3(fruit.triggerDistance + nearer, LevelCreator.FruitHeight, 3f));

        kit.Step(3);

        Assert.Equal(appears, fruit.justShowed);
        // An appearing fruit takes the controls away, so this flag is the opposite of the one
        // above.
        Assert.Equal(!appears, kit.Player.controlsEnabled);
    }

    [Fact]
    public void A_taken_fruit_ends_in_the_hand()
    {
        using var kit = new LevelKit(level: 0, seed: 7);
        kit.TapEmptySpot();
        var asked = kit.FruitOf(kit.Manager.Objectives[0]);
        kit.Player.Teleport(asked.oldPos);
        // The controls come back at the end of the sequence, so waiting for both flags avoids
        // reading the fruit while it is still on its way.
        kit.StepUntil(() => kit.Player.hasFruit && kit.Player.controlsEnabled);

        Assert.Same(kit.Player.handtransform, asked.Entity.Parent);
        Assert.Equal(Vector3.Zero, asked.Entity.LocalPosition);
    }

    [Fact]
    public void Only_resting_fruit_of_the_asked_kind_are_marked()
    {
        // Level 1 has two objectives, which gives one fruit that is asked for now and one that is
        // not yet.
        using var kit = new LevelKit(level: 1, seed: 11);
        var asked = kit.FruitOf(kit.Manager.Objectives[0]);
        var other = kit.FruitOf(kit.Manager.Objectives[1]);
        kit.Step();
        Assert.True(asked.Get<AskedFruitMarker>()!.IsMarked);
        Assert.False(other.Get<AskedFruitMarker>()!.IsMarked);
        Assert.True(asked.Get<AskedFruitMarker>()!.ring.ActiveSelf);

        kit.TapEmptySpot();
        kit.Player.Teleport(asked.oldPos);
        kit.StepUntil(() => kit.Player.hasFruit);
        kit.Step();
        // The kind is still the current objective, as nothing was delivered; being carried is what
        // removes the mark.
        Assert.False(asked.Get<AskedFruitMarker>()!.IsMarked);
        Assert.False(asked.Get<AskedFruitMarker>()!.ring.ActiveSelf);
    }

    [Fact]
    public void The_glow_keeps_the_colour_chosen_when_the_fruit_appeared()
    {
        using var kit = new LevelKit(level: 1, seed: 11);
        kit.TapEmptySpot();
        var asked = kit.FruitOf(kit.Manager.Objectives[0]);
        kit.Player.Teleport(asked.oldPos);
        kit.StepUntil(() => asked.justShowed);

        // The objective moves on while the fruit is still flying in.
        kit.Manager.CompleteAnObjective();
        kit.StepUntil(() => asked.glow.ActiveSelf);

        var material = asked.glow.Get<Renderer>()!.Material;
        // Green belongs to a fruit that was asked for when it appeared. Choosing the colour only
        // when the glow switches on would compare it with the second objective instead.
        var green = new Rgba(0f, 1f, 0f, Fruit.GlowAlpha);
        Assert.Equal(green, material.Color);
        Assert.Equal(green, material.GetColor(ShaderProperties.EmissionColor));
    }

    [Fact]
    public void A_second_fruit_reached_while_carrying_goes_back_and_the_carried_one_stays()
    {
        using var kit = new LevelKit(level: 1, seed: 11);
        kit.TapEmptySpot();
        var (first, second) = (kit.FruitOf(kit.Manager.Objectives[0]), kit.FruitOf(kit.Manager.Objectives[1]));
        kit.Player.Teleport(first.oldPos);
        kit.StepUntil(() => kit.Player.hasFruit && kit.Player.controlsEnabled);

        kit.Player.Teleport(second.oldPos);
        var appeared = kit.StepUntil(() => second.justShowed);
        // StepUntil returns the clock time, so this measures the span from appearing to regaining
        // control: a fruit seen at 10.0 s must free the player between 13.07 and 13.13 s.
        Assert.Equal(appeared + 3.1, kit.StepUntil(() => kit.Player.controlsEnabled), Slack);

        Assert.Equal(second.oldPos, second.Entity.Position);
        Assert.Same(kit.Player.handtransform, first.Entity.Parent);
        Assert.True(kit.Player.hasFruit);
        Assert.Same(first, kit.Player.fruitOnHand);
        // The idle animation depends on how far the player stands from the world's origin.
        var centre = kit.Player.Entity.Position.Length() < PlayerController.CentreDistance;
        Assert.Equal(centre ? "Idle" : "IdleS", kit.Player.animator.CurrentState);

        // The carried fruit's 5 s have long passed in the hand: it never appears again.
        Assert.False(first.justShowed);
        kit.Step(30);
        Assert.True(kit.Player.controlsEnabled);
        Assert.False(first.justShowed);
    }
}
