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

    private static EffectsManager? instance;

    public static EffectsManager? Instance => instance;

    /// <summary>
    /// A fresh copy of <paramref name="effectTrigger"/>'s template 3 units in front of the effects camera, on the effects
    /// layer, gone after 3 s of real time; a <see cref="EffectTrigger.FeedbackText"/> copy shows <paramref name="text"/> for 1 s.
    /// </summary>
    public void PlayEffect(EffectTrigger effectTrigger, string text = "") => Spawn(effectTrigger, text);

    /// <summary>
    /// As <see cref="PlayEffect"/>, but drawn where <paramref name="worldPoint"/> is seen in the main camera's picture
    /// (the effects camera looks the same way with the same picture size).
    /// </summary>
    public void PlayEffectAt(EffectTrigger effectTrigger, Vector3 worldPoint)
    {
        var copy = Spawn(effectTrigger, string.Empty);
        if (World.MainCamera is { } main)
        {
            var across = Vector3.Transform(worldPoint - main.Entity.Position, Quaternion.Inverse(main.Entity.Rotation));
            copy.LocalPosition = new Vector3(across.X, across.Y, EffectOffset.Z);
        }
    }

    private Entity Spawn(EffectTrigger effectTrigger, string text)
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

        return copy;
    }

    protected override void OnCreate()
    {
        if (!LongLived.Claim(ref instance, this))
        {
            return;
        }

        effectsCamera = (World.FindWithTag(Tags.EFFECTS_CAMERA)
            ?? throw new InvalidOperationException($"No object tagged \"{Tags.EFFECTS_CAMERA}\".")).Get<Camera>();
    }

    protected override void OnRemoved() => LongLived.Release(ref instance, this);
}
