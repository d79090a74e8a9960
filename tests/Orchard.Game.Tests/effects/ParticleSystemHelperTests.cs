/*
 * Checks how ParticleSystemHelper.SetModuleTint recolours a particle system's start colour and,
 * when that module is enabled, its colour over lifetime. Spawn builds a system with the given
 * colour settings and a captured log; a test calls SetModuleTint on it and compares the settings
 * left behind and the lines logged. White and black are exempt unless asked for, and three flags
 * choose which of hue, saturation and value come from the old colour instead of the tint. The
 * cases cover single colours, colour pairs, gradients, gradient pairs and the random-colour mode.
 */
using Brivel;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class ParticleSystemHelperTests
{
    /// <summary>
    /// The alpha of 0.4 matters: a tinted colour comes out with alpha 1, so taking over the tint's
    /// alpha would show up.
    /// </summary>
    private static readonly Rgba Teal = new(0.2f, 0.6f, 0.5f, 0.4f);
    private static readonly Rgba SecondTint = new(0.1f, 0.2f, 0.3f, 0.4f);

    private readonly CapturingLogSink log = new();

    /// <summary>
    /// Playback is kept off so that the settings can be examined without the system running.
    /// Leaving overLifetime null does not enable the lifetime module, which is the state one test
    /// depends on.
    /// </summary>
    private ParticleSystem Spawn(ColorSetting start, ColorSetting? overLifetime = null)
    {
        var logger = new Log();
        logger.AddSink(log);
        var world = new World(new WorldOptions { Log = logger });
        var ps = new ParticleSystem { StartColor = start, PlayOnStart = false };
        if (overLifetime is { } col)
        {
            ps.ColorOverLifetimeEnabled = true;
            ps.ColorOverLifetime = col;
        }

        world.Spawn(new Entity("fx")).Add(ps);
        return ps;
    }

    /// <summary>
    /// Compares with a tolerance because mixing hue, saturation and value from two colours leaves
    /// small rounding errors. Exempt colours are copied unchanged and could be compared exactly.
    /// </summary>
    private static void AssertColor(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 1e-4f);
        Assert.Equal(expected.G, actual.G, 1e-4f);
        Assert.Equal(expected.B, actual.B, 1e-4f);
        Assert.Equal(expected.A, actual.A, 1e-4f);
    }

    /// <summary>
    /// White and black are judged on channels clamped and rounded to 0..255: 0.999 gives 254.7, so
    /// 255 and white, while 0.998 gives 254.49, so 254 and tintable. A half rounds to even, so
    /// 254.5 becomes 254 and 0.5 becomes 0. An exempt colour keeps its alpha, a tinted one gets
    /// alpha 1. Keeping the old value means keeping the largest channel: grey 0.5 tinted red gives
    /// (0.5, 0, 0), and a channel of 2 tinted blue gives (0, 0, 2).
    /// </summary>
    public static TheoryData<string, Rgba, bool, bool, bool, bool, Rgba, Rgba> SingleColorCases => new()
    {
        // name, start colour, tintWhiteAndBlack, oldHue, oldSaturation, oldValue, tint, expected
        { "white kept", Rgba.White.WithAlpha(0.5f), false, false, false, false, Teal, Rgba.White.WithAlpha(0.5f) },
        { "black kept", Rgba.Black, false, false, false, false, Teal, Rgba.Black },
        { "white tinted when asked", Rgba.White, true, false, false, false, Teal, Teal.WithAlpha(1f) },
        { "grey keeps its value", new Rgba(0.5f, 0.5f, 0.5f, 0.3f), false, false, false, true, Rgba.Red, new Rgba(0.5f, 0f, 0f, 1f) },
        { "0.999 counts as white", new Rgba(0.999f, 0.999f, 0.999f), false, false, false, false, Teal, new Rgba(0.999f, 0.999f, 0.999f) },
        { "0.998 is not white", new Rgba(0.998f, 0.998f, 0.998f), false, false, false, false, Teal, Teal.WithAlpha(1f) },
        { "254.5 rounds to even, not white", new Rgba(254.5f / 255f, 254.5f / 255f, 254.5f / 255f), false, false, false, false, Teal, Teal.WithAlpha(1f) },
        { "0.5/255 counts as black", new Rgba(0.5f / 255f, 0.5f / 255f, 0.5f / 255f, 0.2f), false, false, false, false, Teal, new Rgba(0.5f / 255f, 0.5f / 255f, 0.5f / 255f, 0.2f) },
        { "bright channels clamp to white", new Rgba(2f, 1f, 1f), false, false, false, false, Teal, new Rgba(2f, 1f, 1f) },
        { "all kept loses only alpha", new Rgba(0.9f, 0.3f, 0.1f, 0.25f), false, true, true, true, Teal, new Rgba(0.9f, 0.3f, 0.1f, 1f) },
        { "bright colour keeps value above 1", new Rgba(2f, 0.5f, 0.5f), false, false, false, true, Rgba.Blue, new Rgba(0f, 0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(SingleColorCases))]
    public void A_single_start_colour_is_tinted_unless_exempt(
        string name, Rgba start, bool tintWhiteAndBlack, bool oldHue, bool oldSaturation, bool oldValue, Rgba tint, Rgba expected)
    {
        // The name merely labels the case in the test results.
        _ = name;
        var ps = Spawn(new ColorSetting(start));

        ParticleSystemHelper.SetModuleTint(ps, tint, tintWhiteAndBlack, oldHue, oldSaturation, oldValue, SecondTint);

        Assert.Equal(ColorSettingMode.Color, ps.StartColor.Mode);
        // A single colour is read from and written to the maximum slot. The log has the mode line
        // alone; the "Set" lines belong to the two-colour mode.
        AssertColor(expected, ps.StartColor.ColorMax);
        Assert.Equal(["ParticleSystemGradientMode for Start Color: Color"], log.Messages);
    }

    [Fact]
    public void Two_colours_black_and_white_become_white_and_the_second_tint_without_set_lines()
    {
        // Both colours are exempt, yet the setting still changes: the first becomes white and the
        // second becomes SecondTint, with its alpha of 0.4 intact. The main tint plays no part in
        // this result.
        var ps = Spawn(new ColorSetting(Rgba.Black, Rgba.White));

        ParticleSystemHelper.SetModuleTint(ps, Teal, false, false, false, false, SecondTint);

        Assert.Equal(new ColorSetting(Rgba.White, SecondTint), ps.StartColor);
        Assert.Equal(["ParticleSystemGradientMode for Start Color: TwoColors"], log.Messages);
    }

    [Fact]
    public void Two_tintable_colours_are_both_tinted_and_logged()
    {
        var ps = Spawn(new ColorSetting(new Rgba(0.5f, 0.1f, 0.1f), new Rgba(0.1f, 0.1f, 0.8f)));

        // With the old value kept, the largest channel of each colour carries over to green: 0.5
        // for the first, 0.8 for the second.
        ParticleSystemHelper.SetModuleTint(ps, Rgba.Green, false, false, false, true, SecondTint);

        AssertColor(new Rgba(0f, 0.5f, 0f), ps.StartColor.ColorMin);
        AssertColor(new Rgba(0f, 0.8f, 0f), ps.StartColor.ColorMax);
        Assert.Equal(["ParticleSystemGradientMode for Start Color: TwoColors", "Set First Color", "Set Second Color"], log.Messages);
    }

    [Fact]
    public void Gradients_are_rebuilt_keeping_exempt_keys_times_and_alpha_keys_and_random_colour_becomes_gradient()
    {
        // Three unevenly spaced alpha keys against two colour keys make it plain if the alpha keys
        // were rebuilt from the colour keys instead of carried over.
        AlphaKey[] alpha = [new(1f, 0f), new(0.2f, 0.7f), new(0f, 1f)];
        var old = new Gradient([new ColorKey(Rgba.White.WithAlpha(0.5f), 0f), new ColorKey(new Rgba(0.3f, 0.3f, 0.9f), 0.6f)], alpha);
        // The mode is overridden because the test needs random colour with a gradient behind it.
        // The helper writes the result back as a plain gradient, so the random-colour mode is
        // lost.
        var ps = Spawn(new ColorSetting(old) with { Mode = ColorSettingMode.RandomColor });

        ParticleSystemHelper.SetModuleTint(ps, Rgba.Red, false, false, false, false, SecondTint);

        Assert.Equal(ColorSettingMode.Gradient, ps.StartColor.Mode);
        var rebuilt = ps.StartColor.GradientMax!;
        Assert.NotSame(old, rebuilt);
        Assert.Equal(new ColorKey(Rgba.White.WithAlpha(0.5f), 0f), rebuilt.ColorKeys[0]);
        Assert.Equal(new ColorKey(Rgba.Red, 0.6f), rebuilt.ColorKeys[1]);
        Assert.Equal(alpha, rebuilt.AlphaKeys);
        Assert.Equal(new Rgba(0.3f, 0.3f, 0.9f), old.ColorKeys[1].Color); // the old gradient is untouched
        Assert.Equal(["ParticleSystemGradientMode for Start Color: RandomColor"], log.Messages);
    }

    [Fact]
    public void Two_gradients_and_colour_over_lifetime_are_tinted_and_the_lifetime_one_comes_back_as_gradient()
    {
        // Each start gradient pairs a tintable key with an exempt one. The tintable keys both have
        // 0.4 as their largest channel, so with the old value kept both become (0, 0, 0.4).
        var min = Gradient.Between(new Rgba(0.4f, 0.2f, 0.2f), Rgba.Black);
        var max = Gradient.Between(new Rgba(0.2f, 0.2f, 0.4f), Rgba.White);
        // The two lifetime gradients differ in their first key: reading the minimum slot would
        // leave black there, reading the maximum gives (0, 0, 0.6).
        var lifetime = new ColorSetting(Gradient.Between(Rgba.Black, Rgba.Green), Gradient.Between(new Rgba(0.6f, 0.3f, 0.3f), Rgba.White));
        var ps = Spawn(new ColorSetting(min, max), lifetime);

        ParticleSystemHelper.SetModuleTint(ps, Rgba.Blue, false, false, false, true, SecondTint);

        Assert.Equal(ColorSettingMode.TwoGradients, ps.StartColor.Mode);
        AssertColor(new Rgba(0f, 0f, 0.4f), ps.StartColor.GradientMin!.ColorKeys[0].Color);
        Assert.Equal(Rgba.Black, ps.StartColor.GradientMin.ColorKeys[1].Color);
        AssertColor(new Rgba(0f, 0f, 0.4f), ps.StartColor.GradientMax!.ColorKeys[0].Color);
        Assert.Equal(ColorSettingMode.Gradient, ps.ColorOverLifetime.Mode);
        AssertColor(new Rgba(0f, 0f, 0.6f), ps.ColorOverLifetime.GradientMax!.ColorKeys[0].Color); // the maximum slot was read
        Assert.Equal(Rgba.White, ps.ColorOverLifetime.GradientMax.ColorKeys[1].Color);
    }

    [Fact]
    public void A_disabled_lifetime_colour_is_left_alone_and_an_enabled_one_without_gradient_fails_after_the_start_colour()
    {
        // Two plain colours carry no gradient, which the lifetime module needs once it is enabled.
        // The same value therefore serves as harmless input when disabled and as failing input
        // when enabled.
        var untouched = new ColorSetting(Rgba.Red, Rgba.Green);
        var disabled = Spawn(new ColorSetting(Rgba.Red));
        disabled.ColorOverLifetime = untouched;
        ParticleSystemHelper.SetModuleTint(disabled, Rgba.Blue, false, false, false, false, SecondTint);
        Assert.Equal(untouched, disabled.ColorOverLifetime);

        var broken = Spawn(new ColorSetting(Rgba.Red), untouched);
        Assert.Throws<InvalidOperationException>(() =>
            ParticleSystemHelper.SetModuleTint(broken, Rgba.Blue, false, false, false, false, SecondTint));
        // The start colour is handled first and is not rolled back, so a caller that catches the
        // exception has a half-tinted system.
        Assert.Equal(new ColorSetting(Rgba.Blue), broken.StartColor);
    }
}
