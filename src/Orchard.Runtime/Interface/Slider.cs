namespace Orchard.Runtime;

/// <summary>A bar filled from the left by its value's place between its bounds.</summary>
public sealed class Slider : Widget
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>Clamped to the bounds on every write.</summary>
    public float Value
    {
        get => value;
        set
        {
            if (!float.IsNaN(value))
            {
                this.value = maxValue >= minValue ? Math.Clamp(value, minValue, maxValue) : minValue;
            }
        }
    }

    /// <summary>0 when empty, 1 when full.</summary>
    public float FillFraction => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    /// <summary>The colour of the filled part; <see cref="Widget.Color"/> is the track's.</summary>
    public Rgba FillColor { get; set; } = new(0.3f, 0.8f, 0.35f, 1f);

    public Picture? TrackPicture { get; set; }

    public Picture? FillPicture { get; set; }
}
