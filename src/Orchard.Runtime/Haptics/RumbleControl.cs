namespace Orchard.Runtime;

/// <summary>A device that can shake in the player's hands: a gamepad's motors, a phone's vibrator.</summary>
public interface IRumbleOutput
{
    /// <summary>Shakes at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/>; nothing without a device.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>The world's way to shake the player's device; without a host's device (headless, tests) it does nothing.</summary>
public sealed class RumbleControl
{
    public IRumbleOutput? Output { get; set; }

    public void Pulse(float strength, float seconds)
    {
        if (float.IsFinite(strength) && float.IsFinite(seconds) && strength > 0f && seconds > 0f)
        {
            Output?.Rumble(Math.Min(strength, 1f), seconds);
        }
    }
}
