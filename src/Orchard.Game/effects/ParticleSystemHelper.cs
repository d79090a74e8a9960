/*
 * Rewrites a particle system's start colour and, when that module is enabled, its colour over
 * lifetime, in place on the system passed in. SetModuleTint packs the wanted colour and the keep
 * flags into one Tint value, then branches on the start colour's mode to decide which colours or
 * gradients go through it. Tint tests for exemption and mixes old and wanted hue, saturation and
 * value; its gradient overload runs both steps on each colour key. No state is kept between calls.
 */
using Orchard.Runtime;

namespace Brivel;

/// <summary>Recolours a particle effect to a wanted tint, keeping white and black and any of hue, saturation and value as asked.</summary>
public static class ParticleSystemHelper
{
    /// <summary>
    /// Replaces every colour of the start colour and of the colour-over-lifetime gradient by one of the tint.
    /// <paramref name="wantedSecondTint"/> is the second colour of a two-colour start colour whose maximum is exempt.
    /// </summary>
    public static void SetModuleTint(
        ParticleSystem ps,
        Rgba wantedTint,
        bool tintWhiteAndBlack,
        bool oldHue,
        bool oldSaturation,
        bool oldValue,
        Rgba wantedSecondTint)
    {
        ArgumentNullException.ThrowIfNull(ps);
        // The wanted colour is converted to HSV once here, so start colour and gradients follow
        // the same target and flags.
        var tint = new Tint(wantedTint.ToHsv(), tintWhiteAndBlack, oldHue, oldSaturation, oldValue);
        var log = ps.World.Log;
        var start = ps.StartColor;

        switch (start.Mode)
        {
            case ColorSettingMode.Color:
                log.Info("ParticleSystemGradientMode for Start Color: Color");
                // An exempt colour leaves the setting unassigned.
                if (!tint.IsExempt(start.ColorMax))
                {
                    ps.StartColor = new ColorSetting(tint.Apply(start.ColorMax));
                }

                break;
            case ColorSettingMode.Gradient:
                log.Info("ParticleSystemGradientMode for Start Color: Gradient");
                ps.StartColor = new ColorSetting(tint.Apply(Required(start.GradientMax)));
                break;
            case ColorSettingMode.TwoColors:
                log.Info("ParticleSystemGradientMode for Start Color: TwoColors");
                // These two values survive only for exempt ends: with a white minimum and a red
                // maximum, white stays first and the tinted red replaces wantedSecondTint.
                var first = Rgba.White;
                var second = wantedSecondTint;
                if (!tint.IsExempt(start.ColorMin))
                {
                    first = tint.Apply(start.ColorMin);
                    log.Info("Set First Color");
                }

                if (!tint.IsExempt(start.ColorMax))
                {
                    second = tint.Apply(start.ColorMax);
                    log.Info("Set Second Color");
                }

                ps.StartColor = new ColorSetting(first, second);
                break;
            case ColorSettingMode.TwoGradients:
                log.Info("ParticleSystemGradientMode for Start Color: TwoGradients");
                // Both gradients are built before the assignment, so a missing one throws with the
                // start colour still untouched.
                var min = tint.Apply(Required(start.GradientMin));
                var max = tint.Apply(Required(start.GradientMax));
                ps.StartColor = new ColorSetting(min, max);
                break;
            case ColorSettingMode.RandomColor:
                log.Info("ParticleSystemGradientMode for Start Color: RandomColor");
                ps.StartColor = new ColorSetting(tint.Apply(Required(start.GradientMax)));
                break;
        }

        // A disabled module is skipped and needs no gradient; an enabled one without a maximum
        // gradient throws, after the start colour has been handled.
        if (ps.ColorOverLifetimeEnabled)
        {
            ps.ColorOverLifetime = new ColorSetting(tint.Apply(Required(ps.ColorOverLifetime.GradientMax)));
        }
    }

    private static Gradient Required(Gradient? gradient) =>
        gradient ?? throw new InvalidOperationException("The colour setting holds no gradient.");

    private readonly record struct Tint(
        (float Hue, float Saturation, float Value) Wanted,
        bool TintWhiteAndBlack,
        bool OldHue,
        bool OldSaturation,
        bool OldValue)
    {
        /// <summary>
        /// Compares six RGB hex digits, so alpha plays no part; with TintWhiteAndBlack set, nothing
        /// is exempt.
        /// </summary>
        public bool IsExempt(Rgba c)
        {
            if (TintWhiteAndBlack)
            {
                return false;
            }

            var hex = c.ToHexRgb();
            return hex is "FFFFFF" or "000000";
        }

        /// <summary>
        /// Chooses each component separately: with only OldHue set, a colour of (0.3, 0.5, 0.8) and
        /// a tint of (0.6, 1, 0.9) give (0.3, 1, 0.9). Exemption is not checked here, so callers
        /// test IsExempt first.
        /// </summary>
        public Rgba Apply(Rgba c)
        {
            var (h, s, v) = c.ToHsv();
            return Rgba.FromHsv(OldHue ? h : Wanted.Hue, OldSaturation ? s : Wanted.Saturation, OldValue ? v : Wanted.Value);
        }

        // A new gradient: exempt keys keep their colour (alpha included), the others are tinted; alpha keys unchanged.
        public Gradient Apply(Gradient g)
        {
            var keys = new ColorKey[g.ColorKeys.Count];
            for (var i = 0; i < keys.Length; i++)
            {
                var key = g.ColorKeys[i];
                keys[i] = new ColorKey(IsExempt(key.Color) ? key.Color : Apply(key.Color), key.Time);
            }

            var alphaKeys = new AlphaKey[g.AlphaKeys.Count];
            for (var i = 0; i < alphaKeys.Length; i++)
            {
                alphaKeys[i] = g.AlphaKeys[i];
            }

            return new Gradient(keys, alphaKeys);
        }
    }
}
