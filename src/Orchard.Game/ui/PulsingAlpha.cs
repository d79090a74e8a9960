using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Breathes the opacity of its entity's widget in real time, so a hint draws the eye even while the game is frozen.</summary>
public sealed class PulsingAlpha : Component
{
    private Widget? widget;

    public float Period { get; set; } = 1.6f;

    public float MinAlpha { get; set; } = 0.45f;

    protected override void OnBegin() => widget = Entity.Get<Widget>();

    protected override void OnFrame()
    {
        if (widget is null || Period <= 0f)
        {
            return;
        }

        var phase = 0.5f + (0.5f * MathF.Cos((float)(World.Clock.RealTime * (2.0 * Math.PI) / Period)));
        widget.Color = widget.Color.WithAlpha(MinAlpha + ((1f - MinAlpha) * phase));
    }
}
