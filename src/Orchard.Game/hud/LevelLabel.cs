using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Shows the level being played as players count it, from 1: "Level 4" for the level counter 3.</summary>
public sealed class LevelLabel : Component
{
    public TextLabel label = null!;

    private int shownLevel = -1;

    public static string TextFor(int level) => "Level " + (level + 1L).ToString(CultureInfo.InvariantCulture);

    protected override void OnActivated() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (GameManager.Instance is not { } game || game.Level == shownLevel)
        {
            return;
        }

        shownLevel = game.Level;
        label.Text = TextFor(shownLevel);
    }
}
