/*
 * Builds the shop screen from ShopCatalogue's articles, together with the store and till that its
 * cards act through. Build makes one row per slot, AddCard turns each article into a pressable
 * card and registers it with the store, and AddPaging then hands the row's finished cards to a
 * ShopRow. Every card shares one store, one till and one coin picture. The store's entity is never
 * parented here, so the caller has to place both returned entities.
 */
using System.Numerics;
using Orchard.Runtime;
using static Orchard.Game.InterfaceKit;

namespace Orchard.Game;

/// <summary>
/// The shop screen: a row for each slot (hats, colours, packs), its cards cheapest first with what is found elsewhere
/// after them, four at a time with arrows to turn, each card with its article turning in 3D. The shop's store gets a
/// top-level object of its own, since it is kept across loads by itself.
/// </summary>
internal static class ShopBuilder
{
    /// <summary>
    /// Sets both the column a card is placed in and the page length given to ShopRow; the two must
    /// agree, or cards of one page would overlap.
    /// </summary>
    public const int CardsPerPage = 4;

    private static readonly Vector2 ShopCardSize = new(1000f, 1560f);
    private static readonly Vector2 CardSize = new(200f, 330f);
    private const float CardStep = 212f;
    /// <summary>
    /// Three rows fill the card: from 580 at the top, two steps of 430 and a last row 410 high end
    /// at -690, leaving 90 for the hint above the edge at -780. A fourth slot would not fit.
    /// </summary>
    private const float RowStep = 430f;

    /// <summary>
    /// Static and lazy, so one texture serves every locked card.
    /// </summary>
    private static readonly Lazy<TextureData> PadlockIcon = new(InterfaceIcons.Padlock);
    private static readonly Lazy<TextureData> ChevronIcon = new(InterfaceIcons.Chevron);

    /// <summary>How each slot's row is headed.</summary>
    public static string Heading(ShopSlot slot) => slot switch
    {
        ShopSlot.Hat => "Hats",
        ShopSlot.Colour => "Colours",
        _ => "Packs",
    };

    /// <summary>A slot's articles as its row shows them: those sold, cheapest first, then those found elsewhere.</summary>
    public static IEnumerable<ShopArticle> RowOf(IEnumerable<ShopArticle> articles, ShopSlot slot) =>
        articles.Where(a => a.Slot == slot).OrderBy(a => a.IsFoundElsewhere).ThenBy(a => a.Cost);

    /// <summary>
    /// Fills the store's uiItems as it goes, so the store is returned with an entry for every
    /// article.
    /// </summary>
    public static (Entity Screen, Entity Store) Build(Entity root)
    {
        var storeEntity = new Entity("ShopStore");
        var store = storeEntity.Add(new JsonDataManager());
        var till = storeEntity.Add(new ShopTill { store = store });
        var screen = ExtrasBuilder.Screen(root, ExtrasBuilder.ShopName, "Shop", out var card, size: ShopCardSize, offset: new Vector2(0f, -60f));
        var coin = Picture.Icon("Coin", ExtrasMeshes.Coin, [ArtMaterials.Lit("ShopCoin")]);

        var top = (ShopCardSize.Y / 2f) - 200f;
        foreach (var slot in Enum.GetValues<ShopSlot>())
        {
            // The slot's enum value is its row number, so the order of ShopSlot is the order on
            // screen: y is 580 for hats, 150 for colours and -280 for packs.
            var y = top - ((int)slot * RowStep);
            var row = Node(card, Heading(slot) + "Row");
            // The 205 is half the row's height of 410, which puts its top edge at y and leaves 20
            // between rows.
            row.Add(Place(new Widget { BlocksPointer = false }, new Placement(offset: new(0f, y - 205f), size: new(ShopCardSize.X - 40f, RowStep - 20f))));
            var heading = Label(row, "Heading", Heading(slot), 56f, Ink, new Placement(Top, offset: new(-300f, -40f), size: new(320f, 76f)));
            heading.Align = TextAlign.Left;
            var cards = new List<Entity>();
            var index = 0;
            foreach (var article in RowOf(ShopCatalogue.Articles, slot))
            {
                // Columns are centred on the row: indexes 0 to 3 give x of -318, -106, 106 and
                // 318. Index 4 starts again at -318, so cards of different pages lie on top of one
                // another and ShopRow must show one page at a time.
                var cell = AddCard(row, article, store, till, coin, new Vector2(((index % CardsPerPage) - ((CardsPerPage - 1) / 2f)) * CardStep, -25f));
                cards.Add(cell);
                index++;
            }

            AddPaging(row, [.. cards]);
        }

        Label(card, "Hint", "Tap to buy, tap again to wear or take off", 42f, Calm, new Placement(Bottom, offset: new(0f, 60f), size: new(900f, 70f)));
        return (screen, storeEntity);
    }

