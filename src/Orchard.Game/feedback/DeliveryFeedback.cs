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

    private LevelManager? listeningTo;
    private float sinceLast;

    protected override void OnActivated()
    {
        listeningTo = LevelManager.Instance;
        if (listeningTo is not null)
        {
            listeningTo.ObjectiveDelivered += Cheer;
        }
    }

    protected override void OnDeactivated()
    {
        if (listeningTo is not null)
        {
            listeningTo.ObjectiveDelivered -= Cheer;
            listeningTo = null;
        }
    }

    protected override void OnFrame()
    {
        if (listeningTo is { canTimeDecrease: true })
        {
            sinceLast += World.Clock.Delta;
        }
    }

    private void Cheer()
    {
        var effect = sinceLast <= perfectSeconds ? EffectTrigger.PerfectMatch : EffectTrigger.GreatMatch;
        sinceLast = 0f;
        Feedback.Play(World, effect, SoundTrigger.CorrectAnswer);
    }
}
