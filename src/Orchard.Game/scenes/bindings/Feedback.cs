using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Plays one moment's effect and sound through the long-lived managers of <paramref name="world"/>.</summary>
internal static class Feedback
{
    public static void Play(World world, EffectTrigger effect, SoundTrigger sound)
    {
        if (EffectsManager.Instance is { IsDestroyed: false } effects && effects.World == world)
        {
            effects.PlayEffect(effect);
        }

        if (SoundManager.Instance is { IsDestroyed: false } sounds && sounds.World == world)
        {
            sounds.PlaySound(sound);
        }
    }
}