    private static Entity AddCard(Entity row, ShopArticle article, JsonDataManager store, ShopTill till, Picture coin, Vector2 at)
    {
        var (width, height) = (CardSize.X, CardSize.Y);
        var cell = Node(row, article.Id);
        var cellWidget = cell.Add(Place(new Widget(), new Placement(offset: at, size: CardSize)));
        // Frame is 20 larger than the face drawn over it, so it shows as a border 10 wide.
        var frame = Image(cell, "Frame", Picture.RoundedRect("ShopFrame", Rgba.White, 40f), new Placement(size: CardSize), blocks: false);
        var face = Image(cell, "Card", Picture.RoundedRect("ShopCard", Rgba.White, 30f), new Placement(size: new(width - 20f, height - 20f)), blocks: false);
        Node(cell, "Preview").Add(Place(new ModelView { Mesh = article.PreviewMesh, Materials = [ArtMaterials.Lit(article.Id)], BlocksPointer = false }, new Placement(offset: new(0f, 55f), size: new(width - 30f, 170f))));
        Label(cell, "Title", article.Title, 34f, Ink, new Placement(offset: new(0f, -55f), size: new(width - 20f, 52f)));

        // The price row, ribbon, note and found-in label all sit at y -115, so they compete for
        // one strip; ShopCard receives them all to choose between.
        var priceRow = Node(cell, "PriceRow");
        priceRow.Add(Place(new Widget { BlocksPointer = false }, new Placement(offset: new(0f, -115f), size: new(width - 20f, 60f))));
        var cost = Label(priceRow, "Cost", "0", 46f, ShopCard.PriceColor, new Placement(offset: new(20f, 0f), size: new(130f, 56f)), outline: true);
        // A child of the cost label rather than of the row, so the coin goes wherever the number
        // goes.
        Image(cost.Entity, "Coin", coin, new Placement(offset: new(-80f, 0f), size: new(46f, 46f)), blocks: false);
        var ribbon = Image(cell, "Ribbon", Picture.RoundedRect("ShopRibbon", Rgba.White, 26f), new Placement(offset: new(0f, -115f), size: new(width - 36f, 52f)), blocks: false);
        var state = Label(ribbon.Entity, "State", "Owned", 36f, Rgba.White, new Placement(size: new(width - 46f, 48f)), outline: true);
        var note = Label(cell, "Note", string.Empty, 25f, ShopCard.TooDearColor, new Placement(offset: new(0f, -115f), size: new(width - 8f, 64f)));

        // Both stay null for an article the shop sells, so ShopCard has to accept them missing.
        TextLabel? foundIn = null;
        Entity? padlock = null;
        if (article.IsFoundElsewhere)
        {
            foundIn = Label(cell, "FoundIn", article.FoundIn!, 27f, Calm, new Placement(offset: new(0f, -115f), size: new(width - 16f, 56f)));
            padlock = Image(cell, "Padlock", Picture.FromTexture("Padlock", PadlockIcon), Ink.WithAlpha(0.75f), new Placement(TopRight, offset: new(-34f, -34f), size: new(46f, 46f)), blocks: false).Entity;
        }

        var shake = cell.Add(new Shake { widget = cellWidget });
        var shopCard = cell.Add(new ShopCard
        {
            article = article,
            store = store,
            frame = frame,
            cost = cost,
            priceRow = priceRow,
            state = state,
            ribbon = ribbon,
            foundIn = foundIn,
            padlock = padlock,
            note = note,
            shake = shake,
        });
        // Added after the ShopCard because the listener captures it: the till needs the article
        // and the card that was pressed.
        cell.Add(new Button { TargetGraphic = face }).OnClick.AddListener(() => till.OnPressed(article, shopCard));

        // The store tints its view's image in pure blue or green; that image stays bare, and the card shows the
        // same state in the game's own colours.
        var stateImage = Image(cell, "State", null, new Placement(size: Vector2.Zero), blocks: false);
        // The cost label is shared: the store's view and the ShopCard both hold it.
        var view = cell.Add(new UIItem { image = stateImage, costText = cost });
        // The article's id and cost are copied into the store's own item, so the catalogue stays
        // the one place to set them.
        store.uiItems.Add(new Item(article.Id, article.Cost, false, false), view);
        return cell;
    }

    /// <summary>The row's arrows, page count and flick; with one page only, they stay hidden.</summary>
    private static void AddPaging(Entity row, Entity[] cards)
    {
        var chevron = Picture.FromTexture("Chevron", ChevronIcon);
        var previous = Arrow(row, "Previous", chevron, -1f);
        var next = Arrow(row, "Next", chevron, 1f);
        var page = Label(row, "Page", "1/1", 40f, Calm, new Placement(Top, offset: new(380f, -40f), size: new(140f, 70f)));
        // Needs the buttons first, and the listeners below need the shelf, hence this order.
        var shelf = row.Add(new ShopRow { cards = cards, perPage = CardsPerPage, previous = previous, next = next, pageLabel = page });
        previous.OnClick.AddListener(shelf.PreviousPage);
        next.OnClick.AddListener(shelf.NextPage);
        // Swiping left moves on and swiping right goes back, through the same buttons as the
        // arrows.
        row.Add(new ButtonSwipeTrigger { leftSwipeEvent = next, rightSwipeEvent = previous });
    }

    /// <summary>
    /// Side is -1 for left or 1 for right. At x 458 and 76 wide, the disc's inner edge is at 420,
    /// just clear of the outermost card's edge at 418.
    /// </summary>
    private static Button Arrow(Entity row, string name, Picture chevron, float side)
    {
        var disc = Image(row, name, Picture.Circle(name + "Disc", Ink.WithAlpha(0.1f)), new Placement(offset: new(side * 458f, -25f), size: new(76f, 130f)));
        var button = disc.Entity.Add(new Button());
        var icon = Image(disc.Entity, "Icon", chevron, Ink, new Placement(size: new(56f, 56f)), blocks: false);
        // The chevron texture serves both arrows; the right one is given a half turn.
        if (side > 0f)
        {
            icon.Entity.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        return button;
    }
}
