/*
 * Plays audio sources through raylib, keeping two tables: loaded sounds by clip, and a voice by
 * source that holds its alias and its playing and loop flags. Open is the only way to get an
 * instance, and it opens the device first. Play makes or reuses the source's voice; the other
 * per-source calls act on that voice and do nothing for a source that has none. Update, run once
 * per frame, brings the flags in line with what the device has finished.
 */
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Platform;

/// <summary>
/// Sound through raylib's audio device. Each clip is loaded once; each source plays through its own alias of
/// it, so several sources can sound the same clip at once. Raylib sounds do not loop, so looping sources are
/// restarted by <see cref="Update"/>.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two clip objects with the same samples load separately. Entries
    /// stay until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private bool paused;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the device; null (after one warning line) when there is none.</summary>
    public static RaylibAudio? Open(Log log)
    {
        AlsaErrors.Silence();
        // A failed device makes raylib warn too; those lines drop to information here, leaving the
        // warning below as the only one.
        RaylibLog.ReportedByCaller(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device; the game plays without sound.");
            return null;
        }

        return new RaylibAudio();
    }

    public void Play(AudioSource source)
    {
        if (source.Clip is not { } clip)
        {
            return;
        }

        var voice = VoiceFor(source, clip);
        Raylib.SetSoundVolume(voice.Sound, source.Volume);
        Raylib.SetSoundPitch(voice.Sound, source.Pitch);
        Raylib.StopSound(voice.Sound);
        Raylib.PlaySound(voice.Sound);
        // A sound started during a pause is held at its beginning, and SetPaused(false) then lets
        // it go.
        if (paused)
        {
            Raylib.PauseSound(voice.Sound);
        }

        voice.Playing = true;
        voice.Loop = source.Loop;
    }

    public void StopPlaying(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.StopSound(voice.Sound);
            voice.Playing = false;
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice) || !voice.Playing)
        {
            return false;
        }

        // While paused raylib reports the sound as stopped; it is only held.
        return paused || voice.Loop || Raylib.IsSoundPlaying(voice.Sound);
    }

    public void SetPaused(bool value)
    {
        paused = value;
        foreach (var voice in voices.Values)
        {
            // Stopped or finished voices are left out, so resuming touches only what was sounding.
            if (!voice.Playing)
            {
                continue;
            }

            if (value)
            {
                Raylib.PauseSound(voice.Sound);
            }
            else
            {
                Raylib.ResumeSound(voice.Sound);
            }
        }
    }

    public void Release(AudioSource source)
    {
        // Only the alias goes; the clip's loaded sound stays for other sources.
        if (voices.Remove(source, out var voice))
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    /// <summary>Once per frame: restarts looping sounds that reached their end, and notes ended ones.</summary>
    public void Update()
    {
        // Paused sounds report as not playing, so without this return loops would restart and
        // one-shots would be marked ended.
        if (paused)
        {
            return;
        }

        foreach (var voice in voices.Values)
        {
            if (voice.Playing && !Raylib.IsSoundPlaying(voice.Sound))
            {
                if (voice.Loop)
                {
                    Raylib.PlaySound(voice.Sound);
                }
                else
                {
                    voice.Playing = false;
                }
            }
        }
    }

    public void Dispose()
    {
        // Aliases share their sound's sample data, so they go before the sounds, and the device
        // closes last.
        foreach (var voice in voices.Values)
        {
            Raylib.UnloadSoundAlias(voice.Sound);
        }

        foreach (var sound in clips.Values)
        {
            Raylib.UnloadSound(sound);
        }

        voices.Clear();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            if (voice.Clip == clip)
            {
                return voice;
            }

            // The old alias belongs to another clip and must be freed before its table entry is
            // overwritten below.
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }

        if (!clips.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav16());
            sound = Raylib.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples by now, so the wave can go.
            Raylib.UnloadWave(wave);
            clips[clip] = sound;
        }

        voice = new Voice(clip, Raylib.LoadSoundAlias(sound));
        voices[source] = voice;
        return voice;
    }

    /// <summary>
    /// A class, so flags set through a looked-up voice change the one in the table.
    /// </summary>
    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public bool Playing { get; set; }

        public bool Loop { get; set; }
    }
}
