using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Points the long-lived effects manager at this scene's effects camera. The manager finds the camera only when
/// it is first created, and the camera ends with the scene, so every later load of the scene hands it the new one.
/// Also stacks the effects camera over the interface.
/// </summary>
public sealed class EffectsCameraLink : Component
{
    protected override void OnCreate()
    {
        if (EffectsManager.Instance is not { IsDestroyed: false } manager || manager.World != World)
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
        if (World.FindWithTag(Tags.EFFECTS_CAMERA)?.Get<Camera>() is { } effects
            && World.MainCamera is { } main
            && main.OverlayStack.Remove(effects))
        {
            main.OverlayStack.Add(effects);
        }
    }
}
