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

    public const float NoticeSeconds = 2.5f;

    public RateUs rateUs = null!;

    /// <summary>Shown for a moment where the prompt stood when the store page could not be opened.</summary>
    public Entity failureNotice = null!;

    private float noticeLeft;

    /// <summary>One more win, counted once for each won level (see <see cref="WonLevel"/>).</summary>
    public void CountWin()
    {
        var preferences = World.Preferences;
        preferences.SetInt(WinsKey, preferences.GetInt(WinsKey) + 1);
        preferences.Flush();
    }

    /// <summary>The win panel opens with its win counted: the prompt asks at a milestone.</summary>
    public void OnLevelWonShown()
    {
        HideNotice();
        // The prompt sits on the win panel, so it would otherwise come back with it.
        rateUs.closePanel();
        var preferences = World.Preferences;
        if (preferences.GetInt(RatedKey) == 0 && Array.IndexOf(Milestones, preferences.GetInt(WinsKey)) >= 0)
        {
            rateUs.RateNow();
        }
    }

    /// <summary>Bound to "Rate now": remembered before the store page opens, whatever happens there.</summary>
    public void OnRateNowChosen()
    {
        World.Preferences.SetInt(RatedKey, 1);
        World.Preferences.Flush();

        // The prompt closes whatever happens; watch the opener to tell the player when nothing opened.
        var opener = rateUs.PageOpener;
        var watched = new WatchedOpener(opener);
        rateUs.PageOpener = watched;
        try
        {
            rateUs.RateNowClick();
        }
        finally
        {
            rateUs.PageOpener = opener;
        }

        if (!watched.Opened)
        {
            noticeLeft = NoticeSeconds;
            failureNotice.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        if (noticeLeft <= 0f)
        {
            return;
        }

        noticeLeft -= World.Clock.RealDelta;
        if (noticeLeft <= 0f)
        {
            HideNotice();
        }
    }

    private void HideNotice()
    {
        noticeLeft = 0f;
        failureNotice.SetActive(false);
    }

    private sealed class WatchedOpener(IPageOpener inner) : IPageOpener
    {
        public bool Opened { get; private set; }

        public bool Open(string address, Log log) => Opened = inner.Open(address, log);
    }
}
