using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The game scene's feedback: the effects and sound managers with their effects and sounds (the first copy
/// stays for the whole run), and the bindings that play them at the moments a player expects.
/// </summary>
public static class FeedbackBuilder
{
    /// <summary>
    /// The feedback of the level <paramref name="level"/> runs; <paramref name="winCoins"/> is the long-lived win
    /// panel's count of the level's coins.
    /// </summary>
    public static void AddTo(SceneContent content, LevelManager level, CountingLabel? winCoins)
    {
        // The effects camera rides with the long-lived manager, so a celebration still running when the next
        // level loads plays to its end; a later scene's copy goes with that scene's manager copy.
        var effects = new Entity(nameof(EffectsManager));
        effects.AddChild(EffectsCamera());
        effects.Add(new EffectsManager { effects = EffectTemplates.CreateAll() });
        content.Add(effects);

        var sounds = new Entity(nameof(SoundManager));
        sounds.Add(new SoundManager { sounds = SoundBank.CreateSources(sounds) });
        content.Add(sounds);

        var bindings = new Entity("Feedback");
        bindings.Add<EffectsCameraLink>();
        // Each delivered fruit is cheered and paid the moment the level counts it.
        level.ObjectiveDelivered += bindings.Add(new DeliveryFeedback { level = level }).Cheer;
        bindings.Add<WrongFruitFeedback>();
        bindings.Add<PickUpFeedback>();
        bindings.Add<LevelResultFeedback>();
        level.ObjectiveDelivered += bindings.Add(new LevelEarnings { level = level, winCoins = winCoins }).PayDelivery;
        // Counted before the win is rated, so the win's save holds the last fruit too.
        level.ObjectiveDelivered += bindings.Add(new FruitAlbum { level = level }).CountDelivery;
        level.ObjectiveDelivered += bindings.Add(new LevelStars { level = level }).RateWin;
        content.Add(bindings);
    }

    // Effects stand in the camera's own frame, so it needs no place in the field, only the main camera's picture
    // size; EffectsCameraLink stacks it over each scene's main camera.
    private static Entity EffectsCamera()
    {
        var entity = new Entity("Effects Camera") { Tag = Tags.EFFECTS_CAMERA, Layer = Layers.CameraEffects, LocalRotation = FieldBuilder.CameraRotation };
        entity.Add(new Camera
        {
            Orthographic = true,
            OrthographicSize = FieldBuilder.CameraSize,
            NearPlane = -60f,
            FarPlane = 60f,
            CullingMask = Layers.Mask(Layers.CameraEffects),
        });
        return entity;
    }
}
