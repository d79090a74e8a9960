using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The season chest's screen: it opens by itself a moment after the win that reaches a season's goal (once the stars
/// have counted up), or from the season's page, and a press on "Open" gives what it holds: the season's cosmetic while
/// it has not been found, and coins, which fly into the balance. A chest left unopened waits for the next win or the
/// season's page; nothing earned is lost by quitting first.
/// </summary>
public sealed class SeasonChestOffer : Component
{
    /// <summary>Real seconds after the win panel opens, so the stars are seen counting up first.</summary>
    public const float AfterWinSeconds = 1.9f;

    public Entity screen = null!;
    public TextLabel title = null!;
    public TextLabel message = null!;
    public Entity chest = null!;
    public ModelView item = null!;
    public TextLabel itemName = null!;
    public TextLabel coins = null!;
    public TextLabel buttonLabel = null!;

    private Season shown;
    private bool given;
    private float wait = -1f;

    /// <summary>The first season whose chest waits: the level's own, then any earlier one; null when none does.</summary>
    public static Season? FirstDue(PlayerProgress progress, int level)
    {
        var current = Season.OfLevel(level);
        if (SeasonChest.IsDue(progress, current))
        {
            return current;
        }

        foreach (var season in progress.Record.seasons)
        {
            var s = Season.FromIndex(season.season);
            if (SeasonChest.IsDue(progress, s))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Bound to the win panel's opening: a chest that waits is offered once the stars have counted.</summary>
    public void OnLevelWonShown()
    {
        if (PlayerProgress.Instance is { } progress && FirstDue(progress, GameManager.Instance.Level) is not null)
        {
            wait = AfterWinSeconds;
        }
    }

    /// <summary>Shows the chest of <paramref name="season"/>, closed, with what it holds.</summary>
    public void Offer(Season season)
    {
        if (PlayerProgress.Instance is not { } progress || !SeasonChest.IsDue(progress, season))
        {
            return;
        }

        shown = season;
        given = false;
        title.Text = season + " chest";
        message.Text = "You reached the " + season + " goal!";
        chest.SetActive(true);
        item.Entity.SetActive(false);
        itemName.Entity.SetActive(false);
        coins.Entity.SetActive(false);
        buttonLabel.Text = "Open";
        screen.SetActive(true);
    }

    /// <summary>Bound to the screen's button: the first press opens the chest, the next closes the screen.</summary>
    public void OnButtonChosen()
    {
        if (given || PlayerProgress.Instance is not { } progress || !SeasonChest.IsDue(progress, shown))
        {
            screen.SetActive(false);
            return;
        }

        var found = SeasonChest.ItemIn(shown, progress);
        var paid = SeasonChest.CoinsBeside(found);
        given = true;
        chest.SetActive(false);
        coins.Text = "+" + paid.ToString(CultureInfo.InvariantCulture);
        coins.Entity.SetActive(true);
        if (ShopCatalogue.Find(found ?? string.Empty) is { } article)
        {
            item.Mesh = article.PreviewMesh;
            item.Materials = [ArtMaterials.Lit(article.Id)];
            item.Entity.SetActive(true);
            itemName.Text = "New: " + article.Title + ", in the shop";
            itemName.Entity.SetActive(true);
        }

        message.Text = found is null ? "Coins for the " + shown + " goal" : "Found only in the " + shown + " chest";
        buttonLabel.Text = "Great!";
        progress.OpenSeasonChest(shown, found, paid, coins);
    }

    protected override void OnFrame()
    {
        if (wait < 0f)
        {
            return;
        }

        // A player who goes on before it shows meets it at the next win instead.
        if (UIManager.Instance?.IsOpen(PanelNames.WinPanel) != true)
        {
            wait = -1f;
            return;
        }

        wait -= World.Clock.RealDelta;
        if (wait < 0f && PlayerProgress.Instance is { } progress && FirstDue(progress, GameManager.Instance.Level) is { } season)
        {
            Offer(season);
        }
    }
}
