namespace Orchard.Runtime;

/// <summary>How a <see cref="ColorSetting"/> picks a colour; the numbers are part of the contract.</summary>
public enum ColorSettingMode
{
    /// <summary>One colour, in <see cref="ColorSetting.ColorMax"/>.</summary>
    Color = 0,

    /// <summary>One gradient, in <see cref="ColorSetting.GradientMax"/>, read along time.</summary>
    Gradient = 1,

    /// <summary>A random blend between <see cref="ColorSetting.ColorMin"/> and <see cref="ColorSetting.ColorMax"/>.</summary>
    TwoColors = 2,

    /// <summary>A random blend between the two gradients, each read along time.</summary>
    TwoGradients = 3,

    /// <summary>A random point of the gradient in <see cref="ColorSetting.GradientMax"/>.</summary>
    RandomColor = 4,
}

/// <summary>A colour choice for particles: a mode and four slots, of which the mode uses some.</summary>
public readonly record struct ColorSetting
{
    public ColorSetting(Rgba color)
    {
        Mode = ColorSettingMode.Color;
        ColorMax = color;
    }

    public ColorSetting(Gradient gradient)
    {
        Mode = ColorSettingMode.Gradient;
        GradientMax = gradient;
    }

    public ColorSetting(Rgba min, Rgba max)
    {
        Mode = ColorSettingMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public ColorSetting(Gradient min, Gradient max)
    {
        Mode = ColorSettingMode.TwoGradients;
        GradientMin = min;
        GradientMax = max;
    }

    public ColorSettingMode Mode { get; init; }

    public Gradient? GradientMin { get; init; }

    public Gradient? GradientMax { get; init; }

    public Rgba ColorMin { get; init; }

    public Rgba ColorMax { get; init; }

    /// <summary>
    /// The colour at <paramref name="time"/> (0 to 1 along the gradients) for a particle whose own random
    /// number is <paramref name="pick"/> (0 to 1). A gradient slot the mode needs but lacks reads as white.
    /// </summary>
    public Rgba Evaluate(float time, float pick) => Mode switch
    {
        ColorSettingMode.Color => ColorMax,
        ColorSettingMode.Gradient => Read(GradientMax, time),
        ColorSettingMode.TwoColors => Rgba.Lerp(ColorMin, ColorMax, pick),
        ColorSettingMode.TwoGradients => Rgba.Lerp(Read(GradientMin, time), Read(GradientMax, time), pick),
        ColorSettingMode.RandomColor => Read(GradientMax, pick),
        _ => Rgba.White,
    };

    private static Rgba Read(Gradient? gradient, float time) => gradient?.Evaluate(time) ?? Rgba.White;
}
