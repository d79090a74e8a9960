namespace Orchard.Runtime;

/// <summary>A colour at a point (0 to 1) along a gradient.</summary>
public readonly record struct ColorKey(Rgba Color, float Time);

/// <summary>An opacity at a point (0 to 1) along a gradient.</summary>
public readonly record struct AlphaKey(float Alpha, float Time);

/// <summary>
/// Colour along a 0..1 axis: red, green and blue blend between the colour keys, alpha between the alpha keys
/// (or the colour keys' own alpha when there are none). Immutable: the key lists read back as given.
/// </summary>
public sealed class Gradient
{
    private readonly ColorKey[] givenColorKeys;
    private readonly AlphaKey[] givenAlphaKeys;

    // Sorted copies for evaluation; a stable sort keeps keys sharing a time in their given order (a sharp step).
    private readonly ColorKey[] colorKeys;
    private readonly AlphaKey[] alphaKeys;

    public Gradient(ReadOnlySpan<ColorKey> colorKeys, ReadOnlySpan<AlphaKey> alphaKeys = default)
    {
        givenColorKeys = colorKeys.ToArray();
        givenAlphaKeys = alphaKeys.ToArray();
        this.colorKeys = [.. givenColorKeys.OrderBy(static k => k.Time)];
        this.alphaKeys = [.. givenAlphaKeys.OrderBy(static k => k.Time)];
    }

    public IReadOnlyList<ColorKey> ColorKeys => givenColorKeys;

    public IReadOnlyList<AlphaKey> AlphaKeys => givenAlphaKeys;

    /// <summary>A gradient from <paramref name="from"/> to <paramref name="to"/>, alpha included.</summary>
    public static Gradient Between(Rgba from, Rgba to) =>
        new([new ColorKey(from, 0f), new ColorKey(to, 1f)], [new AlphaKey(from.A, 0f), new AlphaKey(to.A, 1f)]);

    /// <summary>The colour at <paramref name="time"/>; before the first key and after the last the end keys hold.</summary>
    public Rgba Evaluate(float time)
    {
        if (colorKeys.Length == 0)
        {
            return new Rgba(1f, 1f, 1f, alphaKeys.Length == 0 ? 1f : EvaluateAlpha(time));
        }

        var color = EvaluateColor(time);
        return alphaKeys.Length == 0 ? color : color.WithAlpha(EvaluateAlpha(time));
    }

    private Rgba EvaluateColor(float time)
    {
        if (time <= colorKeys[0].Time)
        {
            return colorKeys[0].Color;
        }

        for (var i = 1; i < colorKeys.Length; i++)
        {
            var next = colorKeys[i];
            if (time < next.Time)
            {
                var prev = colorKeys[i - 1];
                var span = next.Time - prev.Time;
                return Rgba.Lerp(prev.Color, next.Color, span > 0f ? (time - prev.Time) / span : 1f);
            }
        }

        return colorKeys[^1].Color;
    }

    private float EvaluateAlpha(float time)
    {
        if (time <= alphaKeys[0].Time)
        {
            return alphaKeys[0].Alpha;
        }

        for (var i = 1; i < alphaKeys.Length; i++)
        {
            var next = alphaKeys[i];
            if (time < next.Time)
            {
                var prev = alphaKeys[i - 1];
                var span = next.Time - prev.Time;
                return prev.Alpha + ((next.Alpha - prev.Alpha) * (span > 0f ? (time - prev.Time) / span : 1f));
            }
        }

        return alphaKeys[^1].Alpha;
    }
}
