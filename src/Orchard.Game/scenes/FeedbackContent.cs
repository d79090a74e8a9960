using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The game scene's feedback: the effects and sound managers with their effects and sounds (the first copy
/// stays for the whole run), and the bindings that play them at the moments a player expects.
/// </summary>
public static class FeedbackContent
{
    /// <summary>Adds after the scene's cameras, which the effects manager looks for when it is created.</summary>
    public static void AddTo(SceneContent content)
    {
        var effects = new Entity(nameof(EffectsManager));
        effects.Add(new EffectsManager { effects = EffectTemplates.CreateAll() });
        content.Add(effects);

        var sounds = new Entity(nameof(SoundManager));
        sounds.Add(new SoundManager { sounds = SoundBank.CreateSources(sounds) });
        content.Add(sounds);

        var bindings = new Entity("Feedback");
        bindings.Add<EffectsCameraLink>();
        bindings.Add<DeliveryFeedback>();
        bindings.Add<WrongFruitFeedback>();
        bindings.Add<LevelResultFeedback>();
        content.Add(bindings);
    }
}
