/*
 * Stands in for real sound output by keeping two records: a history of clip names that only grows,
 * and the set of sources now playing. A source stays in the set until StopPlaying or Release,
 * since no clip ends by itself.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>A sound backend that remembers which clips were started, in order.</summary>
public sealed class AudioRecorder : IAudioOutput
{
    private readonly HashSet<AudioSource> playing = [];

    public List<string> Played { get; } = [];

    public int Count(SoundTrigger sound) => Played.Count(name => name == sound.ToString());

    public void Play(AudioSource source)
    {
        Played.Add(source.Clip!.Name);
        playing.Add(source);
    }

    public void StopPlaying(AudioSource source) => playing.Remove(source);

    public bool IsPlaying(AudioSource source) => playing.Contains(source);

    public void SetPaused(bool paused)
    {
    }

    public void Release(AudioSource source) => playing.Remove(source);
}
