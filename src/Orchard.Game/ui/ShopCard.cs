using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// One article's card in the shop, in the game's own colours: for sale it shows the price (red while the purse
/// holds too little), bought it says "Owned", worn it wears a warm frame and says "Wearing"; one found elsewhere
/// shows a padlock and where it is found until then, and "Found!" after. A press that cannot be granted shakes the
/// card and says why for a moment in place of the price: the coins missing, or where the article is found. The
/// store's view keeps its own state tint on a bare image beneath.
/// </summary>
public sealed class ShopCard : Component
{
    public const float NoteSeconds = 1.8f;

    public static readonly Rgba PriceColor = Rgba.FromHex("#F2A91F");
    public static readonly Rgba TooDearColor = Rgba.FromHex("#E23B2E");
    public static readonly Rgba ForSaleFrame = Rgba.FromHex("#EADBC0");
    public static readonly Rgba OwnedFrame = Rgba.FromHex("#8CCB5E");
    public static readonly Rgba WornFrame = Rgba.FromHex("#FF9A2E");
    public static readonly Rgba LockedFrame = Rgba.FromHex("#B9C3CF");

    public ShopArticle article = null!;
    public JsonDataManager store = null!;
    public ImageView frame = null!;
    public TextLabel cost = null!;

    /// <summary>The price and its coin; hidden while the article is owned, and for one never sold.</summary>
    public Entity priceRow = null!;

    /// <summary>"Owned", "Wearing" or "Found!", where the price stood; hidden while the article is for sale or locked.</summary>
    public TextLabel state = null!;

    /// <summary>The ribbon behind <see cref="state"/>, in the frame's colour.</summary>
    public ImageView ribbon = null!;

    /// <summary>Where an article found elsewhere comes from, shown while it is locked.</summary>
    public TextLabel? foundIn;

    /// <summary>Shown over the corner while an article found elsewhere is locked.</summary>
    public Entity? padlock;

    /// <summary>Why a press was refused, for a moment in place of the price.</summary>
    public TextLabel note = null!;

    public Shake shake = null!;

    private float noteLeft;

    /// <summary>The press asked for more coins than the purse holds: shake, and say how many more.</summary>
    public void RefuseTooDear(int missing)
    {
        Refuse("Need " + missing.ToString("N0", CultureInfo.InvariantCulture) + " more");
    }

    /// <summary>The press asked for an article not yet found: shake, and say where it is found.</summary>
    public void RefuseLocked() => Refuse(article.HowToFind);

    // Right from the first frame a card shows, when its row turns to it.
    protected override void OnActivated() => Refresh();

    protected override void OnFrame()
    {
        if (noteLeft > 0f)
        {
            noteLeft -= World.Clock.RealDelta;
        }

        Refresh();
    }

    private void Refresh()
    {
        var item = store.Find(article.Id);
        if (item is null)
        {
            return;
        }

        var noting = noteLeft > 0f;
        var owned = item.purchased || item.equipped;
        var found = article.IsFoundElsewhere && (owned || (PlayerProgress.Instance?.IsUnlocked(article.Id) ?? false));
        var locked = article.IsFoundElsewhere && !found;
        var shown = item.equipped ? WornFrame : owned || found ? OwnedFrame : locked ? LockedFrame : ForSaleFrame;
        frame.Color = shown;
        ribbon.Color = shown;
        var ribbonShown = (owned || found) && !noting;
        state.Entity.SetActive(ribbonShown);
        ribbon.Entity.SetActive(ribbonShown);
        state.Text = item.equipped ? "Wearing" : owned ? "Owned" : "Found!";
        priceRow.SetActive(!owned && !article.IsFoundElsewhere && !noting);
        foundIn?.Entity.SetActive(locked && !noting);
        padlock?.SetActive(locked);
        note.Entity.SetActive(noting);
        cost.Color = PriceColorIn(World, item.cost);
    }

    /// <summary>The colour a price is written in: red while the purse of <paramref name="world"/> holds too little.</summary>
    internal static Rgba PriceColorIn(World world, int cost) =>
        CoinPurse.Of(world) is { } purse && purse.CanAfford(cost) ? PriceColor : TooDearColor;

    private void Refuse(string why)
    {
        note.Text = why;
        noteLeft = NoteSeconds;
        shake.Play();
    }
}
