using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>A short sideways shake of a widget, with the mistake buzz: the answer to a press that cannot be granted.</summary>
public sealed class Shake : Component
{
    public const float Seconds = 0.35f;
    public const float Distance = 18f;

    public Widget widget = null!;

    private Vector2 rest;
    private float left;

    public bool IsShaking => left > 0f;

    public void Play()
    {
        if (left <= 0f)
        {
            rest = widget.Offset;
        }

        left = Seconds;
        Feedback.PlaySound(World, SoundTrigger.WrongAnswer);
    }

    protected override void OnFrame()
    {
        if (left <= 0f)
        {
            return;
        }

        left = MathF.Max(0f, left - World.Clock.RealDelta);
        var fade = left / Seconds;
        widget.Offset = rest + new Vector2(Distance * fade * MathF.Sin(left * 60f), 0f);
    }

    // A shake cut short by the screen closing must not leave the widget out of place.
    protected override void OnDeactivated()
    {
        if (left > 0f)
        {
            left = 0f;
            widget.Offset = rest;
        }
    }
}
