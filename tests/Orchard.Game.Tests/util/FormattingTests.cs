/*
 * Pins down the text and rounding helpers of Extensions and Utility, which look alike in pairs but
 * follow different rules. FormatNumber truncates and follows the current culture, while
 * FormatBigNumbers rounds and keeps a decimal point; AddSpaces and DivideEnumToString differ on
 * digits and on a trailing space. Number tests set the culture through CultureScope, so results do
 * not depend on the machine.
 */
using System.Globalization;
using Brivel;

namespace Orchard.Game.Tests;

public sealed class FormattingTests
{
    /// <summary>
    /// Digits are cut off, not rounded: 1999 gives 1.99K and 999999 gives 999K. The minus sign goes
    /// before the dollar sign, and int.MinValue has to work although its positive value does not
    /// fit an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "$0")]
    [InlineData(999, "999", "$999")]
    [InlineData(1000, "1K", "$1K")]
    [InlineData(1234, "1.23K", "$1.23K")]
    [InlineData(1999, "1.99K", "$1.99K")]
    [InlineData(12345, "12.3K", "$12.3K")]
    [InlineData(999999, "999K", "$999K")]
    [InlineData(1000000, "1M", "$1M")]
    [InlineData(1500000, "1.5M", "$1.5M")]
    [InlineData(123456789, "123M", "$123M")]
    [InlineData(1000000000, "1B", "$1B")]
    [InlineData(2147483647, "2.14B", "$2.14B")]
    [InlineData(-1500, "-1.5K", "-$1.5K")]
    [InlineData(int.MinValue, "-2.14B", "-$2.14B")]
    public void FormatNumber_keeps_three_significant_digits_truncated(int num, string plain, string dollars)
    {
        using var _ = new CultureScope("en-US");

        Assert.Equal(plain, Extensions.FormatNumber(num, false));
        Assert.Equal(dollars, Extensions.FormatNumber(num, true));
    }

    /// <summary>
    /// The suffix is chosen before rounding, so 999950 stays in thousands and becomes 1000K, not
    /// 1M. Thousands keep one decimal, millions two and billions three, without trailing zeros;
    /// halves round up, as 1050 to 1.1K.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(-999, "-999")]
    [InlineData(1000, "1K")]
    [InlineData(-1000, "-1K")]
    [InlineData(1049, "1K")]
    [InlineData(1050, "1.1K")]
    [InlineData(999949, "999.9K")]
    [InlineData(999950, "1000K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(1235000, "1.24M")]
    [InlineData(999994999, "999.99M")]
    [InlineData(999995000, "1000M")]
    [InlineData(999999999, "1000M")]
    [InlineData(1000000000, "1B")]
    [InlineData(1234567890, "1.235B")]
    [InlineData(2147483647, "2.147B")]
    [InlineData(-2147483648, "-2.147B")]
    [InlineData(-1500, "-1.5K")]
    public void FormatBigNumbers_rounds_within_the_band_of_the_value(int num, string expected)
    {
        // A culture with a decimal comma proves that the point in the results is fixed.
        using var _ = new CultureScope("de-DE");

        Assert.Equal(expected, Utility.FormatBigNumbers(num));
    }

    [Fact]
    public void Only_FormatNumber_follows_a_decimal_comma_culture()
    {
        using var _ = new CultureScope("de-DE");

        Assert.Equal("1,5K", Extensions.FormatNumber(1500, false));
        Assert.Equal("1.5K", Utility.FormatBigNumbers(1500));
    }

    /// <summary>
    /// The first character gets no space before it and an existing space is not doubled. Null and
    /// blank text give an empty string.
    /// </summary>
    [Theory]
    [InlineData("GameScene", "Game Scene")]
    [InlineData("_preload", "_preload")]
    [InlineData("WinPanel", "Win Panel")]
    [InlineData("ABC", "A B C")]
    [InlineData("Main Menu", "Main Menu")]
    [InlineData("Level12", "Level 1 2")]
    [InlineData("A", "A")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void AddSpaces_breaks_before_capitals_and_every_digit(string? text, string expected) =>
        Assert.Equal(expected, Extensions.AddSpaces(text));

    /// <summary>
    /// The space at the end is part of the result, even for empty text, and digits stay joined to
    /// the word.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", "Main Menu ")]
    [InlineData("GameScene", "Game Scene ")]
    [InlineData("ABC", "A B C ")]
    [InlineData("Level12", "Level12 ")]
    [InlineData("", " ")]
    public void DivideEnumToString_breaks_before_capitals_only_and_ends_in_a_space(string text, string expected) =>
        Assert.Equal(expected, Utility.DivideEnumToString(text));

    /// <summary>
    /// Halves go to the even multiple: 15 is 1.5 tens and gives 20, 25 is 2.5 tens and also gives
    /// 20. The nearest ten to int.MaxValue would be 2147483650, which does not fit, so the number
    /// comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(14, 10)]
    [InlineData(15, 20)]
    [InlineData(25, 20)]
    [InlineData(35, 40)]
    [InlineData(105, 100)]
    [InlineData(115, 120)]
    [InlineData(-15, -20)]
    [InlineData(-25, -20)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void GetNearestTen_rounds_halves_to_the_even_ten(int number, int expected) =>
        Assert.Equal(expected, Utility.GetNearestTen(number));

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// The initialiser runs before the constructor body, so this holds the culture from before
        /// the change.
        /// </summary>
        private readonly CultureInfo previous = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }
}
