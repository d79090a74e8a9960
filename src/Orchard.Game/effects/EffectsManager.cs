using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Shows named effects in front of the effects camera for a short while. Long-lived: the first instance stays.</summary>
public sealed class EffectsManager : Component
{
    /// <summary>Where a copy sits in front of the effects camera.</summary>
    public static readonly Vector3 EffectOffset = new(0f, 0f, 3f);

    private const string EffectsLayerName = "CameraEffects";
    private const float FeedbackTextLifetime = 1f;

    public Effects effects = [];

    public Camera? effectsCamera;

    private readonly Dictionary<EffectTrigger, List<Entity>> copies = [];
    private readonly List<ParticleSystem> restarting = [];

    public static EffectsManager? Instance => Services.OfCurrentWorld<EffectsManager>();

    /// <summary>
    /// A copy of <paramref name="effectTrigger"/>'s template 3 units in front of the effects camera, on the effects
    /// layer, gone after 3 s of real time; a <see cref="EffectTrigger.FeedbackText"/> copy shows <paramref name="text"/> for 1 s.
    /// </summary>
    public void PlayEffect(EffectTrigger effectTrigger, string text = "") => Show(effectTrigger, text);

    /// <summary>
    /// As <see cref="PlayEffect"/>, but drawn where <paramref name="worldPoint"/> is seen in the main camera's picture
    /// (the effects camera looks the same way with the same picture size).
    /// </summary>
    public void PlayEffectAt(EffectTrigger effectTrigger, Vector3 worldPoint)
    {
        var copy = Show(effectTrigger, string.Empty);
        if (World.MainCamera is { } main)
        {
            var across = Vector3.Transform(worldPoint - main.Entity.Position, Quaternion.Inverse(main.Entity.Rotation));
            copy.LocalPosition = new Vector3(across.X, across.Y, EffectOffset.Z);
        }
    }

    private Entity Show(EffectTrigger effectTrigger, string text)
    {
        var template = effects[effectTrigger];
        var cameraEntity = effectsCamera?.Entity ?? throw new InvalidOperationException("No effects camera.");

        var copy = IdleCopy(effectTrigger, template, cameraEntity);
        copy.LocalPosition = EffectOffset;

        var selfDestruct = copy.Get<SelfDestruct>()!;
        selfDestruct.lifetime = SelfDestruct.InitialLifetime;
        selfDestruct.Restart();
        RestartParticles(copy);
        copy.SetActive(true);

        if (effectTrigger == EffectTrigger.FeedbackText)
        {
            var label = copy.FindInDescendants<TextLabel>()
                ?? throw new InvalidOperationException($"The {effectTrigger} effect has no text label.");
            label.Text = text;
            selfDestruct.lifetime = FeedbackTextLifetime;
        }

        return copy;
    }

    // A copy that has played to its end is switched off and shown again later, so an effect costs nothing once
    // each trigger has as many copies as ever play at once.
    private Entity IdleCopy(EffectTrigger effectTrigger, Template template, Entity cameraEntity)
    {
        if (!copies.TryGetValue(effectTrigger, out var made))
        {
            made = [];
            copies.Add(effectTrigger, made);
        }

        for (var i = made.Count - 1; i >= 0; i--)
        {
            var copy = made[i];
            if (copy.IsDestroyed)
            {
                made.RemoveAt(i);
            }
            else if (!copy.ActiveSelf)
            {
                return copy;
            }
        }

        var fresh = template.Build();
        fresh.Add(new SelfDestruct { keepForReuse = true });

        // Direct children only: deeper parts keep the layer the template gave them.
        var layer = Layers.NameToLayer(EffectsLayerName);
        fresh.Layer = layer;
        foreach (var child in fresh.Children)
        {
            child.Layer = layer;
        }

        // Joins the world switched off: it starts when it is first shown.
        fresh.SetActive(false);
        fresh.SetParent(cameraEntity, keepWorldPose: false);
        made.Add(fresh);
        return fresh;
    }

    // A shown-again copy plays from its beginning, without what was left of its last play.
    private void RestartParticles(Entity copy)
    {
        restarting.Clear();
        copy.CollectInDescendants(restarting, includeInactive: true);
        foreach (var particles in restarting)
        {
            particles.Clear();
            if (particles.PlayOnStart)
            {
                particles.Play();
            }
        }

        restarting.Clear();
    }

    protected override void OnCreate()
    {
        if (!World.Services.Register(this, ServiceRule.LongLived))
        {
            return;
        }

        effectsCamera = (World.FindWithTag(Tags.EFFECTS_CAMERA)
            ?? throw new InvalidOperationException($"No object tagged \"{Tags.EFFECTS_CAMERA}\".")).Get<Camera>();

        // One copy of each effect made now, so that even the first of each plays without making anything.
        if (effectsCamera is { } camera)
        {
            foreach (var (trigger, template) in effects)
            {
                IdleCopy(trigger, template, camera.Entity);
            }
        }
    }
}
