/*
 * Builds the chest room, wheel, shop, rate prompt and banner in code and wires their buttons to
 * the components that run them. AddTo is the entry: it makes the shared BonusRounds first, then
 * the screens that take it, then the round buttons that open those screens, and last hands the
 * buttons and badges back to BonusRounds. The win, fail and main menu panels must already be in
 * the UI manager's dictionary. Screen, IconButton, Badge and PillButton are the common pieces;
 * screens are returned hidden and wait for a button to show them.
 */
using System.Globalization;
using System.Numerics;
using Brivel;
using Orchard.Runtime;
using static Orchard.Game.InterfaceKit;

namespace Orchard.Game;

/// <summary>
/// The screens around the levels, on the long-lived interface: the chest room, the fortune wheel and the shop,
/// each reached from a round button on the win and fail panels and closed back with its own button; the rate
/// prompt on the win panel; and the main menu's banner. The shop's store gets a top-level object of its own,
/// since it is kept across loads by itself.
/// </summary>
internal static class ExtrasBuilder
{
    /// <summary>
    /// The row is looked up by this name inside the win and fail panels, so the code that builds
    /// those panels has to use the same name or AddTo throws.
    /// </summary>
    public const string EntryRowName = "ExtraButtons";
    public const string ChestRoomName = "ChestRoom";
    public const string WheelName = "FortuneWheel";
    public const string ShopName = "Shop";
    public const string ChestRoomButtonName = "ChestRoomButton";
    public const string WheelButtonName = "FortuneWheelButton";
    public const string WaitingBadgeName = "Waiting";
    public const string ChestLidName = "ChestButton";
    public const string SpinName = "Spin";
    public const string PrizeName = "Prize";
    public const string CloseName = "Close";

    private static readonly Rgba Gold = Rgba.FromHex("#F2A91F");

    /// <summary>
    /// Card size for screens that pass none of their own to Screen; the fixed offsets in the chest
    /// room and the wheel are measured from the middle of a card this large.
    /// </summary>
    private static readonly Vector2 CardSize = new(940f, 1500f);
    /// <summary>
    /// Shared by the slot and the lid over it, so a closed lid covers its slot exactly.
    /// </summary>
    private static readonly Vector2 ChestTileSize = new(240f, 240f);

    private static readonly Picture ChestTile = Picture.RoundedRect("ChestTile", Rgba.FromHex("#F7DDA8"), 40f);
    private static readonly Picture ChestSlot = Picture.RoundedRect("ChestSlot", Rgba.FromHex("#4A342614"), 40f);

    // Painted once for the whole process, the first time each is shown.
    private static readonly Lazy<TextureData> CloseCross = new(() => WheelPictures.Cross(Cream));
    /// <summary>
    /// Painted from the same colour array that sets the number of sector labels, so the disc and
    /// its labels agree on the number of sectors.
    /// </summary>
    private static readonly Lazy<TextureData> WheelDisc = new(() => WheelPictures.WheelDisc(ExtrasMeshes.SectorColors));
    private static readonly Lazy<TextureData> WheelPointer = new(() => WheelPictures.Pointer(Rgba.FromHex("#E8413A")));

