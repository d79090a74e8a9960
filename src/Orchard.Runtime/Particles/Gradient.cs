namespace Orchard.Runtime;

/// <summary>A key at a point (0 to 1) along a gradient.</summary>
internal interface IGradientKey
{
    float Time { get; }
}

/// <summary>A colour at a point (0 to 1) along a gradient.</summary>
public readonly record struct ColorKey(Rgba Color, float Time) : IGradientKey;

/// <summary>An opacity at a point (0 to 1) along a gradient.</summary>
public readonly record struct AlphaKey(float Alpha, float Time) : IGradientKey;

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
        var (from, to, t) = Locate(colorKeys, time);
        return Rgba.Lerp(colorKeys[from].Color, colorKeys[to].Color, t);
    }

    private float EvaluateAlpha(float time)
    {
        var (from, to, t) = Locate(alphaKeys, time);
        var a = alphaKeys[from].Alpha;
        return a + ((alphaKeys[to].Alpha - a) * t);
    }

    /// <summary>
    /// Where <paramref name="time"/> falls among <paramref name="keys"/> (sorted, at least one): the keys either side
    /// and how far from the first to the second. Before the first key and after the last, both sides are that key.
    /// </summary>
    private static (int From, int To, float T) Locate<TKey>(TKey[] keys, float time)
        where TKey : struct, IGradientKey
    {
        if (time <= keys[0].Time)
        {
            return (0, 0, 0f);
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var next = keys[i].Time;
            if (time < next)
            {
                var prev = keys[i - 1].Time;
                var span = next - prev;
                return (i - 1, i, span > 0f ? (time - prev) / span : 1f);
            }
        }

        return (keys.Length - 1, keys.Length - 1, 0f);
    }
}
