using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// A won level is the player's from the moment its last fruit is delivered, whatever ends the game before the win
/// panel's Next: the save holds the next level and the level's coins at once, and the win is counted at the same
/// moment towards the bonus rooms and the rate prompt, so the two files agree. Quitting before Next goes on as Next
/// would, so the completion and the level's coins are reported too. The win panel's opening counts a win only when
/// none was counted before it (a panel opened some other way), then lets the rate prompt ask.
/// </summary>
public sealed class WonLevel : Component
{
    public BonusRounds rounds = null!;
    public RatePrompt ratePrompt = null!;

    private LevelManager? watched;
    private Action onDelivered = null!;
    private bool counted;

    public static WonLevel? Of(World world) => world.Services.Get<WonLevel>();

    /// <summary>Follows the deliveries of <paramref name="level"/>; add it after whatever pays the level's coins.</summary>
    public void Watch(LevelManager level)
    {
        if (watched is not null)
        {
            watched.ObjectiveDelivered -= onDelivered;
        }

        watched = level;
        counted = false;
        level.ObjectiveDelivered += onDelivered;
    }

    /// <summary>Bound to the win panel's opening.</summary>
    public void OnWinShown()
    {
        if (!counted)
        {
            CountWin();
        }

        counted = false;
        ratePrompt.OnLevelWonShown();
    }

    protected override void OnCreate()
    {
        World.Services.Register(this, ServiceRule.FirstInScene);
        onDelivered = OnDelivered;
    }

    protected override void OnQuit()
    {
        if (GameManager.Instance is { KeepsWonLevel: true } && CoinPurse.Of(World) is { } purse)
        {
            purse.AdvanceLevel();
        }
    }

    private void OnDelivered()
    {
        if (watched is not { } level || level.objectiveIndex != level.Objectives.Length)
        {
            return;
        }

        CountWin();
        counted = true;
        GameManager.Instance.KeepWonLevel();
    }

    private void CountWin()
    {
        rounds.CountWin();
        ratePrompt.CountWin();
    }
}
