/*
 * Checks how EffectsManager shows effect copies in front of the tagged effects camera, expires
 * them and reuses them. The constructor spawns that camera first, SpawnManager then adds a manager
 * with the effects under test and runs one frame, and the tests call PlayEffect and advance the
 * clock in quarter seconds. Copies become children of the camera and stay there, inactive, once
 * they expire, so the tests look at active children to see what is showing.
 */
using System.Numerics;
using Orchard.Runtime;
using EffectMap = Orchard.Game.Effects;

namespace Orchard.Game.Tests;

public sealed class EffectsManagerTests
{
    private readonly World world = new();
    private readonly Entity cameraEntity;

    /// <summary>
    /// Runs before each test, since xUnit makes a new instance per test. The camera has to be in
    /// the world before a manager is spawned, or the manager ends up with a null effectsCamera.
    /// </summary>
    public EffectsManagerTests()
    {
        cameraEntity = new Entity("effects camera") { Tag = Tags.EFFECTS_CAMERA };
        cameraEntity.Add<Camera>();
        world.Spawn(cameraEntity);
    }

    /// <summary>
    /// The root starts away from the origin so that a reset position is noticeable, and the two
    /// levels below it show how far down the layer change reaches.
    /// </summary>
    private static Template Burst() => new("Burst", () =>
    {
        var root = new Entity { LocalPosition = new Vector3(5f, 5f, 5f) };
        var child = root.AddChild(new Entity("sparks") { Layer = Layers.Walls });
        child.AddChild(new Entity("deep") { Layer = Layers.Walls });
        return root;
    });

    private static Template Feedback() => new("Feedback", () =>
    {
        var root = new Entity();
        root.AddChild(new Entity("text")).Add<TextLabel>();
        return root;
    });

    private EffectsManager SpawnManager(EffectMap effects)
    {
        var manager = new EffectsManager { effects = effects };
        world.Spawn(new Entity("effects")).Add(manager);
        world.Step(0.1);
        return manager;
    }

    /// <summary>
    /// Advances by quarter seconds, which add up exactly in binary, so Step(3.25) makes 13 frames.
    /// The small tolerance keeps rounding in the argument from adding a frame.
    /// </summary>
    private void Step(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 0.25)
        {
            world.Step(0.25);
        }
    }

    /// <summary>
    /// Expired copies remain children of the camera, so filtering on ActiveSelf is what separates
    /// showing from finished.
    /// </summary>
    private Entity[] Shown() => [.. cameraEntity.Children.Where(c => c.ActiveSelf)];

    private Entity OnlyEffect() => Assert.Single(Shown());

    [Fact]
    public void The_copy_goes_in_front_of_the_effects_camera_and_only_it_and_its_children_change_layer()
    {
        var manager = SpawnManager(new EffectMap { { EffectTrigger.PerfectMatch, Burst() } });
        Assert.Same(cameraEntity.Get<Camera>(), manager.effectsCamera);

        manager.PlayEffect(EffectTrigger.PerfectMatch, "ignored");

        var copy = OnlyEffect();
        Assert.Equal(new Vector3(0f, 0f, 3f), copy.LocalPosition);
        Assert.Equal(Layers.CameraEffects, copy.Layer);
        Assert.Equal(Layers.CameraEffects, copy.Children[0].Layer);
        // The grandchild keeps its own layer: the change stops one level below the root.
        Assert.Equal(Layers.Walls, copy.Children[0].Children[0].Layer);
    }

    [Theory]
    [InlineData(EffectTrigger.PerfectMatch, 3f)]
    [InlineData(EffectTrigger.FeedbackText, 1f)]
    public void Effects_last_their_lifetime_in_real_time_and_end_only_once_it_is_exceeded(EffectTrigger trigger, float lifetime)
    {
        var manager = SpawnManager(new EffectMap { { EffectTrigger.PerfectMatch, Burst() }, { EffectTrigger.FeedbackText, Feedback() } });
        world.Clock.Scale = 0f; // paused game: effects still expire

        manager.PlayEffect(trigger, "Great!");
        var copy = OnlyEffect();
        world.Step(0.25); // starts, and counts its first frame
        if (trigger == EffectTrigger.FeedbackText)
        {
            Assert.Equal("Great!", copy.FindInDescendants<TextLabel>()!.Text);
        }

        // Together with the frame above, the loop lands exactly on the lifetime: for 1 second it
        // adds 3 frames to reach 4 x 0.25, for 3 seconds it adds 11 to reach 12 x 0.25.
        for (var t = 0.25f; t < lifetime; t += 0.25f)
        {
            world.Step(0.25);
        }

        Assert.True(copy.ActiveSelf); // exactly the lifetime: not yet
        world.Step(0.25);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void A_copy_played_to_its_end_is_shown_again_from_its_beginning_and_a_playing_one_is_never_taken()
    {
        var manager = SpawnManager(new EffectMap { { EffectTrigger.PerfectMatch, EffectTemplates.Create(EffectTrigger.PerfectMatch) } });
        manager.PlayEffect(EffectTrigger.PerfectMatch);
        manager.PlayEffect(EffectTrigger.PerfectMatch);
        var both = Shown();
        Assert.Equal(2, both.Length);

        Step(3.25);
        Assert.Empty(Shown());
        foreach (var copy in both)
        {
            // Moves the finished copies away from their place, so the later position check proves
            // that replaying sets it again.
            copy.LocalPosition = Vector3.Zero;
        }

        manager.PlayEffect(EffectTrigger.PerfectMatch);
        var again = OnlyEffect();
        Assert.Contains(again, both);
        // The count includes inactive children, so 2 means a finished copy was reused and no third
        // one was built.
        Assert.Equal(2, cameraEntity.Children.Count);
        Assert.Equal(new Vector3(0f, 0f, 3f), again.LocalPosition);
        world.Step(0.25);
        Assert.Equal(42, again.FindInDescendants<ParticleSystem>()!.ParticleCount);

        // A full lifetime again, counted from this showing.
        Step(2.75);
        // 0.25 + 2.75 is exactly the 3 second lifetime, which does not yet end the copy; the next
        // frame exceeds it.
        Assert.True(again.ActiveSelf);
        world.Step(0.25);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void Missing_entries_fail_before_anything_is_made_and_a_label_less_feedback_keeps_three_seconds()
    {
        var manager = SpawnManager(new EffectMap { { EffectTrigger.FeedbackText, Burst() } });

        Assert.Throws<KeyNotFoundException>(() => manager.PlayEffect(EffectTrigger.LevelWon, ""));
        Assert.Empty(Shown());

        // Burst has no TextLabel, so setting the text fails, but by then the copy is already
        // showing. Its lifetime is still 3 because the shorter 1 second of feedback text was not
        // applied.
        Assert.Throws<InvalidOperationException>(() => manager.PlayEffect(EffectTrigger.FeedbackText, "hi"));
        Assert.Equal(3f, OnlyEffect().Get<SelfDestruct>()!.lifetime);
    }

    [Fact]
    public void Without_an_effects_camera_the_manager_still_becomes_the_instance()
    {
        var bare = new World();
        var manager = new EffectsManager { effects = new EffectMap { { EffectTrigger.GoodMatch, Burst() } } };
        bare.Spawn(new Entity("effects")).Add(manager);

        // No frame has been stepped, so spawning alone is enough to set Instance, even when the
        // camera lookup finds nothing.
        Assert.Same(manager, EffectsManager.Instance);
        Assert.Null(manager.effectsCamera);
        Assert.Throws<InvalidOperationException>(() => manager.PlayEffect(EffectTrigger.GoodMatch, ""));
    }
}
