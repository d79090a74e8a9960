using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The season's page: its ten levels with their best stars (the level being played marked, those ahead faint), the
/// stars gathered against the goal, and the chest with what it holds, to open once the goal is reached.
/// </summary>
public sealed class SeasonPage : Component
{
    public TextLabel title = null!;

    /// <summary>Beside the title, the season's sign in its colour, as its banner shows it.</summary>
    public ImageView sign = null!;

    /// <summary>Each season's sign, by <see cref="SeasonName"/>.</summary>
    public Picture[] signs = [];
    public Slider progressBar = null!;

    /// <summary>One row per level of the season, in order.</summary>
    public TextLabel[] levelNames = [];
    public StarRow[] levelStars = [];
    public ImageView[] levelBackings = [];

    public TextLabel chestText = null!;

    /// <summary>The cosmetic the chest holds, turning; hidden once it has been found.</summary>
    public ModelView chestItem = null!;
    public Entity openButton = null!;
    public SeasonChestOffer chestOffer = null!;

    public static readonly Rgba CurrentBacking = Rgba.FromHex("#FFE6A6");

    private Season season;
    private bool chestWasOpened;

    /// <summary>Bound to the page's "Open" button: the chest opens over the page.</summary>
    public void OnOpenChosen() => chestOffer.Offer(season);

    protected override void OnActivated() => Refresh();

    // The chest opened over the page changes what the page says.
    protected override void OnFrame()
    {
        if (PlayerProgress.Instance is { } progress && progress.ChestOpened(season) != chestWasOpened)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (GameManager.Instance is not { } game || PlayerProgress.Instance is not { } progress)
        {
            return;
        }

        season = Season.OfLevel(game.Level);
        title.Text = season + " · Year " + season.Year.ToString(CultureInfo.InvariantCulture);
        sign.Picture = signs[(int)season.Name];
        sign.Color = SeasonLook.For(season).Accent;
        progressBar.MaxValue = SeasonChest.Goal;
        progressBar.Value = progress.TotalStars(season);
        var stars = progress.StarsIn(season);
        for (var i = 0; i < levelNames.Length; i++)
        {
            var level = season.FirstLevel + i;
            levelNames[i].Text = LevelLabel.TextFor(level);
            levelNames[i].Color = level <= game.Level ? InterfaceKit.Ink : InterfaceKit.Calm;
            levelStars[i].Show(stars[i]);
            levelBackings[i].Entity.SetActive(level == game.Level);
        }

        var opened = progress.ChestOpened(season);
        chestWasOpened = opened;
        var id = SeasonChest.ItemIn(season, progress);
        var item = id is null ? null : ShopCatalogue.Find(id);
        var coins = SeasonChest.CoinsBeside(id).ToString(CultureInfo.InvariantCulture);
        chestText.Text = opened ? "The " + season + " chest\nis open"
            : item is null ? "The chest holds\n" + coins + " coins"
            : "The chest holds the\n" + item.Title + " and " + coins + " coins";
        chestItem.Entity.SetActive(item is not null && !opened);
        if (item is not null)
        {
            chestItem.Mesh = item.PreviewMesh;
            chestItem.Materials = [ArtMaterials.Lit(item.Id)];
        }
        openButton.SetActive(SeasonChest.IsDue(progress, season));
    }
}
