namespace Orchard.Runtime;

/// <summary>Plays one clip with its own volume, pitch and looping, through the world's audio backend.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;

    // Headless playback: seconds of the clip left, and the frame that started it (which must not count).
    private bool headlessPlaying;
    private float headlessRemaining;
    private long headlessStartFrame;

    public AudioClip? Clip { get; set; }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; values of 0 or below (and NaN) are ignored.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (value > 0f)
            {
                pitch = value;
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>Starts playing when the component begins.</summary>
    public bool PlayOnStart { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (Clip is null || Entity is not { IsLive: true })
            {
                return false;
            }

            return World.Audio.Output is { } output ? output.IsPlaying(this) : headlessPlaying;
        }
    }

    /// <summary>Plays the clip from its beginning (restarting it if it was playing). Needs a live, active source.</summary>
    public void Play()
    {
        if (Clip is null || !IsActive)
        {
            return;
        }

        if (World.Audio.Output is { } output)
        {
            output.Play(this);
            return;
        }

        headlessPlaying = true;
        headlessRemaining = Clip.Duration / pitch;
        headlessStartFrame = World.Clock.FrameCount;
    }

    public void Stop()
    {
        headlessPlaying = false;
        if (Entity is { IsLive: true } && World.Audio.Output is { } output)
        {
            output.StopPlaying(this);
        }
    }

    protected internal override void OnBegin()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnFrame()
    {
        if (!headlessPlaying || Loop || World.Audio.Paused || World.Clock.FrameCount == headlessStartFrame)
        {
            return;
        }

        headlessRemaining -= World.Clock.RealDelta;
        if (headlessRemaining <= 0f)
        {
            headlessPlaying = false;
        }
    }

    protected internal override void OnDeactivated() => Stop();

    // Deactivation, which stops the sound, always comes first.
    protected internal override void OnRemoved() => World.Audio.Output?.Release(this);
}
