using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>A number on a label that counts towards its target over a moment of real time instead of jumping.</summary>
public sealed class CountingLabel : Component
{
    public TextLabel label = null!;

    /// <summary>Written before the number, for example "+".</summary>
    public string prefix = string.Empty;

    /// <summary>Real seconds a count takes, however far it goes.</summary>
    public float seconds = 0.8f;

    private double shown = double.NaN;
    private double from;
    private double elapsed;
    private int target;
    private int written = int.MinValue;
    private string[] texts = [];

    public int Target => target;

    /// <summary>The number the label shows now.</summary>
    public int Shown => double.IsNaN(shown) ? target : (int)Math.Round(shown);

    /// <summary>Counts from what is shown to <paramref name="value"/>; without <paramref name="animate"/> it is shown at once.</summary>
    public void CountTo(int value, bool animate = true)
    {
        if (!animate || double.IsNaN(shown))
        {
            shown = value;
        }

        from = shown;
        elapsed = 0;
        target = value;
        Write();
    }

    /// <summary>Makes the texts of every number from 0 to <paramref name="most"/> now, so counting within them allocates nothing.</summary>
    public void PrepareTexts(int most)
    {
        var made = texts.Length;
        if (most < made)
        {
            return;
        }

        Array.Resize(ref texts, most + 1);
        for (var value = made; value <= most; value++)
        {
            texts[value] = Format(value);
        }
    }

    /// <summary>Shows 0, then counts up to <paramref name="value"/>.</summary>
    public void CountUpFromZero(int value)
    {
        CountTo(0, animate: false);
        CountTo(value);
    }

    protected override void OnFrame()
    {
        if (double.IsNaN(shown) || shown == target)
        {
            return;
        }

        elapsed += World.Clock.RealDelta;
        var t = seconds > 0f ? Math.Min(1.0, elapsed / seconds) : 1.0;
        var eased = 1.0 - ((1.0 - t) * (1.0 - t));
        shown = t >= 1.0 ? target : from + ((target - from) * eased);
        Write();
    }

    private void Write()
    {
        var value = Shown;
        if (value == written)
        {
            return;
        }

        written = value;
        label.Text = value >= 0 && value < texts.Length ? texts[value] : Format(value);
    }

    private string Format(int value) => prefix + value.ToString("N0", CultureInfo.InvariantCulture);
}