    /// <summary>Adds the screens under <paramref name="interfaceRoot"/> (the interface manager's object) and the store to the scene.</summary>
    public static void AddTo(SceneContent content, Entity interfaceRoot)
    {
        // Checked before anything is added, so a wrong object leaves the scene content untouched.
        var manager = interfaceRoot.Get<UIManager>() ?? throw new ArgumentException("Not the interface's object.", nameof(interfaceRoot));

        // Made before the screens because the chest room's purse and the wheel's prizes both keep
        // a reference to it; its button and badge arrays are filled further down, once the buttons
        // exist.
        var rounds = interfaceRoot.Add(new BonusRounds());
        var chestRoom = BuildChestRoom(interfaceRoot, rounds);
        var wheel = BuildWheel(interfaceRoot, rounds);
        var (shop, store) = ShopBuilder.Build(interfaceRoot);
        content.Add(store);

        // Filled in the order of the loop, so index 0 belongs to the win panel and index 1 to the
        // fail panel in all three lists.
        var chestButtons = new List<Button>();
        var chestBadges = new List<TextLabel>();
        var wheelBadges = new List<Entity>();
        foreach (var panel in (ReadOnlySpan<PanelNames>)[PanelNames.WinPanel, PanelNames.FailPanel])
        {
            // A missing row stops the build here with the panel's name, instead of leaving a panel
            // without its buttons.
            var row = manager.UIPanelsDictionary[panel].UIPanel.FindDescendant(EntryRowName)
                ?? throw new InvalidOperationException($"The {panel} has no row for the extra buttons.");
            // The three buttons stand 230 apart, at -345, -115 and 115; with discs 190 wide that
            // leaves gaps of 40. The chest room opens through the purse's OpenVisit, while the
            // wheel and the shop are just switched on.
            var chestButton = IconButton(row, ChestRoomButtonName, Picture.Icon("ChestIcon", ExtrasMeshes.Chest, [ArtMaterials.Lit("ChestIcon")]), offset: new(-345f, 0f), chestRoom.OpenVisit);
            chestButtons.Add(chestButton);
            // The chest badge is handed on as its label, so its text can be set; the wheel badge
            // further down is handed on as the whole badge object.
            chestBadges.Add(Label(Badge(chestButton.Entity, WaitingBadgeName, Gold), "Text", "!", 40f, Rgba.White, new Placement(size: new(84f, 60f)), outline: true));
            var wheelButton = IconButton(row, WheelButtonName, Picture.Icon("WheelIcon", ExtrasMeshes.Wheel, [ArtMaterials.Lit("WheelIcon")]), offset: new(-115f, 0f), () => wheel.SetActive(true));
            var wheelBadge = Badge(wheelButton.Entity, WaitingBadgeName, Gold);
            Label(wheelBadge, "Text", "!", 48f, Rgba.White, new Placement(size: new(84f, 60f)), outline: true);
            wheelBadges.Add(wheelBadge);
            IconButton(row, "ShopButton", Picture.Icon("BagIcon", ExtrasMeshes.ShoppingBag, [ArtMaterials.Lit("BagIcon")]), offset: new(115f, 0f), () => shop.SetActive(true));
        }

        // Copied into arrays after the loop has run for both panels; buttons added to the lists
        // later would not reach BonusRounds.
        rounds.chestButtons = [.. chestButtons];
        rounds.chestBadges = [.. chestBadges];
        rounds.wheelBadges = [.. wheelBadges];
        (manager.UIPanelsDictionary[PanelNames.WinPanel].UIPanelSetup ?? throw new InvalidOperationException("The win panel has no setup event."))
            .AddListener(rounds.OnLevelWonShown);

        BuildRatePrompt(manager);
        BuildBanner(interfaceRoot, manager);
    }

