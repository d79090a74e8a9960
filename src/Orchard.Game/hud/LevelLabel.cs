using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>What a <see cref="LevelLabel"/> says of the level being played.</summary>
public enum LevelLabelText
{
    /// <summary>"Level 23".</summary>
    Level,

    /// <summary>"Autumn · Level 23".</summary>
    SeasonAndLevel,

    /// <summary>"Autumn", in a light shade of the season's own colour.</summary>
    Season,
}

/// <summary>
/// Shows the level being played as players count it, from 1, and its season: "Autumn · Level 23" for the level
/// counter 22, or one of the two parts alone.
/// </summary>
public sealed class LevelLabel : Component
{
    public TextLabel label = null!;

    public LevelLabelText text = LevelLabelText.SeasonAndLevel;

    private int shownLevel = -1;

    public static string TextFor(int level) => "Level " + (level + 1L).ToString(CultureInfo.InvariantCulture);

    public static string TextFor(int level, LevelLabelText text) => text switch
    {
        LevelLabelText.Season => Season.OfLevel(level).ToString(),
        LevelLabelText.SeasonAndLevel => Season.OfLevel(level) + " \u00b7 " + TextFor(level),
        _ => TextFor(level),
    };

    protected override void OnActivated() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (GameManager.Instance is not { } game || game.Level == shownLevel)
        {
            return;
        }

        shownLevel = game.Level;
        label.Text = TextFor(shownLevel, text);
        if (text == LevelLabelText.Season)
        {
            // Lightened, so it reads on the dark pill it sits on.
            label.Color = Rgba.Lerp(SeasonLook.For(Season.OfLevel(shownLevel)).Accent, Rgba.White, 0.45f);
        }
    }
}
