using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Plays one moment's effect (in the middle of the picture, or where a point of the field is seen), and its sound
/// while sound is on, through the long-lived managers of the world.
/// </summary>
internal static class Feedback
{
    public static void Play(World world, EffectTrigger effect, SoundTrigger sound, Vector3? at = null)
    {
        if (world.Services.Get<EffectsManager>() is { } effects)
        {
            if (at is { } point)
            {
                effects.PlayEffectAt(effect, point);
            }
            else
            {
                effects.PlayEffect(effect);
            }
        }

        PlaySound(world, sound);
    }

    /// <summary>Shakes the player's device (a gamepad's motors on a desktop) while vibration is on.</summary>
    public static void Rumble(World world, float strength, float seconds)
    {
        if (world.Services.Get<GameManager>() is { VibrationOn: true })
        {
            world.Rumble.Pulse(strength, seconds);
        }
    }

    /// <summary>Plays one sound while sound is on.</summary>
    public static void PlaySound(World world, SoundTrigger sound)
    {
        // With sound off a started source is only held by the global pause, and would burst out when sound comes back on.
        if (!world.Audio.Paused && world.Services.Get<SoundManager>() is { } sounds)
        {
            sounds.PlaySound(sound);
        }
    }
}
