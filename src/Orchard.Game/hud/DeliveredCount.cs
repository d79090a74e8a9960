using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>What a level that ran out of time got done, as the fail panel shows it: "2 of 4 delivered".</summary>
public sealed class DeliveredCount : Component
{
    // Made once for the process, each the first time it is shown.
    private static readonly Dictionary<(int Done, int Count), string> Texts = [];

    public TextLabel label = null!;

    public static string TextFor(int done, int count)
    {
        lock (Texts)
        {
            if (!Texts.TryGetValue((done, count), out var text))
            {
                text = done.ToString(CultureInfo.InvariantCulture) + " of " + count.ToString(CultureInfo.InvariantCulture) + " delivered";
                Texts[(done, count)] = text;
            }

            return text;
        }
    }

    /// <summary>Bound to the fail panel's opening.</summary>
    public void Show()
    {
        if (LevelManager.Instance is { } level)
        {
            label.Text = TextFor(Math.Min(level.objectiveIndex, level.Objectives.Length), level.Objectives.Length);
        }
    }
}
