using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Points the long-lived effects manager at this scene's effects camera should the one it found have gone (the
/// camera normally lives as long as the manager), and stacks the manager's camera over the interface of this
/// scene's main camera, which is new on every load.
/// </summary>
public sealed class EffectsCameraLink : Component
{
    protected override void OnCreate()
    {
        if (EffectsManager.Instance is not { } manager)
        {
            return;
        }

        if (manager.effectsCamera is { IsDestroyed: false } camera && camera.Entity.IsLive)
        {
            return;
        }

        manager.effectsCamera = World.FindWithTag(Tags.EFFECTS_CAMERA)?.Get<Camera>();
    }

    // The follow camera, which starts first, stacks the interface over the field; the effects go after it, so a
    // celebration shows over the panel that opens with it.
    protected override void OnBegin()
    {
        if (EffectsManager.Instance is { effectsCamera: { IsDestroyed: false } effects } && World.MainCamera is { } main)
        {
            main.OverlayStack.Remove(effects);
            main.OverlayStack.Add(effects);
        }
    }
}
