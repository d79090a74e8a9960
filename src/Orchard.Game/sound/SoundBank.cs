using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The game's sounds, synthesised in code: chimes for success, a soft buzz for a mistake, sweeps for the rest.</summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    // Equal-tempered pitches used by the chimes.
    private const float C5 = 523.25f;
    private const float E5 = 659.26f;
    private const float G5 = 783.99f;
    private const float C6 = 1046.50f;
    private const float E6 = 1318.51f;

    // Each clip is made once for the whole process, when a scene first asks for it; its samples only when a sound
    // device first needs them.
    private static readonly Lazy<AudioClip>[] Clips = [.. Enum.GetValues<SoundTrigger>().Select(t => new Lazy<AudioClip>(() => Create(t)))];

    /// <summary>A fresh clip for <paramref name="trigger"/>.</summary>
    public static AudioClip Create(SoundTrigger trigger) => trigger switch
    {
        SoundTrigger.CorrectAnswer => Chime(trigger, [C6, E6], spacing: 0.09f, ring: 0.45f),
        SoundTrigger.LevelWon => Chime(trigger, [C5, E5, G5, C6], spacing: 0.13f, ring: 0.9f),
        SoundTrigger.WrongAnswer => Buzz(trigger),
        SoundTrigger.LevelFailed => Sweep(trigger, from: 520f, to: 170f, seconds: 0.9f, vibrato: 5f),
        SoundTrigger.Revive => Sweep(trigger, from: 300f, to: 1250f, seconds: 0.6f, vibrato: 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(trigger), trigger, "No such sound."),
    };

    /// <summary>The process's clip for <paramref name="trigger"/>, shared by every scene that plays it.</summary>
    public static AudioClip Clip(SoundTrigger trigger) => Clips[(int)trigger].Value;

    /// <summary>Makes every clip's samples now (from any thread), so the first time a sound plays it is ready.</summary>
    public static void Synthesize()
    {
        foreach (var clip in Clips)
        {
            _ = clip.Value.Samples;
        }
    }

    /// <summary>One child of <paramref name="holder"/> per sound, each with its source; the map for the sound manager.</summary>
    public static Sounds CreateSources(Entity holder)
    {
        var sounds = new Sounds();
        foreach (var trigger in Enum.GetValues<SoundTrigger>())
        {
            var source = holder.AddChild(new Entity(trigger.ToString())).Add(new AudioSource { Clip = Clip(trigger), Volume = 0.8f });
            sounds.Add(trigger, source);
        }

        return sounds;
    }

    // Bell-like notes struck one after another, each ringing out with a fast-decaying overtone.
    private static AudioClip Chime(SoundTrigger trigger, float[] notes, float spacing, float ring) =>
        Synthesized(trigger, (spacing * (notes.Length - 1)) + ring, samples =>
        {
            for (var n = 0; n < notes.Length; n++)
            {
                var start = Samples(spacing * n);
                var length = Math.Min(Samples(ring), samples.Length - start);
                for (var i = 0; i < length; i++)
                {
                    var t = i / (float)SampleRate;
                    var body = MathF.Sin(MathF.Tau * notes[n] * t) * MathF.Exp(-t * 6f);
                    var overtone = 0.35f * MathF.Sin(MathF.Tau * notes[n] * 2.01f * t) * MathF.Exp(-t * 14f);
                    samples[start + i] += (body + overtone) * Attack(t);
                }
            }
        });

    // Two slightly detuned low tones with a few odd harmonics: soft, not harsh.
    private static AudioClip Buzz(SoundTrigger trigger)
    {
        const float seconds = 0.32f;
        return Synthesized(trigger, seconds, samples =>
        {
            for (var i = 0; i < samples.Length; i++)
            {
                var t = i / (float)SampleRate;
                var value = 0f;
                for (var harmonic = 1; harmonic <= 7; harmonic += 2)
                {
                    value += (MathF.Sin(MathF.Tau * 146f * harmonic * t) + MathF.Sin(MathF.Tau * 152f * harmonic * t)) / (harmonic * harmonic);
                }

                samples[i] = value * Attack(t) * Release(t, seconds, 0.12f);
            }
        });
    }

    // A glide between two pitches, followed by phase so the pitch changes without clicks.
    private static AudioClip Sweep(SoundTrigger trigger, float from, float to, float seconds, float vibrato) =>
        Synthesized(trigger, seconds, samples =>
        {
            var phase = 0f;
            for (var i = 0; i < samples.Length; i++)
            {
                var t = i / (float)SampleRate;
                var progress = t / seconds;
                // Glide evenly in pitch (musically), not in frequency.
                var frequency = from * MathF.Pow(to / from, progress) * (1f + (0.015f * MathF.Sin(MathF.Tau * vibrato * t)));
                phase += MathF.Tau * frequency / SampleRate;
                var tone = MathF.Sin(phase) + (0.25f * MathF.Sin(2f * phase));
                samples[i] = tone * Attack(t) * Release(t, seconds, seconds * 0.4f);
            }
        });

    // A clip of the given length whose samples are made, and levelled, only when something reads them.
    private static AudioClip Synthesized(SoundTrigger trigger, float seconds, Action<float[]> fill)
    {
        var length = Samples(seconds);
        return new AudioClip(trigger.ToString(), length, SampleRate, () =>
        {
            var samples = new float[length];
            fill(samples);
            Level(samples);
            return samples;
        });
    }

    private static int Samples(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    private static float Attack(float t) => MathF.Min(1f, t / 0.005f);

    private static float Release(float t, float seconds, float fade) => Math.Clamp((seconds - t) / fade, 0f, 1f);

    // Peaks at 0.8 whatever the mix, so every sound plays at a like loudness without clipping.
    private static void Level(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak > 0f)
        {
            var gain = 0.8f / peak;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }
    }
}
