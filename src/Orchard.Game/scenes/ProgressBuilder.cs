/*
 * Builds the entity trees for the album, season page, season chest and daily gift, and wires them
 * to the panels that open them. AddTo is the way in: it makes the four screens under the interface
 * root, then adds the title's buttons, the album buttons on the win and fail panels, the win
 * panel's listener and the in-play note. Each Build method lays out widgets and hands them to a
 * component such as AlbumBook or SeasonPage through its fields. The panels and their extra-button
 * rows must exist before AddTo runs, since they are looked up by name.
 */
using System.Globalization;
using System.Numerics;
using Orchard.Runtime;
using static Orchard.Game.InterfaceKit;

namespace Orchard.Game;

/// <summary>
/// The screens of what a player gathers over many levels, on the long-lived interface: the title's buttons for the
/// daily gift, the fruit album and the season's page; those screens; the season chest, offered over the win panel;
/// the album's button beside the bonus rooms' under the win and fail cards; and the note in play when an album tier
/// is reached.
/// </summary>
internal static class ProgressBuilder
{
    public const string AlbumName = "Album";
    public const string SeasonPageName = "SeasonPage";
    public const string SeasonChestName = "SeasonChest";
    public const string DailyGiftName = "DailyGift";
    public const string GiftButtonName = "GiftButton";
    /// <summary>
    /// Names three buttons, on the title, the win panel and the fail panel, so a search by this
    /// name must start from the right panel.
    /// </summary>
    public const string AlbumButtonName = "AlbumButton";
    public const string SeasonButtonName = "SeasonButton";
    public const string CollectName = "Collect";
    /// <summary>
    /// Shared by the season chest's button and the season page's, so look it up from within one
    /// screen.
    /// </summary>
    public const string ChestButtonName = "OpenChest";

    private static readonly Rgba Gold = Rgba.FromHex("#F2A91F");
    /// <summary>
    /// Painted when its value is first read, then kept for the process. Lazy also keeps an
    /// exception thrown by the painter and throws it again on later reads.
    /// </summary>
    private static readonly Lazy<TextureData> TickIcon = new(InterfaceIcons.Tick);

    /// <summary>Adds everything under <paramref name="interfaceRoot"/>, the interface manager's object.</summary>
    public static void AddTo(Entity interfaceRoot)
    {
        // Both components are checked before anything is built, so a wrong root is refused with no
        // screen added to it.
        var manager = interfaceRoot.Get<UIManager>() ?? throw new ArgumentException("Not the interface's object.", nameof(interfaceRoot));
        var rounds = interfaceRoot.Get<BonusRounds>() ?? throw new ArgumentException("The interface has no bonus rounds.", nameof(interfaceRoot));

        var album = BuildAlbum(interfaceRoot);
        var seasonPage = BuildSeasonPage(interfaceRoot);

        // After the season's page, so the chest it opens shows over it.
        var chestOffer = BuildSeasonChest(interfaceRoot);
        // The page is built before the chest, so it cannot be given the offer in BuildSeasonPage;
        // the link is made here, once both exist.
        seasonPage.Get<SeasonPage>()!.chestOffer = chestOffer;
        var gift = BuildDailyGift(interfaceRoot, rounds);

        var menu = manager.UIPanelsDictionary[PanelNames.MainMenu].UIPanel;
        var giftButton = TitleButton(menu, GiftButtonName, Picture.Icon("GiftIcon", ExtrasMeshes.Gift, [ArtMaterials.Lit("GiftIcon")]), "Gift", new Vector2(-455f, -80f), gift.OnButtonChosen);
        // The gift and its button need each other: the button takes gift.OnButtonChosen, and the
        // badge hangs from the button. So the gift is built first and its badge filled in here.
        gift.badge = ExtrasBuilder.Badge(giftButton.Entity, ExtrasBuilder.WaitingBadgeName, Gold);
        Label(gift.badge, "Text", "!", 48f, Rgba.White, new Placement(size: new(84f, 60f)), outline: true);
        gift.badge.Add<PulsingAlpha>();
        TitleButton(menu, AlbumButtonName, BookIcon(), "Album", new Vector2(-455f, -290f), () => album.SetActive(true));
        var seasonButton = TitleButton(menu, SeasonButtonName, StarPicture(), string.Empty, new Vector2(455f, -290f), () => seasonPage.SetActive(true));
        // TitleButton takes no colours, so they are set afterwards. The star picture is white,
        // which lets Gold tint it.
        seasonButton.Entity.Get<ImageView>()!.Color = Cream;
        seasonButton.Entity.FindDescendant("Icon")!.Get<ImageView>()!.Color = Gold;
        // Found by the name TitleButton gives its label, so the two must change together.
        // SeasonGoalLabel gets this label in compact form; the season page uses the same component
        // without that flag.
        var goal = seasonButton.Entity.FindDescendant("Caption")!.Get<TextLabel>()!;
        goal.Entity.Add(new SeasonGoalLabel { label = goal, compact = true });

        foreach (var panel in (ReadOnlySpan<PanelNames>)[PanelNames.WinPanel, PanelNames.FailPanel])
        {
            // The row must already be on both panels. The album button stands at x = 345 in it and
            // opens the same album entity as the title's button.
            var row = manager.UIPanelsDictionary[panel].UIPanel.FindDescendant(ExtrasBuilder.EntryRowName)
                ?? throw new InvalidOperationException($"The {panel} has no row for the extra buttons.");
            ExtrasBuilder.IconButton(row, AlbumButtonName, BookIcon(), offset: new(345f, 0f), () => album.SetActive(true));
        }

        (manager.UIPanelsDictionary[PanelNames.WinPanel].UIPanelSetup ?? throw new InvalidOperationException("The win panel has no setup event."))
            .AddListener(chestOffer.OnLevelWonShown);
        BuildAlbumToast(manager.UIPanelsDictionary[PanelNames.InGame].UIPanel);
    }

