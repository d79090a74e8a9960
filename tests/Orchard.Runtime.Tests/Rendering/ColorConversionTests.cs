/*
 * Checks the colour type's conversions to hue, saturation and value and back, and to six-digit hex
 * text. Hue is a fraction of a full turn, so green is a third, and channels above 1 survive the
 * HSV path but are clamped in hex.
 */
namespace Orchard.Runtime.Tests;

public sealed class ColorConversionTests
{
    /// <summary>
    /// The orange row (1, 0.5, 0) has a largest channel of 1 and a smallest of 0, so its hue is 0.5
    /// / 6 = 1/12. Greys and black have no hue to compute and expect 0. The bright row has
    /// saturation (2 - 1) / 2 = 0.5.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> HsvCases => new()
    {
        // r, g, b, hue, saturation, value
        { 1f, 0f, 0f, 0f, 1f, 1f },
        { 0f, 1f, 0f, 1f / 3f, 1f, 1f },
        { 0f, 0f, 1f, 2f / 3f, 1f, 1f },
        { 1f, 0f, 1f, 5f / 6f, 1f, 1f },
        { 0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f },
        { 0f, 0f, 0f, 0f, 0f, 0f },
        { 1f, 0.5f, 0f, 1f / 12f, 1f, 1f },
        { 2f, 1f, 1f, 0f, 0.5f, 2f }, // bright: value above 1 is kept
    };

    [Theory]
    [MemberData(nameof(HsvCases))]
    public void Hsv_matches_the_standard_conversion_and_round_trips(float r, float g, float b, float h, float s, float v)
    {
        var (hue, saturation, value) = new Rgba(r, g, b, 0.25f).ToHsv();
        Assert.Equal(h, hue, 1e-5f);
        Assert.Equal(s, saturation, 1e-5f);
        Assert.Equal(v, value, 1e-5f);

        // Converts the computed values back, not the table's. The input alpha of 0.25 makes the 1
        // expected below telling.
        var back = Rgba.FromHsv(hue, saturation, value);
        Assert.Equal(r, back.R, 1e-5f);
        Assert.Equal(g, back.G, 1e-5f);
        Assert.Equal(b, back.B, 1e-5f);
        Assert.Equal(1f, back.A); // alpha is never carried
    }

    /// <summary>
    /// The two halves 254.5 and 253.5 both give FE: rounding halves up would make the first FF, and
    /// cutting off would make the second FD.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "FFFFFF")] // 254.745 rounds up
    [InlineData(0.998f, "FEFEFE")] // 254.49 rounds down
    [InlineData(254.5f / 255f, "FEFEFE")] // exactly 254.5: half to even
    [InlineData(253.5f / 255f, "FEFEFE")] // 253.5: half to even goes up
    [InlineData(0.5f / 255f, "000000")] // 0.5 rounds to even 0
    [InlineData(1.5f, "FFFFFF")] // clamped
    [InlineData(-0.2f, "000000")]
    public void Hex_text_rounds_half_to_even_and_clamps(float channel, string expected)
    {
        Assert.Equal(expected, new Rgba(channel, channel, channel, 0f).ToHexRgb());
    }

    [Fact]
    public void Hex_text_is_upper_case_in_channel_order()
    {
        // Three different channels would expose a swapped order, and 10 needs its leading zero.
        Assert.Equal("0A80FF", new Rgba(10f / 255f, 128f / 255f, 1f).ToHexRgb());
    }
}
