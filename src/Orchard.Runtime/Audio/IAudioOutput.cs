namespace Orchard.Runtime;

/// <summary>
/// A sound backend (the desktop's audio device). The runtime calls it from the main thread only.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="source"/>'s clip from its beginning, restarting it if it was playing.
    /// Read <see cref="AudioSource.Volume"/>, <see cref="AudioSource.Pitch"/> and <see cref="AudioSource.Loop"/> here.</summary>
    void Play(AudioSource source);

    void StopPlaying(AudioSource source);

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or is stopped;
    /// still true while the global pause holds it.</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>The global pause: silences every source and resumes them where they were.</summary>
    void SetPaused(bool paused);

    /// <summary>The source is gone for good; free anything kept for it.</summary>
    void Release(AudioSource source);
}