    private static Picture BookIcon() => Picture.Icon("BookIcon", ExtrasMeshes.Book, [ArtMaterials.Lit("BookIcon")]);

    /// <summary>A round button at the title's edge, clear of the field round the character, with a caption under it.</summary>
    private static Button TitleButton(Entity menu, string name, Picture icon, string caption, Vector2 offset, Action onClick)
    {
        var button = ExtrasBuilder.IconButton(menu, name, icon, offset, onClick);
        // These sizes replace the ones IconButton gave, for the button and for its child named
        // "Icon".
        button.Entity.Get<Widget>()!.Size = new Vector2(150f, 150f);
        button.Entity.FindDescendant("Icon")!.Get<Widget>()!.Size = new Vector2(115f, 115f);
        // The button reaches 75 below its centre and the caption runs from 78 to 122 below. The
        // title's left buttons are 210 apart, so the upper caption ends 13 above the lower button.
        Label(button.Entity, "Caption", caption, 36f, Cream, new Placement(offset: new(0f, -100f), size: new(200f, 44f)), outline: true);
        return button;
    }

    private static Entity BuildAlbum(Entity root)
    {
        var screen = ExtrasBuilder.Screen(root, AlbumName, "Fruit album", out var card, size: new Vector2(960f, 1560f), offset: new Vector2(0f, -60f));
        screen.Add<CoversTitle>();
        var fruits = Enum.GetValues<FruitName>();
        // The four arrays share one index, the fruit's position in Enum.GetValues, which sorts by
        // value. That position equals the enum's number only while the values run from 0 without
        // gaps.
        var book = new AlbumBook
        {
            counts = new TextLabel[fruits.Length],
            bars = new Slider[fruits.Length],
            tiers = new StarRow[fruits.Length],
            next = new TextLabel[fruits.Length],
        };
        for (var i = 0; i < fruits.Length; i++)
        {
            // Two columns, filled row by row: i = 3 gives x = 0.5 * 445 = 222.5 and y = 430 - 415
            // = 15. Pages of 425 by 395 leave gaps of 20 both ways. Six fruits fill three rows; a
            // seventh would be centred at y = -815, past the half height of 780 asked for above.
            var at = new Vector2(((i % 2) - 0.5f) * 445f, 430f - ((i / 2) * 415f));
            var page = Image(card, fruits[i] + "Page", Picture.RoundedRect("AlbumPage", Rgba.White, 40f), new Placement(offset: at, size: new(425f, 395f)), blocks: false);
            Image(page.Entity, "Icon", FieldBuilder.IconOf(fruits[i]), new Placement(offset: new(-115f, 95f), size: new(150f, 150f)), blocks: false);
            var name = Label(page.Entity, "Name", fruits[i].ToString(), 50f, Ink, new Placement(offset: new(70f, 125f), size: new(230f, 70f)));
            name.Align = TextAlign.Left;
            book.counts[i] = Label(page.Entity, "Count", "0 / 10", 44f, Leaf, new Placement(offset: new(70f, 60f), size: new(230f, 60f)));
            book.counts[i].Align = TextAlign.Left;
            book.bars[i] = Node(page.Entity, "Bar").Add(Place(new Slider
            {
                Color = Ink.WithAlpha(0.12f),
                FillColor = Leaf,
                TrackPicture = Picture.RoundedRect("BarTrack", Rgba.White, 16f),
                FillPicture = Picture.RoundedRect("BarFill", Rgba.White, 16f),
            }, new Placement(offset: new(0f, -30f), size: new(360f, 34f))));
            // Stars 64 wide and 80 apart leave 16 between them, and make a row of 2 * 80 + 64 =
            // 224.
            book.tiers[i] = Stars(page.Entity, "Tiers", new Vector2(0f, -95f), 64f, 80f);
            book.next[i] = Label(page.Entity, "Next", string.Empty, 36f, Calm, new Placement(offset: new(0f, -160f), size: new(400f, 56f)));
        }

        Label(card, "Hint", "Every fruit you deliver counts on its page", 40f, Calm, new Placement(Bottom, offset: new(0f, 60f), size: new(900f, 70f)));
        // Added last, so the book is never on the screen with an empty slot in its arrays.
        screen.Add(book);
        return screen;
    }

