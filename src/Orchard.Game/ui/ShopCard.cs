using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// One article's card in the shop, in the game's own colours: for sale it shows the price (red while the purse
/// holds too little), bought it says "Owned", worn it wears a warm frame and says "Wearing". The store's view
/// keeps its own state tint on a bare image beneath.
/// </summary>
public sealed class ShopCard : Component
{
    public static readonly Rgba PriceColor = Rgba.FromHex("#F2A91F");
    public static readonly Rgba TooDearColor = Rgba.FromHex("#E23B2E");
    public static readonly Rgba ForSaleFrame = Rgba.FromHex("#EADBC0");
    public static readonly Rgba OwnedFrame = Rgba.FromHex("#8CCB5E");
    public static readonly Rgba WornFrame = Rgba.FromHex("#FF9A2E");

    public ShopArticle article = null!;
    public JsonDataManager store = null!;
    public ImageView frame = null!;
    public TextLabel cost = null!;

    /// <summary>"Owned" or "Wearing", where the price stood; hidden while the article is for sale.</summary>
    public TextLabel state = null!;

    /// <summary>The ribbon behind <see cref="state"/>, in the frame's colour.</summary>
    public ImageView ribbon = null!;

    protected override void OnFrame()
    {
        var item = store.Find(article.Id);
        if (item is null)
        {
            return;
        }

        var shown = item.equipped ? WornFrame : item.purchased ? OwnedFrame : ForSaleFrame;
        frame.Color = shown;
        ribbon.Color = shown;
        state.Entity.SetActive(item.purchased || item.equipped);
        ribbon.Entity.SetActive(item.purchased || item.equipped);
        state.Text = item.equipped ? "Wearing" : "Owned";
        cost.Color = PriceColorIn(World, item.cost);
    }

    /// <summary>The colour a price is written in: red while the purse of <paramref name="world"/> holds too little.</summary>
    internal static Rgba PriceColorIn(World world, int cost) =>
        CoinPurse.Of(world) is { } purse && purse.CanAfford(cost) ? PriceColor : TooDearColor;
}