    /// <summary>
    /// Splits the work between two components on one screen: the ChestRoomManager holds the chests,
    /// keys and prize pictures, and the purse takes the clicks and the key offer. The purse is
    /// returned because the entry buttons open the room through it.
    /// </summary>
    private static ChestRoomPurse BuildChestRoom(Entity root, BonusRounds rounds)
    {
        var coin = Picture.Icon("Coin", ExtrasMeshes.Coin, [ArtMaterials.Lit("Coin")]);
        var room = new ChestRoomManager
        {
            coin = coin,
            yellowKey = Picture.Icon("YellowKey", ExtrasMeshes.GoldKey, [ArtMaterials.Lit("YellowKey")]),
            grayKey = Picture.Icon("GrayKey", ExtrasMeshes.GrayKey, [ArtMaterials.Lit("GrayKey")]),
        };
        // The room is created before its screen because the close button needs its closePanel; the
        // finished screen is then given back to the room as its panel.
        var screen = Screen(root, ChestRoomName, "Chest Room", out var card, room.closePanel);
        screen.Add(room);
        room.panel = screen;
        var purse = new ChestRoomPurse { room = room, rounds = rounds };

        // Read as a prize, not as a balance: the words first, then the coin and its value, then whether it is found.
        Label(card, "TopPrizeCaption", "Top prize", 58f, Ink, new Placement(offset: new(-150f, 545f), size: new(320f, 90f)));
        room.topPrize = Image(card, "TopPrize", coin, new Placement(offset: new(60f, 545f), size: new(96f, 96f)), blocks: false);
        Label(card, "TopPrizeValue", "500", 76f, Gold, new Placement(offset: new(190f, 545f), size: new(180f, 100f)), outline: true);
        // This line and the "Found it!" line below share one spot on the card, so showing both at
        // once would print one over the other.
        room.topPrizeNotDone = Label(card, "TopPrizeNotDone", "still hidden in a chest", 44f, Calm, new Placement(offset: new(0f, 460f), size: new(700f, 70f))).Entity;
        room.topPrizeDone = Label(card, "TopPrizeDone", "Found it!", 48f, Leaf, new Placement(offset: new(0f, 460f), size: new(700f, 70f))).Entity;

        room.keys = new ImageView[3];
        for (var i = 0; i < room.keys.Length; i++)
        {
            // Centres the row on the card: the keys stand at x -130, 0 and 130, which leaves 30
            // between pictures 100 wide.
            room.keys[i] = Image(card, "Key" + (i + 1).ToString(CultureInfo.InvariantCulture), room.yellowKey, new Placement(offset: new((i - 1) * 130f, 360f), size: new(100f, 100f)), blocks: false);
        }

        var chestIcon = Picture.Icon("Chest", ExtrasMeshes.Chest, [ArtMaterials.Lit("Chest")]);
        // Nine chests fill a grid of three columns and three rows, left to right and then
        // downwards.
        room.chests = new ChestRoomManager.Chest[9];
        for (var p = 0; p < room.chests.Length; p++)
        {
            // Chests are numbered from 1 while the array starts at 0. The number is a fresh
            // variable in each pass, so each click listener keeps its own; capturing p instead
            // would give every listener the value 9 once the loop has ended.
            var number = p + 1;
            var cell = Node(card, "Chest" + number.ToString(CultureInfo.InvariantCulture));
            // The remainder picks the column and the quotient the row: p = 5 is column 2, row 1,
            // so x = 270 and y = 140 - 270 = -130. Steps of 270 leave 30 between tiles 240 wide.
            cell.Add(Place(new Widget { BlocksPointer = false }, new Placement(offset: new(((p % 3) - 1) * 270f, 140f - ((p / 3) * 270f)), size: new(250f, 250f))));
            Image(cell, "Slot", ChestSlot, new Placement(size: ChestTileSize), blocks: false);
            var chest = new ChestRoomManager.Chest
            {
                index = number,
                rewardImage = Image(cell, "Reward", coin, new Placement(offset: new(0f, 30f), size: new(120f, 120f)), blocks: false),
                rewardText = Label(cell, "RewardText", "0", 60f, Ink, new Placement(offset: new(0f, -75f), size: new(220f, 70f))),
            };

            // Last, and an opaque tile larger than the prize: the chest's own outline has gaps the value would show through.
            var lid = Image(cell, ChestLidName, ChestTile, new Placement(size: ChestTileSize));
            Image(lid.Entity, "Chest", chestIcon, new Placement(offset: new(0f, 5f), size: new(210f, 210f)), blocks: false);
            chest.chestButton = lid.Entity.Add(new Button());
            // Clicks go to the purse, not straight to the room, and carry the chest's number from
            // 1 to 9.
            chest.chestButton.OnClick.AddListener(() => purse.OnChestClicked(number));
            room.chests[p] = chest;
        }

        // Stands at the same offset as the offer built next, so the two are alternatives for one
        // place under the chests.
        room.SelectKey = Label(card, "SelectKey", "Pick a chest to open it", 58f, Ink, new Placement(offset: new(0f, -590f), size: new(860f, 100f))).Entity;
        var offer = Node(card, "RewardedThanks");
        offer.Add(Place(new Widget { BlocksPointer = false }, new Placement(offset: new(0f, -590f), size: new(860f, 260f))));
        purse.outOfKeys = Label(offer, "OutOfKeys", "Out of keys!", 52f, Ink, new Placement(offset: new(0f, 70f), size: new(840f, 80f)));
        var getKeys = PillButton(offer, "GetKeys", "Get 3 keys", Go, new Placement(offset: new(-90f, -45f), size: new(420f, 130f)), purse.OnGetKeysChosen);
        purse.getKeys = getKeys.Entity;
        // A child of the button, so hiding the button hides the price as well. Its offset of 330
        // lies beyond the button's half width of 210, which puts the price to the right of the
        // green pill.
        purse.priceLabel = Label(getKeys.Entity, "Price", ChestRoomPurse.KeysPrice.ToString(CultureInfo.InvariantCulture), 60f, ShopCard.PriceColor, new Placement(offset: new(330f, 0f), size: new(140f, 80f)), outline: true);
        Image(purse.priceLabel.Entity, "Coin", coin, new Placement(offset: new(-100f, 0f), size: new(60f, 60f)), blocks: false);
        purse.refusal = getKeys.Entity.Add(new Shake { widget = getKeys.Entity.Get<Widget>()! });
        room.RewardedThanks = offer;
        // The offer starts hidden, leaving the prompt to pick a chest as the text in that place.
        offer.SetActive(false);
        screen.Add(purse);
        return purse;
    }

