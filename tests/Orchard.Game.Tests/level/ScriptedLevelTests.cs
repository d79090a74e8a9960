/*
 * Plays whole levels through a scripted pointer and checks the order and timing of what follows:
 * fruit shown, taken or sent back, delivery, winning, failing and teleporting. WalkTo and
 * StepUntil advance frames until a condition holds and return the game time at that moment, and
 * later events are compared with that time. A wait whose condition already holds proves nothing,
 * so flags such as canTrigger and justShowed must be back at rest before the next walk. Result
 * panels are timed on the real clock instead.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>Levels of the real game scene played through the pointer, as a person plays them.</summary>
public sealed class ScriptedLevelTests
{
    // Timed sequences resume on frame boundaries: allow a frame and a little.
    private const double Slack = 0.03;

    [Fact]
    public void A_two_kind_level_plays_from_the_first_press_to_the_next_level()
    {
        using var kit = new LevelKit(level: 1, seed: 11);
        // Objectives are asked for in list order, so the second kind is a wrong fruit until the
        // first has been delivered.
        var (first, second) = (kit.Manager.Objectives[0], kit.Manager.Objectives[1]);
        var icons = LevelCreator.Instance.fruitNameToFruit;
        Assert.Equal([PanelNames.MainMenu], kit.OpenPanels());
        Assert.Equal("0/2", kit.Panels.objectiveCount.Text);
        Assert.Same(icons[first].icon, kit.Panels.currentObjectiveImage.Picture);

        kit.TapEmptySpot();
        Assert.Equal([PanelNames.InGame], kit.OpenPanels());
        Assert.True(kit.Player.controlsEnabled);
        Assert.True(kit.Manager.canTimeDecrease);
        Assert.Equal("Find", kit.Panels.findOrReturn.Text);

        // The second kind first: not asked yet, so it glows red and flies back.
        var wrong = kit.FruitOf(second);
        var appeared = kit.WalkTo(() => wrong.oldPos, () => wrong.justShowed);
        Assert.False(kit.Player.controlsEnabled);
        kit.StepUntil(() => wrong.glow.ActiveSelf);
        Assert.Equal(new Rgba(1f, 0f, 0f, Fruit.GlowAlpha), wrong.glow.Get<Renderer>()!.Material.Color);
        // Showing a wrong fruit holds the controls for 3.1 s, by which time it is back at oldPos
        // with its glow off.
        Assert.Equal(appeared + 3.1, kit.StepUntil(() => kit.Player.controlsEnabled), Slack);
        Assert.Equal(wrong.oldPos, wrong.Entity.Position);
        Assert.False(wrong.glow.ActiveSelf);

        // Still within reach, it shows again only once 5 s have passed since it appeared.
        Assert.True(Vector3.Distance(kit.Player.Entity.Position, wrong.Entity.Position) < wrong.triggerDistance);
        // Nobody moves between 3.1 s and 5.0 s, so the controls going off again can be put down to
        // the same fruit showing a second time.
        Assert.Equal(appeared + 5.0, kit.StepUntil(() => !kit.Player.controlsEnabled), Slack);
        kit.StepUntil(() => kit.Player.controlsEnabled);

        // The asked kind: taken into the hand.
        var asked = kit.FruitOf(first);
        appeared = kit.WalkTo(() => asked.oldPos, () => asked.justShowed);
        kit.Step();
        Assert.Equal("Idle", kit.Player.animator.CurrentState);
        // The times that follow all count from the appearance, so frame rounding does not add up:
        // the grab begins at 1.1 s, the fruit is in the hand at 1.6 s and the controls return at
        // 2.6 s.
        Assert.Equal(appeared + 1.1, kit.StepUntil(() => kit.Player.animator.CurrentState == "Grab"), Slack);
        Assert.Equal(appeared + 1.6, kit.StepUntil(() => asked.Entity.Parent == kit.Player.handtransform), Slack);
        Assert.Equal("Return", kit.Panels.findOrReturn.Text);
        Assert.True(kit.Manager.arrow.Enabled);
        Assert.False(asked.canTrigger);
        Assert.False(asked.glow.ActiveSelf);
        Assert.Equal(appeared + 2.6, kit.StepUntil(() => kit.Player.controlsEnabled), Slack);
        Assert.StartsWith("IdleH", kit.Player.animator.CurrentState, StringComparison.Ordinal);

        // Into the basket: the objective moves on while the fruit is still in flight.
        var basket = kit.Manager.basketTransform.Get<BasketTrigger>()!;
        var entered = kit.WalkTo(() => kit.Manager.basketTransform.Position, () => !basket.canTrigger);
        Assert.False(kit.Player.controlsEnabled);
        Assert.False(kit.Manager.arrow.Enabled);
        // The count changes 0.8 s after entry, and the fruit, already out of the hand, is
        // destroyed a second later at 1.8 s. Code that reacts to the new objective must therefore
        // expect the old fruit to exist still.
        Assert.Equal(entered + 0.8, kit.StepUntil(() => kit.Panels.objectiveCount.Text == "1/2"), Slack);
        Assert.Equal("Find", kit.Panels.findOrReturn.Text);
        Assert.Same(icons[second].icon, kit.Panels.currentObjectiveImage.Picture);
        Assert.Null(asked.Entity.Parent);
        Assert.Equal(entered + 1.8, kit.StepUntil(() => asked.IsDestroyed), Slack);
        Assert.True(kit.Player.controlsEnabled);
        Assert.False(kit.Player.hasFruit);

        // The second kind is asked now: it glows green and is taken.
        kit.StepUntil(() => !wrong.justShowed);
        kit.WalkTo(() => wrong.oldPos, () => wrong.justShowed);
        kit.StepUntil(() => wrong.glow.ActiveSelf);
        Assert.Equal(new Rgba(0f, 1f, 0f, Fruit.GlowAlpha), wrong.glow.Get<Renderer>()!.Material.Color);
        kit.StepUntil(() => kit.Player.hasFruit && kit.Player.controlsEnabled);
        // The basket is still resting from the first delivery. Without this wait the next walk
        // would stop immediately, since its condition is that the basket cannot trigger.
        kit.StepUntil(() => basket.canTrigger);
        kit.WalkTo(() => kit.Manager.basketTransform.Position, () => !basket.canTrigger);

        // The last delivery wins; the win panel follows 2 s of real time later.
        kit.StepUntil(() => !kit.Player.canWinOrlose);
        // Taken in the frame the outcome is settled, because the panel's delay is measured from
        // here on the real clock.
        var won = kit.World.Clock.RealTime;
        Assert.Equal("2/2", kit.Panels.objectiveCount.Text);
        Assert.False(kit.Panels.joystick.Entity.ActiveSelf);
        kit.Step();
        Assert.Equal("Happy", kit.Player.animator.CurrentState);
        kit.StepUntil(() => kit.IsOpen(PanelNames.WinPanel));
        Assert.Equal(won + 2.0, kit.World.Clock.RealTime, Slack);
        Assert.Equal([PanelNames.WinPanel], kit.OpenPanels());

        kit.Tap(ResultButton(kit, PanelNames.WinPanel));
        kit.StepUntil(() => kit.IsOpen(PanelNames.MainMenu));
        // The manager is fetched through Instance after the menu is back, so this reads the newly
        // loaded level: 1 was won, so 2 follows.
        Assert.Equal(2, GameManager.Instance.Level);
        Assert.Equal(["start Level001", "complete Level001", "start Level002"], kit.Progression());
    }

    [Fact]
    public void A_level_left_alone_fails_at_its_time_and_its_button_starts_it_again()
    {
        using var kit = new LevelKit(level: 0, seed: 2);
        kit.TapEmptySpot();
        var started = kit.Time;

        var failed = kit.StepUntil(() => !kit.Player.canWinOrlose, maxSeconds: 60);
        // Level 0 lasts 50 s from the first press. The tolerance of 0.05 is three frames, and the
        // 60 s limit leaves room for the failure to come late and be reported as a wrong time.
        Assert.Equal(started + 50.0, failed, 0.05);
        var failedReal = kit.World.Clock.RealTime;
        Assert.Equal([PanelNames.InGame], kit.OpenPanels());
        kit.Step();
        Assert.Equal("Sad", kit.Player.animator.CurrentState);

        kit.StepUntil(() => kit.IsOpen(PanelNames.FailPanel));
        Assert.Equal(failedReal + 2.0, kit.World.Clock.RealTime, Slack);

        kit.Tap(ResultButton(kit, PanelNames.FailPanel));
        kit.StepUntil(() => kit.IsOpen(PanelNames.MainMenu));
        // Failing leaves the level number as it was, and the same level is logged as started a
        // second time.
        Assert.Equal(0, GameManager.Instance.Level);
        Assert.Equal(["start Level000", "fail Level000", "start Level000"], kit.Progression());
    }

    [Fact]
    public void The_basket_rests_two_seconds_after_any_player_entry()
    {
        using var kit = new LevelKit(level: 0, seed: 4);
        kit.TapEmptySpot();
        var basket = kit.Manager.basketTransform.Get<BasketTrigger>()!;
        // The character is moved off the patch and the basket given time to recover, so that the
        // entry below is a fresh one.
        kit.Player.Teleport(new Vector3(-2f, 0f, 2f));
        kit.StepUntil(() => basket.canTrigger);

        // Walking in empty-handed changes nothing for the player but still rests the basket.
        var entered = kit.WalkTo(() => kit.Manager.basketTransform.Position, () => !basket.canTrigger);
        // A delivery takes the controls away on entry; an empty-handed visit leaves them on.
        Assert.True(kit.Player.controlsEnabled);
        Assert.Equal(entered + 2.0, kit.StepUntil(() => basket.canTrigger), Slack);
    }

    [Fact]
    public void A_fruit_taken_on_the_dirt_patch_is_delivered_without_leaving_it()
    {
        using var kit = new LevelKit(level: 0, seed: 4);
        kit.TapEmptySpot();
        var asked = kit.FruitOf(kit.Manager.Objectives[0]);
        asked.Entity.Position = new Vector3(-0.9f, LevelCreator.FruitHeight, 0f);
        // oldPos has to move with the fruit, as it is the place a fruit belongs to and flies back
        // to.
        asked.oldPos = asked.Entity.Position;
        kit.Player.Teleport(new Vector3(-0.5f, 0f, 0f));

        kit.StepUntil(() => kit.Player.hasFruit);
        // No input is given after the teleport, so the delivery must come from standing there. The
        // 10 s limit is well short of the level's 50 s, so the end reached here cannot be the time
        // running out.
        kit.StepUntil(() => !kit.Player.canWinOrlose, maxSeconds: 10);
        Assert.Equal("1/1", kit.Panels.objectiveCount.Text);
    }

    [Fact]
    public void A_delivery_happens_as_soon_as_the_feet_reach_the_dirt_patch()
    {
        using var kit = new LevelKit(level: 0, seed: 4);
        kit.TapEmptySpot();
        var basket = kit.Manager.basketTransform.Get<BasketTrigger>()!;
        // This diagonal runs across the one the teleporters stand on, so the walk in from 3 units
        // out does not meet a pad.
        var direction = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        kit.Player.Teleport(direction * 3f);
        kit.StepUntil(() => basket.canTrigger);

        kit.WalkTo(() => kit.Manager.basketTransform.Position, () => !basket.canTrigger);

        // The body's edge, not its centre, meets the patch.
        var fromCentre = new Vector2(kit.Player.Entity.Position.X, kit.Player.Entity.Position.Z).Length();
        // The lower bound lets the centre be at most 0.1 inside the patch's radius, which is two
        // frames of walking at 0.05 each.
        Assert.InRange(fromCentre, PropMeshes.DirtRadius - 0.1f, PropMeshes.DirtRadius + 0.01f);
    }

    [Fact]
    public void A_teleporter_places_the_player_at_its_partner_which_rests_half_a_second()
    {
        using var kit = new LevelKit(level: 0, seed: 5);
        kit.TapEmptySpot();
        var pads = new List<Teleporter>();
        kit.World.FindAll(pads);
        var (from, to) = (pads[0], pads[1]);

        var arrived = kit.WalkTo(() => from.Entity.Position, () => Vector3.Distance(kit.Player.Entity.Position, to.Entity.Position) < 0.01f);
        // The partner's volume is off on arrival, which keeps the player from being sent straight
        // back. The pad just left stays on.
        Assert.False(to.Get<Collider>()!.Enabled);
        Assert.True(from.Get<Collider>()!.Enabled);

        // Step off at once; the partner's volume comes back half a second after the arrival.
        kit.Player.Teleport(new Vector3(2f, 0f, -2f));
        Assert.Equal(arrived + 0.5, kit.StepUntil(() => to.Get<Collider>()!.Enabled), Slack);
    }

    [Fact]
    public void A_player_standing_still_on_the_far_pad_stays_there_until_stepping_off()
    {
        using var kit = new LevelKit(level: 0, seed: 5);
        kit.TapEmptySpot();
        var pads = new List<Teleporter>();
        kit.World.FindAll(pads);
        var (from, to) = (pads[0], pads[1]);
        kit.WalkTo(() => from.Entity.Position, () => Vector3.Distance(kit.Player.Entity.Position, to.Entity.Position) < 0.01f);

        // 180 frames are 3 s, six times the normal rest, so elapsed time alone does not bring the
        // volume back while the player stands there.
        kit.Step(180);
        Assert.True(Vector3.Distance(to.Entity.Position, kit.Player.Entity.Position) < 0.1f);
        Assert.False(to.Get<Collider>()!.Enabled);

        kit.Player.Teleport(new Vector3(2f, 0f, -2f));
        // The half second has long passed, so stepping off is all that was missing and two frames
        // are enough.
        kit.Step(2);
        Assert.True(to.Get<Collider>()!.Enabled);
    }

    [Fact]
    public void Only_the_player_triggers_the_basket_and_the_teleporters()
    {
        using var kit = new LevelKit(level: 0, seed: 6);
        var basket = kit.Manager.basketTransform.Get<BasketTrigger>()!;
        var stranger = new Entity("Stranger") { LocalPosition = new Vector3(3f, 0f, 3f) };
        stranger.Add(new Body());
        stranger.Add(new SphereCollider { Radius = 0.2f });
        kit.World.Spawn(stranger);
        // With the character well away from the basket, a change in canTrigger could only come
        // from the stranger.
        kit.Player.Teleport(new Vector3(-3f, 0f, 3f));
        kit.StepUntil(() => basket.canTrigger);

        stranger.Get<Body>()!.MoveTo(Vector3.Zero);
        // MoveTo is carried out by physics, and three frames, 0.05 s, hold at least two steps of
        // 0.02 s.
        kit.Step(3);
        Assert.True(basket.canTrigger);

        var pad = kit.Manager.basketTransform.World.FindFirst<Teleporter>()!;
        var playerAt = kit.Player.Entity.Position;
        stranger.Get<Body>()!.MoveTo(pad.Entity.Position);
        kit.Step(3);
        Assert.Equal(playerAt, kit.Player.Entity.Position);
        // Both halves of a jump are ruled out: the player has not moved, and the partner has not
        // been put to rest.
        Assert.True(pad.oppositeTelepoter.Get<Collider>()!.Enabled);
    }

    /// <summary>
    /// The panel is looked up on each call because loading a level replaces the scene. It must
    /// contain a Button, since a missing one would be passed on as null.
    /// </summary>
    private static Button ResultButton(LevelKit kit, PanelNames panel) =>
        kit.Panels.UIPanelsDictionary[panel].UIPanel.FindInDescendants<Button>()!;
}
