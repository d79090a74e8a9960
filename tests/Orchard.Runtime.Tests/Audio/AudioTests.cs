/*
 * Checks how an AudioSource plays under two arrangements: with no output attached, where the
 * world's steps run the clip down, and with a recording output that decides for itself. Further
 * tests cover the bytes of a 16-bit WAV and clips whose samples are made on demand. The playback
 * tests build a world, attach a source through Spawn or by hand, and advance time only through
 * Step, so the number and length of the steps are the clock. One step is taken before a test calls
 * Play, so that the source has had its first frame by then.
 */
using System.Buffers.Binary;

namespace Orchard.Runtime.Tests;

public sealed class AudioTests
{
    /// <summary>
    /// The rate of 1000 turns seconds straight into samples: 0.5 s gives 500. The setup runs before
    /// the source joins the world, so that PlayOnStart is already set when the source begins in the
    /// step below.
    /// </summary>
    private static AudioSource Spawn(World world, float seconds, Action<AudioSource>? setup = null)
    {
        var source = new AudioSource { Clip = new AudioClip("tone", new float[(int)(seconds * 1000)], 1000) };
        setup?.Invoke(source);
        world.Spawn(new Entity("speaker")).Add(source);
        world.Step(0.1);
        return source;
    }

    [Fact]
    public void Without_a_backend_a_source_plays_for_its_clip_length_in_real_time_and_pauses_globally()
    {
        var world = new World();
        var source = Spawn(world, 0.5f);
        world.Clock.Scale = 0f; // game time stopped: sounds go on

        source.Play();
        world.Step(0.1); // the frame that started it does not count; this one is the first
        Assert.True(source.IsPlaying);
        world.Audio.Paused = true;
        // Ten paused steps last 1 s, twice the clip's length, so the source could not still be
        // playing if paused time counted.
        for (var i = 0; i < 10; i++)
        {
            world.Step(0.1);
        }

        Assert.True(source.IsPlaying);
        world.Audio.Paused = false;
        for (var i = 0; i < 4; i++)
        {
            world.Step(0.1);
        }

        Assert.True(source.IsPlaying); // 0.4 s heard of 0.5
        // Six unpaused steps have now followed Play, 0.6 s in all, which is past the 0.5 s clip.
        world.Step(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_shortens_playback_loop_never_ends_and_stop_and_deactivation_end_it()
    {
        var world = new World();
        // At double pitch 0.4 s of sound takes 0.2 s, which the two steps after Play cover.
        var fast = Spawn(world, 0.4f, s => s.Pitch = 2f);
        var looping = Spawn(world, 0.1f, s => s.Loop = true);
        fast.Play();
        looping.Play();
        world.Step(0.1);
        world.Step(0.1);
        Assert.False(fast.IsPlaying);
        for (var i = 0; i < 5; i++)
        {
            world.Step(0.1);
        }

        // Seven steps make 0.7 s, seven times the length of the 0.1 s clip, so only looping can
        // keep it playing.
        Assert.True(looping.IsPlaying);
        looping.Stop();
        Assert.False(looping.IsPlaying);
        looping.Play();
        // No step follows, so deactivation has to end the sound at once, just as Stop did above.
        looping.Entity.SetActive(false);
        Assert.False(looping.IsPlaying);
    }

    [Fact]
    public void PlayOnStart_plays_when_the_source_begins()
    {
        var world = new World();
        // Nothing here calls Play: the step inside Spawn has to start the source. A clip of 1 s
        // cannot have run out in that single step of 0.1 s.
        var source = Spawn(world, 1f, s => s.PlayOnStart = true);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Logs the calls that change something, in order, for comparison as one list. IsPlaying is
    /// left out of the log, because how often the world asks is not under test. A source stays in
    /// Playing until StopPlaying takes it out, so no clip ends by itself here.
    /// </summary>
    private sealed class FakeOutput : IAudioOutput
    {
        public List<string> Calls { get; } = [];

        public HashSet<AudioSource> Playing { get; } = [];

        public void Play(AudioSource source)
        {
            Calls.Add($"play {source.Clip!.Name}");
            Playing.Add(source);
        }

        public void StopPlaying(AudioSource source)
        {
            Calls.Add("stop");
            Playing.Remove(source);
        }

        public bool IsPlaying(AudioSource source) => Playing.Contains(source);

        public void SetPaused(bool paused) => Calls.Add($"paused {paused}");

        public void Release(AudioSource source) => Calls.Add("release");
    }

    [Fact]
    public void A_backend_does_the_playing_hears_the_pause_and_releases_destroyed_sources()
    {
        var world = new World();
        var output = new FakeOutput();
        // The pause is set before the output is attached, so "paused True" at the head of the log
        // shows that a new output is told the state it joins.
        world.Audio.Paused = true;
        world.Audio.Output = output;
        var source = Spawn(world, 0.1f);

        source.Play();
        world.Audio.Paused = false;
        for (var i = 0; i < 5; i++)
        {
            world.Step(0.1);
        }

        Assert.True(source.IsPlaying); // the backend decides, not the clip length
        source.Entity.Destroy();
        // By the end of this step the output must have heard one "stop" and then one "release", in
        // that order.
        world.Step(0.1);
        Assert.Equal(["paused True", "play tone", "paused False", "stop", "release"], output.Calls);
    }

    [Fact]
    public void Wav_is_16_bit_mono_pcm_with_clipped_samples()
    {
        // Five samples of two bytes each make the 10 data bytes checked below. The value 2 lies
        // outside the range -1 to 1 and has to be clipped.
        var clip = new AudioClip("c", [0f, 1f, -1f, 2f, -0.5f], 22050);
        var wav = clip.ToWav16();
        var span = wav.AsSpan();

        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // The RIFF size field leaves out the first eight bytes, which are the tag and the field
        // itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..])); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes per second: 22050 samples of two bytes each.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        // Full scale is 32767 in both directions, so -1 becomes -32767 and not -32768. Half scale
        // is -16383.5 and is expected as -16384, which a plain cast to short would not give.
        short[] expected = [0, 32767, -32767, 32767, -16384];
        for (var i = 0; i < expected.Length; i++)
        {
            // Samples follow a 44-byte header, two bytes each, so the fourth one starts at byte
            // 50.
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(span[(44 + (2 * i))..]));
        }
    }

    [Fact]
    public void A_clip_made_on_demand_plays_headless_for_its_length_and_is_made_once_only_when_read()
    {
        var made = 0;
        // The length and rate are given up front, so 300 / 1000 = 0.3 s is known without running
        // the function. The counter shows when the function does run.
        var clip = new AudioClip("later", 300, 1000, () =>
        {
            made++;
            return new float[300];
        });
        var world = new World();
        var source = new AudioSource { Clip = clip };
        world.Spawn(new Entity("speaker")).Add(source);
        world.Step(0.1);

        source.Play();
        world.Step(0.1);
        world.Step(0.1);
        Assert.True(source.IsPlaying); // 0.2 s heard of 0.3
        world.Step(0.1);
        world.Step(0.1);
        Assert.False(source.IsPlaying);
        // This has to come before the first read of Samples below, since that read is what makes
        // them.
        Assert.Equal((0, false, 0.3f), (made, clip.IsSynthesized, clip.Duration));

        Assert.Equal(300, clip.Samples.Length);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal(1, made);

        // The function returns one sample fewer than declared. Constructing the clip is accepted;
        // the mismatch shows only when Samples is read.
        var wrong = new AudioClip("short", 300, 1000, () => new float[299]);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }
}