    private static Entity BuildWheel(Entity root, BonusRounds rounds)
    {
        var wheel = new FortuneWheelManager();
        var screen = Screen(root, WheelName, "Fortune Wheel", out var card);
        screen.Add(wheel);

        // The disc takes presses so a flick across it can spin it.
        var disc = Image(card, "Wheel", Picture.FromTexture("WheelDisc", WheelDisc), new Placement(offset: new(0f, 60f), size: new(760f, 760f)));
        wheel.Circle = disc.Entity;
        // One label for each sector colour; adding a colour adds a label without a change here.
        var labels = new TextLabel[ExtrasMeshes.SectorColors.Length];
        for (var k = 0; k < labels.Length; k++)
        {
            // No offset is given, so all labels are made at the disc's middle; being its children,
            // they turn with it. WheelLabels receives the disc and the labels below.
            labels[k] = Label(disc.Entity, "Sector" + (k + 1).ToString(CultureInfo.InvariantCulture), "0", 64f, Rgba.White, new Placement(size: new(150f, 90f)), outline: true);
        }

        screen.Add(new WheelLabels { disc = disc, labels = labels });
        // A child of the card and not of the disc, so it stays still while the wheel turns. The
        // disc's top edge is at 60 + 380 = 440 and the pointer reaches from 415 to 525, so it
        // overlaps the rim by 25.
        Image(card, "Pointer", Picture.FromTexture("WheelPointer", WheelPointer), new Placement(offset: new(0f, 470f), size: new(110f, 110f)), blocks: false);
        // Shares the disc's centre but hangs on the card after it, so the prize is drawn upright
        // over the wheel.
        var prize = Label(card, PrizeName, "+0", 150f, Gold, new Placement(offset: new(0f, 60f), size: new(500f, 180f)), outline: true);
        // Occupies the place of the spin button; WheelPrizes is given both, as waitNote and
        // spinButton, so a change to one position needs the same change to the other.
        var note = Label(card, "NoSpin", "Win a level to spin again", 56f, Calm, new Placement(offset: new(0f, -520f), size: new(860f, 100f))).Entity;
        wheel.TurnButton = SpinButton(card, wheel);
        var prizes = new WheelPrizes { wheel = wheel, rounds = rounds, labels = labels, spinButton = wheel.TurnButton.Entity, waitNote = note, prizeLabel = prize };
        wheel.TurnButton.OnClick.AddListener(prizes.OnSpinChosen);
        // Both directions lead to the same button, so a flick either way counts as pressing Spin.
        disc.Entity.Add(new ButtonSwipeTrigger { leftSwipeEvent = wheel.TurnButton, rightSwipeEvent = wheel.TurnButton });
        screen.Add(prizes);
        return screen;
    }

