using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>A bar that empties over <see cref="Cooldown"/> seconds of game time, then hides itself 0.3 s later.</summary>
public sealed class SliderCooldown : Component
{
    public float Cooldown = 1f;

    private const float HideDelay = 0.3f;

    private Slider slider = null!;
    private float startTime;
    private bool hideScheduled;

    protected override void OnBegin()
    {
        slider = Entity.Get<Slider>() ?? throw new InvalidOperationException($"'{Entity.Name}' has no slider for its cool-down.");
        slider.Value = 1f;
    }

    protected override void OnFrame()
    {
        startTime += World.Clock.Delta;
        slider.Value = 1f - (startTime / Cooldown);

        // One pending hide is enough: the first one hides the bar, and hiding stops the others.
        if (slider.Value <= 0f && !hideScheduled)
        {
            hideScheduled = true;
            StartRoutine(HideAfterDelay());
        }
    }

    protected override void OnDeactivated() => hideScheduled = false;

    private IEnumerator<Wait> HideAfterDelay()
    {
        yield return Wait.ForSeconds(HideDelay);
        setActiveFalse();
    }

    private void setActiveFalse()
    {
        Entity.SetActive(false);
        startTime = 0f;
    }
}
