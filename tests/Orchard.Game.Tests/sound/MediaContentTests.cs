/*
 * Checks the game's effects and sounds without showing or playing them. Effects are played through
 * an EffectsManager, whose copies appear as children of the tagged camera, and are judged by their
 * particle counts and label text. Sounds are judged by the samples SoundBank creates: length,
 * peak, first sample and, for sweeps, how often the wave changes sign.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class MediaContentTests
{
    [Fact]
    public void Every_effect_plays_particles_in_front_of_the_camera_and_feedback_shows_its_text()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var camera = new Entity("effects camera") { Tag = Tags.EFFECTS_CAMERA };
        camera.Add<Camera>();
        world.Spawn(camera);
        var manager = new EffectsManager { effects = EffectTemplates.CreateAll() };
        world.Spawn(new Entity("effects")).Add(manager);
        world.Clock.Scale = 0f; // effects run in real time, over a paused game too

        // Triggers are played in enum order and each adds one child to the camera. The label
        // lookup below uses the trigger's number as a child index, so it depends on this order and
        // on nothing else being under the camera.
        foreach (var trigger in Enum.GetValues<EffectTrigger>())
        {
            manager.PlayEffect(trigger, "Nice!");
        }

        world.Step(0.1);
        world.Step(0.1);
        var particles = new List<ParticleSystem>();
        foreach (var copy in camera.Children)
        {
            particles.Clear();
            copy.CollectInDescendants(particles);
            Assert.True(Assert.Single(particles).ParticleCount > 0, copy.Name);
        }

        var label = camera.Children[(int)EffectTrigger.FeedbackText].FindInDescendants<TextLabel>();
        Assert.Equal("Nice!", label!.Text);
    }

    public static TheoryData<SoundTrigger> Triggers => [.. Enum.GetValues<SoundTrigger>()];

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Every_sound_is_short_audible_and_unclipped(SoundTrigger trigger)
    {
        var clip = SoundBank.Create(trigger);

        Assert.Equal(trigger.ToString(), clip.Name);
        Assert.InRange(clip.Duration, 0.2f, 1.5f);
        // Absolute values let a deep trough count like a high crest. The peak must be 0.8, which
        // leaves room below full scale.
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.Equal(0.8f, peak, 1e-4f);
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.05f); // no click at the start
    }

    [Fact]
    public void A_level_built_and_played_without_a_sound_device_makes_no_sound()
    {
        var world = GameStart.CreateWorld(dataDir: null, seed: 1, log: null, autoplay: true);
        for (var i = 0; i < 600; i++)
        {
            world.Step(1.0 / 60.0);
        }

        var sources = new List<AudioSource>();
        world.FindAll(sources);
        Assert.NotEmpty(sources);
        // After ten seconds of play the clips are attached to their sources, but their samples
        // have still not been generated.
        Assert.All(sources, s => Assert.False(s.Clip!.IsSynthesized, s.Clip.Name));
    }

    [Theory]
    [InlineData(SoundTrigger.LevelFailed, true)]
    [InlineData(SoundTrigger.Revive, false)]
    public void Sweeps_fall_or_rise_in_pitch(SoundTrigger trigger, bool falls)
    {
        var samples = SoundBank.Create(trigger).Samples;
        var quarter = samples.Length / 4;

        // The first and third quarters have equal length, so their crossing counts compare as
        // pitch. Of 1000 samples, 0 to 249 are set against 500 to 749, and more crossings early
        // means a falling pitch.
        var early = Crossings(samples.AsSpan(0, quarter));
        var late = Crossings(samples.AsSpan(quarter * 2, quarter));

        Assert.Equal(falls, early > late);
    }

    [Fact]
    public void Sources_are_made_for_every_sound_under_the_holder()
    {
        var holder = new Entity("sounds");
        var sounds = SoundBank.CreateSources(holder);

        Assert.Equal(Enum.GetValues<SoundTrigger>().Length, sounds.Count);
        Assert.All(sounds, entry => Assert.Same(holder, entry.Value.Entity.Parent));
        Assert.Equal(nameof(SoundTrigger.Revive), sounds[SoundTrigger.Revive].Clip!.Name);
    }

    private static int Crossings(ReadOnlySpan<float> samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Zero counts as positive, so -0.1, 0, 0.1 is one crossing, not two. Spans of fewer
            // than two samples give none.
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                count++;
            }
        }

        return count;
    }
}
