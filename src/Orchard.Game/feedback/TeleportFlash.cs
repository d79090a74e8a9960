using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// A jump through the teleporters shows at both ends: a swirl of the pair's colour rises from the pad left and from
/// the pad arrived at, each ring flares, and a rising sweep plays.
/// </summary>
public sealed class TeleportFlash : Component
{
    public const float FlareSeconds = 0.35f;
    public const float FlareScale = 1.35f;

    /// <summary>Name of a pad's child that holds its swirl of particles.</summary>
    public const string SwirlName = "Swirl";

    private readonly List<Teleporter> pads = [];
    private readonly List<ParticleSystem> swirls = [];
    private Action<Teleporter> onSent = null!;

    protected override void OnCreate() => onSent = Flash;

    protected override void OnBegin()
    {
        World.FindAll(pads);
        foreach (var pad in pads)
        {
            pad.PlayerSent += onSent;
        }
    }

    protected override void OnRemoved()
    {
        foreach (var pad in pads)
        {
            pad.PlayerSent -= onSent;
        }
    }

    private void Flash(Teleporter from)
    {
        Flare(from);
        Flare(from.oppositeTelepoter);
        Feedback.PlaySound(World, SoundTrigger.Revive);
    }

    private void Flare(Teleporter pad)
    {
        swirls.Clear();
        pad.Entity.FindDescendant(SwirlName)?.CollectInDescendants(swirls);
        foreach (var swirl in swirls)
        {
            swirl.Clear();
            swirl.Play();
        }

        if (pad.Entity.FindDescendant(ArtTemplates.PadRingName) is { } ring)
        {
            World.Tweens.StopAll(ring);
            ring.LocalScale = new Vector3(FlareScale);
            World.Tweens.ScaleTo(ring, Vector3.One, FlareSeconds, Ease.OutQuad);
        }
    }
}