    private static SeasonChestOffer BuildSeasonChest(Entity root)
    {
        var screen = ExtrasBuilder.Screen(root, SeasonChestName, "Season chest", out var card, size: new Vector2(900f, 1100f));
        screen.Add<CoversTitle>();
        // On the interface's own object, which stays active, so the offer after a win can count down its wait.
        var offer = root.Add(new SeasonChestOffer { screen = screen });
        // Screen makes the title label, so it is found by name. The offer is already on the root,
        // and the lines from here on fill in its widgets one by one.
        offer.title = card.FindDescendant("Title")!.Get<TextLabel>()!;
        offer.message = Label(card, "Message", string.Empty, 50f, Leaf, new Placement(offset: new(0f, 330f), size: new(820f, 80f)));
        offer.chest = Image(card, "Chest", Picture.Icon("SeasonChestIcon", ExtrasMeshes.Chest, [ArtMaterials.Lit("SeasonChestIcon")]), new Placement(offset: new(0f, 60f), size: new(380f, 380f)), blocks: false).Entity;
        offer.chest.Add<PulsingAlpha>();
        // The item spans y from -40 to 260 and the chest from -130 to 250, so the two overlap when
        // both are shown.
        offer.item = Node(card, "Item").Add(Place(new ModelView { BlocksPointer = false, TurnSpeed = 60f, Tilt = 35f }, new Placement(offset: new(0f, 110f), size: new(360f, 300f))));
        offer.itemName = Label(card, "ItemName", string.Empty, 46f, Ink, new Placement(offset: new(0f, -80f), size: new(820f, 70f)));
        offer.coins = Label(card, "Coins", "+0", 96f, Gold, new Placement(offset: new(40f, -190f), size: new(300f, 120f)), outline: true);
        // A child of the coins label, so it moves and hides with it. The label sits at x = 40 to
        // balance the coin on its left: together they span -198 to 190.
        Image(offer.coins.Entity, "Coin", Picture.Icon("SeasonCoin", ExtrasMeshes.Coin, [ArtMaterials.Lit("SeasonCoin")]), new Placement(offset: new(-190f, 0f), size: new(96f, 96f)), blocks: false);
        var open = ExtrasBuilder.PillButton(card, ChestButtonName, "Open", Go, new Placement(offset: new(0f, -380f), size: new(520f, 160f)), offer.OnButtonChosen);
        open.SubmitWithEnter = true;
        // Kept so the offer can reword its one button; "Label" is the name of the text inside a
        // pill button.
        offer.buttonLabel = open.Entity.FindDescendant("Label")!.Get<TextLabel>()!;
        return offer;
    }

