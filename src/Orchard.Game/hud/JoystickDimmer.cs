using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Dims the joystick while the character cannot be steered (a pick-up or a delivery playing), so a held stick whose
/// knob stays put reads as the game's pause for the action, not as lost input; it comes back bright with the controls.
/// </summary>
public sealed class JoystickDimmer : Component
{
    public const float DimmedAlpha = 0.3f;

    /// <summary>Seconds a change of brightness takes.</summary>
    public const float FadeSeconds = 0.12f;

    public FloatingJoystick joystick = null!;

    // After the frame, so a change of the controls this frame shows at once.
    protected override void OnAfterFrame()
    {
        var steerable = PlayerController.Instance is not { } player || player.controlsEnabled;
        var target = steerable ? 1f : DimmedAlpha;
        var color = joystick.Color;
        if (color.A == target)
        {
            return;
        }

        var step = World.Clock.RealDelta / FadeSeconds * (1f - DimmedAlpha);
        joystick.Color = color.WithAlpha(color.A < target ? MathF.Min(target, color.A + step) : MathF.Max(target, color.A - step));
    }
}