    /// <summary>
    /// The wheel tints its button's own picture white, half see-through while it spins, so that picture is a white
    /// rim round the green face; the face and its label fade with the button.
    /// </summary>
    private static Button SpinButton(Entity card, FortuneWheelManager wheel)
    {
        var size = new Vector2(440f, 160f);
        // A corner radius of half the height, 80 here, rounds the ends into full half circles.
        var rim = Image(card, SpinName, Picture.RoundedRect("SpinRim", Rgba.White, size.Y / 2f), new Placement(offset: new(0f, -520f), size: size));
        var button = rim.Entity.Add(new Button { SubmitWithEnter = true });
        // Taking 24 off each dimension gives a face of 416 by 136, which leaves 12 of the white
        // rim visible on every side.
        var faceSize = size - new Vector2(24f, 24f);
        var face = Image(rim.Entity, "Face", Picture.RoundedRect("SpinFace", Go, faceSize.Y / 2f), new Placement(size: faceSize), blocks: false);
        var label = Label(rim.Entity, "Label", "Spin", size.Y * 0.45f, Rgba.White, new Placement(size: faceSize - new Vector2(30f, 10f)), outline: true);
        rim.Entity.Add(new FadesWithButton { button = button, images = [face], labels = [label] });
        return button;
    }

    /// <summary>
    /// A small card under the win panel's buttons, clear of the settings in the corner; the panel's opening decides
    /// whether it shows. A notice takes its place for a moment when the store page cannot be opened.
    /// </summary>
    private static void BuildRatePrompt(UIManager manager)
    {
        var winPanel = manager.UIPanelsDictionary[PanelNames.WinPanel];
        var prompt = Image(winPanel.UIPanel, "RateUs", Picture.RoundedRect("RateCard", Cream, 48f), new Placement(Bottom, offset: new(0f, 215f), size: new(900f, 300f)));
        var rateUs = prompt.Entity.Add(new RateUs { RateUsPanel = prompt.Entity });
        // Placed at the prompt's own offset because it takes over that spot; it lets presses
        // through, so it cannot block what lies beneath.
        var notice = Image(winPanel.UIPanel, "RateFailed", Picture.RoundedRect("NoticeCard", new Rgba(0.12f, 0.09f, 0.06f, 0.8f), 40f), new Placement(Bottom, offset: new(0f, 215f), size: new(900f, 150f)), blocks: false);
        Label(notice.Entity, "Text", "Could not open the store. Please try later.", 48f, Rgba.White, new Placement(size: new(860f, 120f)));
        notice.Entity.SetActive(false);
        // Sits on a node of its own and not on the card, so hiding the prompt does not switch off
        // the component that reacts to the win panel's opening and holds the failure notice.
        var asker = Node(winPanel.UIPanel, "RatePrompt").Add(new RatePrompt { rateUs = rateUs, failureNotice = notice.Entity });
        Label(prompt.Entity, "Question", "Enjoying Orchard?", 66f, Ink, new Placement(offset: new(0f, 75f), size: new(840f, 90f)));
        PillButton(prompt.Entity, "RateNow", "Rate now", Go, new Placement(offset: new(-200f, -60f), size: new(380f, 125f)), asker.OnRateNowChosen);
        // The back action presses Later, so leaving by back takes the same path as declining.
        PillButton(prompt.Entity, "Later", "Later", Calm, new Placement(offset: new(200f, -60f), size: new(380f, 125f)), rateUs.closePanel).ClickedByBack = true;
        prompt.Entity.SetActive(false);
        (winPanel.UIPanelSetup ?? throw new InvalidOperationException("The win panel has no setup event.")).AddListener(asker.OnLevelWonShown);
    }