    private static Entity BuildSeasonPage(Entity root)
    {
        var screen = ExtrasBuilder.Screen(root, SeasonPageName, "Season", out var card, size: new Vector2(940f, 1560f), offset: new Vector2(0f, -60f));
        screen.Add<CoversTitle>();
        var page = new SeasonPage
        {
            title = card.FindDescendant("Title")!.Get<TextLabel>()!,
            signs = InterfaceBuilder.SeasonSigns(),
            levelNames = new TextLabel[Season.LEVELS_PER_SEASON],
            levelStars = new StarRow[Season.LEVELS_PER_SEASON],
            levelBackings = new ImageView[Season.LEVELS_PER_SEASON],
        };
        // Starts with no picture; the page holds the season signs to choose from.
        page.sign = Image(card, "Sign", null, new Placement(offset: new(-400f, 680f), size: new(96f, 96f)), blocks: false);
        var goal = Label(card, "Goal", string.Empty, 48f, Leaf, new Placement(offset: new(0f, 560f), size: new(860f, 70f)));
        goal.Entity.Add(new SeasonGoalLabel { label = goal });
        page.progressBar = Node(card, "Bar").Add(Place(new Slider
        {
            Color = Ink.WithAlpha(0.12f),
            FillColor = Gold,
            TrackPicture = Picture.RoundedRect("BarTrack", Rgba.White, 20f),
            FillPicture = Picture.RoundedRect("BarFill", Rgba.White, 20f),
        }, new Placement(offset: new(0f, 480f), size: new(760f, 44f))));

        for (var i = 0; i < Season.LEVELS_PER_SEASON; i++)
        {
            // Integer division picks the column and the remainder the row, five to a column: i = 7
            // gives x = 220 and y = 360 - 300 = 60. This holds ten levels; an eleventh would land
            // at x = 660, outside the card.
            var at = new Vector2(((i / 5) - 0.5f) * 440f, 360f - ((i % 5) * 150f));
            // A sibling of the name and stars, not their parent, so hiding it leaves them showing.
            // It is made before them to lie underneath.
            page.levelBackings[i] = Image(card, "Current" + (i + 1).ToString(CultureInfo.InvariantCulture), Picture.RoundedRect("CurrentLevel", SeasonPage.CurrentBacking, 36f), new Placement(offset: at, size: new(420f, 130f)), blocks: false);
            page.levelNames[i] = Label(card, "Level" + (i + 1).ToString(CultureInfo.InvariantCulture), LevelLabel.TextFor(i), 44f, Ink, new Placement(offset: at + new Vector2(-95f, 0f), size: new(210f, 70f)));
            page.levelNames[i].Align = TextAlign.Left;
            // The row is 2 * 64 + 54 = 182 wide and starts 19 right of the backing's centre, while
            // the name ends at 10, so they stay clear of each other.
            page.levelStars[i] = Stars(card, "Stars" + (i + 1).ToString(CultureInfo.InvariantCulture), at + new Vector2(110f, 0f), 54f, 64f);
        }

        Image(card, "ChestIcon", Picture.Icon("PageChest", ExtrasMeshes.Chest, [ArtMaterials.Lit("PageChest")]), new Placement(offset: new(-370f, -450f), size: new(140f, 140f)), blocks: false);
        page.chestItem = Node(card, "ChestItem").Add(Place(new ModelView { BlocksPointer = false }, new Placement(offset: new(-230f, -450f), size: new(140f, 140f))));
        page.chestText = Label(card, "ChestText", string.Empty, 42f, Ink, new Placement(offset: new(115f, -450f), size: new(520f, 140f)));
        page.chestText.Align = TextAlign.Left;
        // The page's chestOffer is still unset at this point; AddTo sets it before any press can
        // arrive.
        var open = ExtrasBuilder.PillButton(card, ChestButtonName, "Open the chest", Go, new Placement(offset: new(0f, -620f), size: new(560f, 140f)), page.OnOpenChosen);
        page.openButton = open.Entity;
        // The page lives on its own screen, unlike the chest and gift offers, which live on the
        // root.
        screen.Add(page);
        return screen;
    }

