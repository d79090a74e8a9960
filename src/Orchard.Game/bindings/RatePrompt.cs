using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Asks for a rating when the win panel opens after the 3rd, 10th and 25th won level, and never again once the
/// player has chosen to rate. Wins and the choice are kept in the preference store.
/// </summary>
public sealed class RatePrompt : Component
{
    public const string WinsKey = "LevelsWon";
    public const string RatedKey = "RatedApp";

    public static readonly int[] Milestones = [3, 10, 25];

    public RateUs rateUs = null!;

    /// <summary>Bound to the win panel's opening.</summary>
    public void OnLevelWonShown()
    {
        // The prompt sits on the win panel, so it would otherwise come back with it.
        rateUs.closePanel();
        var preferences = World.Preferences;
        var wins = preferences.GetInt(WinsKey) + 1;
        preferences.SetInt(WinsKey, wins);
        preferences.Flush();
        if (preferences.GetInt(RatedKey) == 0 && Array.IndexOf(Milestones, wins) >= 0)
        {
            rateUs.RateNow();
        }
    }

    /// <summary>Bound to "Rate now": remembered before the store page opens, whatever happens there.</summary>
    public void OnRateNowChosen()
    {
        World.Preferences.SetInt(RatedKey, 1);
        World.Preferences.Flush();
        rateUs.RateNowClick();
    }
}
