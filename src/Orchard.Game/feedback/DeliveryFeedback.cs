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

    private int delivered;
    private float sinceLast;

    protected override void OnFrame()
    {
        if (LevelManager.Instance is not { IsDestroyed: false } level || level.World != World)
        {
            return;
        }

        if (level.canTimeDecrease)
        {
            sinceLast += World.Clock.Delta;
        }

        if (level.objectiveIndex <= delivered)
        {
            return;
        }

        delivered = level.objectiveIndex;
        var effect = sinceLast <= perfectSeconds ? EffectTrigger.PerfectMatch : EffectTrigger.GreatMatch;
        sinceLast = 0f;
        Feedback.Play(World, effect, SoundTrigger.CorrectAnswer);
    }
}