    private static DailyGiftOffer BuildDailyGift(Entity root, BonusRounds rounds)
    {
        var screen = ExtrasBuilder.Screen(root, DailyGiftName, "Daily gift", out var card, size: new Vector2(900f, 1200f));
        screen.Add<CoversTitle>();
        // Tiles, amounts and ticks share a zero-based index, so day 1 is at 0.
        var gift = new DailyGiftOffer
        {
            rounds = rounds,
            screen = screen,
            tiles = new ImageView[DailyGift.StreakDays],
            amounts = new TextLabel[DailyGift.StreakDays],
            ticks = new Entity[DailyGift.StreakDays],
        };
        gift.heading = Label(card, "Heading", string.Empty, 56f, Leaf, new Placement(offset: new(0f, 390f), size: new(820f, 80f)));
        var coin = Picture.Icon("GiftCoin", ExtrasMeshes.Coin, [ArtMaterials.Lit("GiftCoin")]);
        var chest = Picture.Icon("GiftChest", ExtrasMeshes.Chest, [ArtMaterials.Lit("GiftChest")]);
        var tick = Picture.FromTexture("Tick", TickIcon);
        for (var i = 0; i < DailyGift.StreakDays; i++)
        {
            // Four days on the first line, three on the second, the week's last one the widest.
            var last = i == DailyGift.StreakDays - 1;
            // The first line stands at x = -300, -100, 100 and 300, the second at -200, 0 and 260.
            // The last tile is 120 wider, so it shifts by half of that, 60, to keep the same gap
            // of 20. The numbers suit a week of seven and need changing with StreakDays.
            var at = i < 4 ? new Vector2((i - 1.5f) * 200f, 170f) : new Vector2((i - 5f) * 200f + (last ? 60f : 0f), -110f);
            var size = last ? new Vector2(300f, 250f) : new Vector2(180f, 250f);
            var tile = Image(card, "Day" + (i + 1).ToString(CultureInfo.InvariantCulture), Picture.RoundedRect("GiftTile", Rgba.White, 34f), DailyGiftOffer.LaterTile, new Placement(offset: at, size: size), blocks: false);
            // On a narrow tile the tick's box begins 44 right of the centre, so the words lean 12
            // to the left; on the wide one it begins at 104 and they can stay centred.
            Label(tile.Entity, "Day", "Day " + (i + 1).ToString(CultureInfo.InvariantCulture), 38f, Ink, new Placement(offset: new(last ? 0f : -12f, 85f), size: new(size.X - 40f, 56f)));
            Image(tile.Entity, "Prize", last ? chest : coin, new Placement(offset: new(0f, 10f), size: new(last ? 120f : 90f, last ? 120f : 90f)), blocks: false);
            // Coins is not read for the last day, so it needs entries only for the days before it.
            gift.amounts[i] = Label(tile.Entity, "Amount", last ? "Chest" : DailyGift.Coins[i].ToString(CultureInfo.InvariantCulture), 44f, Gold, new Placement(offset: new(0f, -80f), size: new(size.X - 10f, 60f)), outline: true);
            gift.ticks[i] = Image(tile.Entity, "Tick", tick, Leaf, new Placement(TopRight, offset: new(-22f, -22f), size: new(48f, 48f)), blocks: false).Entity;
            gift.tiles[i] = tile;
        }

        // Day 7 is written out in the text, so it must follow any change to StreakDays.
        Label(card, "Hint", "Come back each day: the gift grows,\nand day 7 opens the chest room", 38f, Calm, new Placement(offset: new(0f, -280f), size: new(840f, 100f)));
        gift.collect = ExtrasBuilder.PillButton(card, CollectName, "Collect", Go, new Placement(offset: new(0f, -440f), size: new(520f, 160f)), gift.OnCollectChosen);
        gift.collect.SubmitWithEnter = true;
        gift.collectLabel = gift.collect.Entity.FindDescendant("Label")!.Get<TextLabel>()!;
        // On the interface's own object, which stays active: the title's badge follows the day while no screen shows.
        root.Add(gift);
        return gift;
    }

    /// <summary>A note under the objective card in play, for an album tier reached.</summary>
    private static void BuildAlbumToast(Entity inGame)
    {
        // The holder, card, icon and labels all let presses through, so the note does not get in
        // the way of play.
        var holder = Area(inGame, "AlbumToast");
        var card = Image(holder, "Card", Picture.RoundedRect("ToastCard", Cream, 40f), Cream.WithAlpha(0.92f), new Placement(Top, offset: new(0f, -470f), size: new(760f, 120f)), blocks: false);
        var icon = Image(card.Entity, "Icon", null, new Placement(Left, offset: new(70f, 0f), size: new(96f, 96f)), blocks: false);
        // Spans -250 to 210 on the card, between the icon, which ends at -262, and the coins,
        // which begin at 215. A longer text box would run into one of them.
        var text = Label(card.Entity, "Text", string.Empty, 44f, Ink, new Placement(offset: new(-20f, 0f), size: new(460f, 100f)));
        var coins = Label(card.Entity, "Coins", "+0", 56f, Gold, new Placement(Right, offset: new(-90f, 0f), size: new(150f, 90f)), outline: true);
        // Sits on the holder rather than the card, so the card can be hidden while the component's
        // own entity stays active.
        holder.Add(new AlbumToast { card = card, icon = icon, text = text, coins = coins });
    }
}
