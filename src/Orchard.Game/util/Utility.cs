using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Orchard.Runtime;

namespace Brivel;

/// <summary>Number formatting, random indices, rounding and identifier splitting.</summary>
public static partial class Utility
{
    /// <summary>Rounded K, M or B text, the same in every culture; the band is chosen before rounding.</summary>
    public static string FormatBigNumbers(int num)
    {
        var culture = CultureInfo.InvariantCulture;
        return num switch
        {
            >= -999 and <= 999 => num.ToString(culture),
            >= -999_999 and <= 999_999 => num.ToString("0,.#K", culture),
            >= -999_999_999 and <= 999_999_999 => num.ToString("0,,.##M", culture),
            _ => num.ToString("0,,,.###B", culture),
        };
    }

    /// <summary>A random integer in [<paramref name="min"/>, <paramref name="max"/>) other than <paramref name="currentIndex"/>.</summary>
    /// <remarks>The range must hold another value, or this never returns.</remarks>
    public static int GetUniqueRandomIndex(int currentIndex, int min, int max)
    {
        var random = (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Random;
        int r;
        do
        {
            r = random.Range(min, max);
        }
        while (r == currentIndex);

        return r;
    }

    /// <summary>The nearest multiple of ten; halves go to the even ten (25 → 20, 35 → 40).</summary>
    public static int GetNearestTen(int number)
    {
        var rounded = MathF.Round(number / 10f, MidpointRounding.ToEven);
        return (int)Math.Clamp((long)rounded * 10, int.MinValue, int.MaxValue);
    }

    /// <summary>The pieces of <paramref name="toDivide"/> split before each ASCII capital, each followed by a space.</summary>
    public static string DivideEnumToString(string toDivide)
    {
        var builder = new StringBuilder(toDivide.Length * 2);
        foreach (var piece in CapitalBreak().Split(toDivide))
        {
            builder.Append(piece).Append(' ');
        }

        return builder.ToString();
    }

    [GeneratedRegex("(?<!^)(?=[A-Z])")]
    private static partial Regex CapitalBreak();
}
