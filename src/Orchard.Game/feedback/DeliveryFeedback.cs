using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Cheers each delivered fruit the moment the level counts it: a gold burst when it came quickly after the
/// previous one (or the start), a green one otherwise, and the correct-answer chime.
/// </summary>
public sealed class DeliveryFeedback : Component
{
    /// <summary>Seconds of countdown a delivery may take to count as perfect: half of what each asked kind adds.</summary>
    public float perfectSeconds = LevelManager.SecondsPerObjective / 2f;

    public LevelManager level = null!;

    private float sinceLast;

    /// <summary>For the level's signal of a delivered fruit.</summary>
    public void Cheer()
    {
        var effect = sinceLast <= perfectSeconds ? EffectTrigger.PerfectMatch : EffectTrigger.GreatMatch;
        sinceLast = 0f;
        Feedback.Play(World, effect, SoundTrigger.CorrectAnswer);
    }

    protected override void OnFrame()
    {
        if (level.canTimeDecrease)
        {
            sinceLast += World.Clock.Delta;
        }
    }
}
