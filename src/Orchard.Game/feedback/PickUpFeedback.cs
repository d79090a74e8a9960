using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>A light shake of the gamepad the moment the character takes a fruit into its hand.</summary>
public sealed class PickUpFeedback : Component
{
    public const float Strength = 0.35f;
    public const float Seconds = 0.15f;

    private bool holding;

    protected override void OnFrame()
    {
        var now = PlayerController.Instance is { IsDestroyed: false, hasFruit: true };
        if (now && !holding)
        {
            Feedback.Rumble(World, Strength, Seconds);
        }

        holding = now;
    }
}
