namespace Orchard.Runtime;

/// <summary>Global audio state shared by every sound source, and the backend that makes the sound.</summary>
public sealed class AudioControl
{
    private bool paused;
    private IAudioOutput? output;

    /// <summary>While true, every source is silent (playing sources resume when it turns false).</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value)
            {
                return;
            }

            paused = value;
            output?.SetPaused(value);
        }
    }

    /// <summary>
    /// The sound backend, or null (headless runs, tests): then a source counts as playing for its clip's
    /// length in real time, so game code sees the same <see cref="AudioSource.IsPlaying"/> either way.
    /// </summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            output = value;
            output?.SetPaused(paused);
        }
    }
}
