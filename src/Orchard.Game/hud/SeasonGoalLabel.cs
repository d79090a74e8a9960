using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The season's stars against those possible and its goal, on a label: "14/30 stars · 24 open the Spring chest", or in
/// short "14/24".
/// The texts of a season are made once when it begins, so the label changes without allocating.
/// </summary>
public sealed class SeasonGoalLabel : Component
{
    public TextLabel label = null!;

    /// <summary>Only the numbers, for a small badge.</summary>
    public bool compact;

    private Season? prepared;
    private string[] counts = [];
    private string due = string.Empty;
    private string opened = string.Empty;

    protected override void OnActivated() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (GameManager.Instance is not { } game || PlayerProgress.Instance is not { } progress)
        {
            return;
        }

        var season = Season.OfLevel(game.Level);
        if (prepared != season)
        {
            Prepare(season);
        }

        var stars = progress.TotalStars(season);
        var text = progress.ChestOpened(season) ? opened : stars >= SeasonChest.Goal ? due : counts[stars];
        if (!ReferenceEquals(text, label.Text))
        {
            label.Text = text;
        }
    }

    private void Prepare(Season season)
    {
        prepared = season;
        counts = new string[SeasonChest.Goal];
        var goal = SeasonChest.Goal.ToString(CultureInfo.InvariantCulture);
        var possible = SeasonChest.StarsPossible.ToString(CultureInfo.InvariantCulture);
        for (var n = 0; n < counts.Length; n++)
        {
            var have = n.ToString(CultureInfo.InvariantCulture);
            counts[n] = compact ? have + "/" + goal : have + "/" + possible + " stars · " + goal + " open the " + season + " chest";
        }

        due = compact ? "Open!" : "The " + season + " chest is yours!";
        opened = compact ? "Opened" : season + " chest opened";
    }
}
