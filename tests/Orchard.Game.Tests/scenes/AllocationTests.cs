using System.Numerics;
using Orchard.Runtime;
using Orchard.Runtime.Tests;

namespace Orchard.Game.Tests;

/// <summary>
/// Bytes allocated on the game's thread while the real game scene runs headless: none in steady play, none
/// in a pick-up or a delivery, in every season with its air drifting. Only the frames themselves are counted,
/// never the test's own set-up.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class AllocationTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(15)]
    [InlineData(25)]
    [InlineData(35)]
    public void Six_hundred_frames_of_steady_play_allocate_nothing(int level)
    {
        using var kit = new LevelKit(level, 3);
        kit.TapEmptySpot();
        kit.Manager.time = 1e9f;

        // Held and dragged down the screen: the character keeps walking into the corner of the fence, so every frame
        // moves the body, turns the model, drives the animation, fades trees, feeds the grass and casts the cut-out ray.
        var start = new Vector2(kit.World.Screen.Width * 0.5f, kit.World.Screen.Height * 0.3f);
        kit.Finger.Press(start);
        kit.Step();
        kit.Finger.PointerPosition = start - new Vector2(0f, 300f);
        kit.Step(600);

        Assert.Equal(0, BytesOver(kit.World, 600));
        Assert.True(kit.Player.controlsEnabled);
        AssertAirDrifts(kit);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(13)]
    [InlineData(23)]
    [InlineData(33)]
    public void A_pick_up_and_a_delivery_allocate_nothing(int level)
    {
        // Three asked kinds or more: the first round warms up, the second is measured and does not end the level.
        using var kit = new LevelKit(level, 1);
        kit.TapEmptySpot();
        PickUpAndDeliver(kit, measure: false);

        var (pickUp, delivery) = PickUpAndDeliver(kit, measure: true);

        Assert.Equal(2, kit.Manager.objectiveIndex);
        Assert.Equal(0, pickUp);
        Assert.Equal(0, delivery);
        AssertAirDrifts(kit);
    }

    // What was measured ran with the season's air alive and moving.
    private static void AssertAirDrifts(LevelKit kit)
    {
        var air = kit.World.MainCamera!.Entity.FindInDescendants<ParticleSystem>()!;
        Assert.True(air.ParticleCount > SeasonAir.Alive / 2, $"{air.ParticleCount} particles in the air");
        Assert.True(air.IsEmitting);
    }

    [Fact]
    public void A_fruit_of_the_wrong_kind_allocates_nothing()
    {
        using var kit = new LevelKit(3, 1);
        kit.TapEmptySpot();
        var asked = kit.Manager.GetCurrentObjective();
        var wrong = kit.Manager.Objectives.Where(k => k != asked).Select(kit.FruitOf).ToArray();
        TouchAndLeave(kit, wrong[0]);

        var bytes = TouchAndLeave(kit, wrong[1]);

        Assert.Equal(0, kit.Manager.objectiveIndex);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_win_with_its_confetti_and_its_panel_allocates_nothing()
    {
        // The first win warms up; the level is played again and its win is measured from the last delivery until
        // the confetti is over and the panel has counted its coins. The one cost a win keeps is writing what the
        // player earned to disk (a few kilobytes per file write), so here the player's data stays in memory.
        using var kit = new LevelKit(3, 1, onDisk: false);
        PlayToTheEnd(kit);
        GameManager.Instance.ReloadLevel();
        kit.Step(3);

        var bytes = PlayToTheEnd(kit);

        Assert.True(kit.IsOpen(PanelNames.WinPanel));
        Assert.Equal(0, bytes);
    }

    // Plays every asked kind; the bytes counted are those of the last delivery, the win and the seconds after it.
    private static long PlayToTheEnd(LevelKit kit)
    {
        kit.TapEmptySpot();
        while (kit.Manager.objectiveIndex < kit.Manager.Objectives.Length - 1)
        {
            PickUpAndDeliver(kit, measure: false);
        }

        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        kit.Player.Teleport(fruit.Entity.Position with { Y = 0f });
        kit.StepUntil(() => kit.Player.hasFruit && kit.Player.controlsEnabled);
        kit.Player.Teleport(kit.Manager.basketTransform.Position);
        var bytes = BytesUntil(kit.World, () => kit.IsOpen(PanelNames.WinPanel));
        return bytes + BytesOver(kit.World, 360);
    }

    // Stands the character at a fruit of another kind until it lights red, then back at the start until it is dark.
    private static long TouchAndLeave(LevelKit kit, Fruit fruit)
    {
        kit.Player.Teleport(fruit.Entity.Position with { Y = 0f });
        var bytes = BytesUntil(kit.World, () => fruit.glow.ActiveSelf);
        kit.Player.Teleport(FieldBuilder.PlayerStart);
        bytes += BytesUntil(kit.World, () => !fruit.glow.ActiveSelf);
        return bytes + BytesOver(kit.World, 240);
    }

    // Stands the character at the asked fruit until it is in hand, then in the basket until it is delivered.
    private static (long PickUp, long Delivery) PickUpAndDeliver(LevelKit kit, bool measure)
    {
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        var delivered = kit.Manager.objectiveIndex + 1;
        kit.Player.Teleport(fruit.Entity.Position with { Y = 0f });
        var pickUp = BytesUntil(kit.World, () => kit.Player.hasFruit && kit.Player.controlsEnabled);

        kit.Player.Teleport(kit.Manager.basketTransform.Position);
        var delivery = BytesUntil(kit.World, () => kit.Manager.objectiveIndex == delivered && !kit.Player.hasFruit && kit.Player.controlsEnabled);
        kit.Player.Teleport(FieldBuilder.PlayerStart);
        kit.Step(150);
        return measure ? (pickUp, delivery) : (0, 0);
    }

    private static long BytesOver(World world, int frames)
    {
        var bytes = 0L;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(LevelKit.Frame);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return bytes;
    }

    private static long BytesUntil(World world, Func<bool> done)
    {
        var bytes = 0L;
        for (var i = 0; i < 600 && !done(); i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(LevelKit.Frame);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(done(), "The sequence did not finish in ten seconds.");
        return bytes;
    }
}
