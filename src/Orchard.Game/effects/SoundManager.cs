using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Plays the named sounds, with optional guards against overlapping them. Long-lived: the first instance stays.</summary>
public sealed class SoundManager : Component
{
    public Sounds sounds = [];

    public static SoundManager? Instance => Services.OfCurrentWorld<SoundManager>();

    /// <summary>
    /// Plays <paramref name="soundTrigger"/>'s source. With <paramref name="onlyIfThisSoundNotPlaying"/> it is skipped while
    /// that source plays (the other flag is then not consulted); otherwise with <paramref name="onlyIfNoSoundsPlaying"/>
    /// it is skipped while any source plays.
    /// </summary>
    public void PlaySound(SoundTrigger soundTrigger, bool onlyIfThisSoundNotPlaying = false, bool onlyIfNoSoundsPlaying = false)
    {
        var source = sounds[soundTrigger];
        if (onlyIfThisSoundNotPlaying)
        {
            if (!source.IsPlaying)
            {
                source.Play();
            }

            return;
        }

        if (onlyIfNoSoundsPlaying)
        {
            foreach (var (_, other) in sounds)
            {
                if (other.IsPlaying)
                {
                    return;
                }
            }
        }

        source.Play();
    }

    /// <summary>Plays the sound named exactly (case-sensitively) by <paramref name="sound"/>, without guards; other text does nothing.</summary>
    public void TryPlaySound(string sound)
    {
        // TryParse also takes numbers, lists and other casings; only an exact enumerator name counts.
        if (Enum.TryParse<SoundTrigger>(sound, ignoreCase: false, out var trigger) && Enum.GetName(trigger) == sound)
        {
            sounds[trigger].Play();
        }
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.LongLived);
}