    private static void BuildBanner(Entity root, UIManager manager)
    {
        var menu = manager.UIPanelsDictionary[PanelNames.MainMenu].UIPanel;
        // Begins as a hidden view with a one-pixel texture, and lets presses through to the menu.
        var banner = Node(menu, "Banner").Add(Place(new RawImageView { BlocksPointer = false, Texture = new TextureData(1, 1) }, new Placement(Bottom, offset: new(0f, 190f), size: new(960f, 240f))));
        banner.Entity.SetActive(false);

        // The loader hangs on the interface root, away from the banner, because a component on the
        // banner would be inactive together with it.
        var loaderEntity = Node(root, "BannerLoader");
        var loader = loaderEntity.Add(new ImageLoader());
        loaderEntity.Add(new BannerLoader { banner = banner, loader = loader });
    }

    /// <summary>
    /// A full-screen screen, hidden: a dim backdrop that takes every press, a card with a title and a close button
    /// that runs <paramref name="onClose"/>, or hides the screen when there is none.
    /// </summary>
    internal static Entity Screen(Entity root, string name, string title, out Entity card, Action? onClose = null, Vector2? size = null, Vector2? offset = null)
    {
        // Without a size the card is 940 by 1500, and the title below then lands at 750 - 100 =
        // 650 above the middle; a different height moves the title with the top edge.
        var cardSize = size ?? CardSize;
        var screen = Area(root, name);
        Dim(screen, 0.55f);
        card = Image(screen, "Card", Picture.RoundedRect("Card", Cream, 64f), new Placement(offset: offset ?? new(0f, -20f), size: cardSize)).Entity;
        Label(card, "Title", title, 96f, Ink, new Placement(offset: new(0f, (cardSize.Y / 2f) - 100f), size: new(760f, 130f)));

        var close = Image(card, CloseName, Picture.Circle("CloseDisc", Ink), new Placement(TopRight, offset: new(-75f, -75f), size: new(110f, 110f)));
        // A given onClose replaces the default and does not add to it, so that action has to hide
        // the screen itself. The back action presses this button too.
        close.Entity.Add(new Button { ClickedByBack = true }).OnClick.AddListener(onClose ?? (() => screen.SetActive(false)));
        Image(close.Entity, "Cross", Picture.FromTexture("CloseCross", CloseCross), new Placement(size: new(70f, 70f)), blocks: false);

        // Hidden before it is returned, so callers fill the card and add their components while
        // the screen is inactive.
        screen.SetActive(false);
        return screen;
    }

    internal static Button IconButton(Entity parent, string name, Picture icon, Vector2 offset, Action onClick)
    {
        // The disc takes the press and the icon on it does not block, so a tap on the picture
        // still reaches the button.
        var disc = Image(parent, name, Picture.Circle(name + "Disc", Cream), new Placement(offset: offset, size: new(190f, 190f)));
        var button = disc.Entity.Add(new Button());
        button.OnClick.AddListener(onClick);
        var image = Image(disc.Entity, "Icon", icon, new Placement(size: new(140f, 140f)), blocks: false);
        // The icon is a separate picture on top of the button's own, so it has to be listed here
        // to fade along with it.
        disc.Entity.Add(new FadesWithButton { button = button, images = [image] });
        return button;
    }

    /// <summary>A small round badge at the top right of a round button.</summary>
    internal static Entity Badge(Entity button, string name, Rgba color) =>
        Image(button, name, Picture.Circle(name + "Badge", color), new Placement(offset: new(68f, 68f), size: new(84f, 84f)), blocks: false).Entity;

    /// <summary>
    /// Sizes everything from the placement's height, so at must carry a real size: 420 by 130 gives
    /// a corner radius of 65, a font size of 58.5 and a label area of 390 by 110.
    /// </summary>
    internal static Button PillButton(Entity parent, string name, string text, Rgba color, Placement at, Action onClick)
    {
        var image = Image(parent, name, Picture.RoundedRect(name + "Button", color, at.Size.Y / 2f), at);
        var button = image.Entity.Add(new Button());
        button.OnClick.AddListener(onClick);
        Label(image.Entity, "Label", text, at.Size.Y * 0.45f, Rgba.White, new Placement(size: at.Size - new Vector2(30f, 20f)), outline: true);
        return button;
    }
}
