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

    public static EffectsManager? Instance { get; private set; }

    /// <summary>
    /// A fresh copy of <paramref name="effectTrigger"/>'s template 3 units in front of the effects camera, on the effects
    /// layer, gone after 3 s of real time; a <see cref="EffectTrigger.FeedbackText"/> copy shows <paramref name="text"/> for 1 s.
    /// </summary>
    public void PlayEffect(EffectTrigger effectTrigger, string text = "")
    {
        var template = effects[effectTrigger];
        var cameraEntity = effectsCamera?.Entity ?? throw new InvalidOperationException("No effects camera.");

        var copy = World.Spawn(template, cameraEntity);
        copy.LocalPosition = EffectOffset;

        // Direct children only: deeper parts keep the layer the template gave them.
        var layer = Layers.NameToLayer(EffectsLayerName);
        copy.Layer = layer;
        foreach (var child in copy.Children)
        {
            child.Layer = layer;
        }

        var selfDestruct = copy.Add<SelfDestruct>();
        if (effectTrigger == EffectTrigger.FeedbackText)
        {
            var label = copy.FindInDescendants<TextLabel>()
                ?? throw new InvalidOperationException($"The {effectTrigger} effect has no text label.");
            label.Text = text;
            selfDestruct.lifetime = FeedbackTextLifetime;
        }
    }

    protected override void OnCreate()
    {
        if (!LongLived.Claim(Instance, this))
        {
            return;
        }

        Instance = this;
        effectsCamera = (World.FindWithTag(Tags.EFFECTS_CAMERA)
            ?? throw new InvalidOperationException($"No object tagged \"{Tags.EFFECTS_CAMERA}\".")).Get<Camera>();
    }
}
