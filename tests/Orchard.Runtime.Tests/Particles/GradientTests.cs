/*
 * Checks how a gradient turns a time into a colour by evaluating small gradients at their keys,
 * between them and beyond them. Colour and alpha have separate key lists, and the tests cover
 * their blending, their order and the case of no alpha keys.
 */
namespace Orchard.Runtime.Tests;

public sealed class GradientTests
{
    /// <summary>
    /// The colour keys stop short of both ends while the alpha keys reach them, so at 0.2 red is
    /// still full but alpha has already fallen to 0.8.
    /// </summary>
    private static readonly Gradient RedToBlue = new(
        [new ColorKey(Rgba.Red, 0.2f), new ColorKey(Rgba.Blue, 0.8f)],
        [new AlphaKey(1f, 0f), new AlphaKey(0f, 1f)]);

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)] // before the first colour key: it holds
    [InlineData(0.2f, 1f, 0f, 0.8f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.8f, 0f, 1f, 0.2f)]
    [InlineData(1f, 0f, 1f, 0f)] // after the last: it holds
    public void Evaluate_blends_colour_and_alpha_keys_separately(float t, float red, float blue, float alpha)
    {
        var c = RedToBlue.Evaluate(t);
        Assert.Equal(red, c.R, 1e-5f);
        Assert.Equal(0f, c.G, 1e-5f);
        Assert.Equal(blue, c.B, 1e-5f);
        Assert.Equal(alpha, c.A, 1e-5f);
    }

    [Fact]
    public void Keys_given_out_of_order_read_back_as_given_and_evaluate_sorted()
    {
        var g = new Gradient([new ColorKey(Rgba.Blue, 1f), new ColorKey(Rgba.Red, 0f)]);
        Assert.Equal(Rgba.Blue, g.ColorKeys[0].Color);
        Assert.Equal(Rgba.Red, g.Evaluate(0f));
        // Sorting happens for evaluation only. Halfway between red at 0 and blue at 1 gives half
        // of each.
        Assert.Equal(new Rgba(0.5f, 0f, 0.5f), g.Evaluate(0.5f));
    }

    [Fact]
    public void Without_alpha_keys_the_colour_keys_alpha_is_used()
    {
        var g = new Gradient([new ColorKey(Rgba.White.WithAlpha(0f), 0f), new ColorKey(Rgba.White, 1f)]);
        Assert.Equal(0.25f, g.Evaluate(0.25f).A, 1e-5f);
    }
}
