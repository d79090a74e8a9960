namespace Orchard.Runtime;

/// <summary>A colour as four floats, nominally 0..1; channels above 1 (bright colours) are allowed.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba White => new(1f, 1f, 1f, 1f);

    public static Rgba Black => new(0f, 0f, 0f, 1f);

    public static Rgba Clear => new(0f, 0f, 0f, 0f);

    public static Rgba Red => new(1f, 0f, 0f, 1f);

    public static Rgba Green => new(0f, 1f, 0f, 1f);

    public static Rgba Blue => new(0f, 0f, 1f, 1f);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA" (the hash is optional).</summary>
    public static Rgba FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        byte Part(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return s.Length switch
        {
            6 => FromBytes(Part(0), Part(2), Part(4)),
            8 => FromBytes(Part(0), Part(2), Part(4), Part(6)),
            _ => throw new FormatException($"Not a colour: {hex}"),
        };
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Rgba operator *(Rgba a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    /// <summary>Hue (a fraction of the full circle, 0 up to 1), saturation and value; alpha is ignored.</summary>
    public (float Hue, float Saturation, float Value) ToHsv()
    {
        var max = MathF.Max(R, MathF.Max(G, B));
        var min = MathF.Min(R, MathF.Min(G, B));
        var delta = max - min;
        var saturation = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            return (0f, saturation, max);
        }

        float sector;
        if (max == R)
        {
            sector = (G - B) / delta;
        }
        else if (max == G)
        {
            sector = 2f + ((B - R) / delta);
        }
        else
        {
            sector = 4f + ((R - G) / delta);
        }

        var hue = sector / 6f;
        if (hue < 0f)
        {
            hue += 1f;
        }

        return (hue, saturation, max);
    }

    /// <summary>The opaque colour of a hue (fraction of the circle), saturation and value. Nothing is clamped,
    /// so a value above 1 gives a bright colour.</summary>
    public static Rgba FromHsv(float hue, float saturation, float value)
    {
        var h = (hue - MathF.Floor(hue)) * 6f;
        var sector = (int)h;
        var f = h - sector;
        var p = value * (1f - saturation);
        var q = value * (1f - (saturation * f));
        var t = value * (1f - (saturation * (1f - f)));
        return sector switch
        {
            0 => new(value, t, p),
            1 => new(q, value, p),
            2 => new(p, value, t),
            3 => new(p, q, value),
            4 => new(t, p, value),
            _ => new(value, p, q),
        };
    }

    /// <summary>"RRGGBB" in upper case: each channel times 255, rounded half to even, clamped to 0..255. Alpha is ignored.</summary>
    public string ToHexRgb() => string.Create(6, this, static (chars, c) =>
    {
        WriteHexByte(chars, ToByte(c.R));
        WriteHexByte(chars[2..], ToByte(c.G));
        WriteHexByte(chars[4..], ToByte(c.B));
    });

    private static int ToByte(float channel) =>
        Math.Clamp((int)MathF.Round(channel * 255f, MidpointRounding.ToEven), 0, 255);

    private static void WriteHexByte(Span<char> into, int value)
    {
        const string digits = "0123456789ABCDEF";
        into[0] = digits[value >> 4];
        into[1] = digits[value & 0xF];
    }
}
