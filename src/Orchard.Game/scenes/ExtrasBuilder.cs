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
    public const string EntryRowName = "ExtraButtons";

    private static readonly Rgba Calm = Rgba.FromHex("#9AA3AD");
    private static readonly Rgba Gold = Rgba.FromHex("#F2A91F");

    private static readonly Vector2 CardSize = new(940f, 1500f);
    private static readonly Vector2 ChestTileSize = new(240f, 240f);

    private static readonly Picture ChestTile = Picture.RoundedRect("ChestTile", Rgba.FromHex("#F7DDA8"), 40f);
    private static readonly Picture ChestSlot = Picture.RoundedRect("ChestSlot", Rgba.FromHex("#4A342614"), 40f);

    // Painted once for the whole process, the first time each is shown.
    private static readonly Lazy<TextureData> CloseCross = new(() => WheelPictures.Cross(Cream));
    private static readonly Lazy<TextureData> WheelDisc = new(() => WheelPictures.WheelDisc(ExtrasMeshes.SectorColors));
    private static readonly Lazy<TextureData> WheelPointer = new(() => WheelPictures.Pointer(Rgba.FromHex("#E8413A")));

    /// <summary>Adds the screens under <paramref name="interfaceRoot"/> (the interface manager's object) and the store to the scene.</summary>
    public static void AddTo(SceneContent content, Entity interfaceRoot)
    {
        var manager = interfaceRoot.Get<UIManager>() ?? throw new ArgumentException("Not the interface's object.", nameof(interfaceRoot));

        var chestRoom = BuildChestRoom(interfaceRoot);
        var wheel = BuildWheel(interfaceRoot);
        var (shop, store) = BuildShop(interfaceRoot);
        content.Add(store);

        foreach (var panel in (ReadOnlySpan<PanelNames>)[PanelNames.WinPanel, PanelNames.FailPanel])
        {
            var row = manager.UIPanelsDictionary[panel].UIPanel.FindDescendant(EntryRowName)
                ?? throw new InvalidOperationException($"The {panel} has no row for the extra buttons.");
            IconButton(row, "ChestRoomButton", Picture.Icon("ChestIcon", ExtrasMeshes.Chest, [ArtMaterials.Lit("ChestIcon")]), new(-300f, 0f), chestRoom.OpenPanel);
            IconButton(row, "FortuneWheelButton", Picture.Icon("WheelIcon", ExtrasMeshes.Wheel, [ArtMaterials.Lit("WheelIcon")]), new(0f, 0f), () => wheel.SetActive(true));
            IconButton(row, "ShopButton", Picture.Icon("BagIcon", ExtrasMeshes.ShoppingBag, [ArtMaterials.Lit("BagIcon")]), new(300f, 0f), () => shop.SetActive(true));
        }

        BuildRatePrompt(manager);
        BuildBanner(interfaceRoot, manager);
    }

    private static ChestRoomManager BuildChestRoom(Entity root)
    {
        var coin = Picture.Icon("Coin", ExtrasMeshes.Coin, [ArtMaterials.Lit("Coin")]);
        var room = new ChestRoomManager
        {
            coin = coin,
            yellowKey = Picture.Icon("YellowKey", ExtrasMeshes.GoldKey, [ArtMaterials.Lit("YellowKey")]),
            grayKey = Picture.Icon("GrayKey", ExtrasMeshes.GrayKey, [ArtMaterials.Lit("GrayKey")]),
        };
        var screen = Screen(root, "ChestRoom", "Chest Room", out var card, room.closePanel);
        screen.Add(room);
        room.panel = screen;

        room.topPrize = Image(card, "TopPrize", coin, new(-300f, 500f), new(120f, 120f), blocks: false);
        Label(card, "TopPrizeValue", "500", 84f, Gold, new(-150f, 500f), new(200f, 110f), outline: true);
        room.topPrizeNotDone = Label(card, "TopPrizeNotDone", "Find the top prize!", 50f, Ink, new(160f, 500f), new(460f, 90f)).Entity;
        room.topPrizeDone = Label(card, "TopPrizeDone", "Top prize found!", 50f, Leaf, new(160f, 500f), new(460f, 90f)).Entity;

        room.keys = new ImageView[3];
        for (var i = 0; i < room.keys.Length; i++)
        {
            room.keys[i] = Image(card, "Key" + (i + 1).ToString(CultureInfo.InvariantCulture), room.yellowKey, new((i - 1) * 130f, 370f), new(110f, 110f), blocks: false);
        }

        var chestIcon = Picture.Icon("Chest", ExtrasMeshes.Chest, [ArtMaterials.Lit("Chest")]);
        room.chests = new ChestRoomManager.Chest[9];
        for (var p = 0; p < room.chests.Length; p++)
        {
            var number = p + 1;
            var cell = Node(card, "Chest" + number.ToString(CultureInfo.InvariantCulture));
            cell.Add(Place(new Widget { BlocksPointer = false }, Middle, new(((p % 3) - 1) * 270f, 150f - ((p / 3) * 270f)), new(250f, 250f)));
            Image(cell, "Slot", ChestSlot, Vector2.Zero, ChestTileSize, blocks: false);
            var chest = new ChestRoomManager.Chest
            {
                index = number,
                rewardImage = Image(cell, "Reward", coin, new(0f, 30f), new(120f, 120f), blocks: false),
                rewardText = Label(cell, "RewardText", "0", 60f, Ink, new(0f, -75f), new(220f, 70f)),
            };

            // Last, and an opaque tile larger than the prize: the chest's own outline has gaps the value would show through.
            var lid = Image(cell, "ChestButton", ChestTile, Vector2.Zero, ChestTileSize);
            Image(lid.Entity, "Chest", chestIcon, new(0f, 5f), new(210f, 210f), blocks: false);
            chest.chestButton = lid.Entity.Add(new Button());
            chest.chestButton.OnClick.AddListener(() => room.ChestOnClick(number));
            room.chests[p] = chest;
        }

        room.SelectKey = Label(card, "SelectKey", "Pick a chest to open it", 58f, Ink, new(0f, -590f), new(860f, 100f)).Entity;
        var offer = Node(card, "RewardedThanks");
        offer.Add(Place(new Widget { BlocksPointer = false }, Middle, new(0f, -590f), new(860f, 160f)));
        Label(offer, "OutOfKeys", "Out of keys!", 54f, Ink, new(-220f, 0f), new(400f, 100f));
        PillButton(offer, "GetKeys", "Get 3 keys", Go, new(200f, 0f), new(420f, 140f), room.rewardedOnClick);
        room.RewardedThanks = offer;
        offer.SetActive(false);
        return room;
    }

    private static Entity BuildWheel(Entity root)
    {
        var wheel = new FortuneWheelManager();
        var screen = Screen(root, "FortuneWheel", "Fortune Wheel", out var card);
        screen.Add(wheel);

        var disc = Image(card, "Wheel", Picture.FromTexture("WheelDisc", WheelDisc), new(0f, 60f), new(760f, 760f), blocks: false);
        wheel.Circle = disc.Entity;
        var labels = new TextLabel[ExtrasMeshes.SectorColors.Length];
        for (var k = 0; k < labels.Length; k++)
        {
            labels[k] = Label(disc.Entity, "Sector" + (k + 1).ToString(CultureInfo.InvariantCulture), (k + 1).ToString(CultureInfo.InvariantCulture), 76f, Rgba.White, Vector2.Zero, new(120f, 100f), outline: true);
        }

        screen.Add(new WheelLabels { disc = disc, labels = labels });
        Image(card, "Pointer", Picture.FromTexture("WheelPointer", WheelPointer), new(0f, 470f), new(110f, 110f), blocks: false);
        wheel.TurnButton = SpinButton(card, wheel);
        return screen;
    }

    /// <summary>
    /// The wheel tints its button's own picture white, half see-through while it spins, so that picture is a white
    /// rim round the green face; the face and its label fade with the button.
    /// </summary>
    private static Button SpinButton(Entity card, FortuneWheelManager wheel)
    {
        var size = new Vector2(440f, 160f);
        var rim = Image(card, "Spin", Picture.RoundedRect("SpinRim", Rgba.White, size.Y / 2f), new(0f, -520f), size);
        var button = rim.Entity.Add(new Button());
        button.OnClick.AddListener(wheel.TurnWheel);
        var faceSize = size - new Vector2(24f, 24f);
        var face = Image(rim.Entity, "Face", Picture.RoundedRect("SpinFace", Go, faceSize.Y / 2f), Vector2.Zero, faceSize, blocks: false);
        var label = Label(rim.Entity, "Label", "Spin", size.Y * 0.45f, Rgba.White, Vector2.Zero, faceSize - new Vector2(30f, 10f), outline: true);
        rim.Entity.Add(new FadesWithButton { button = button, images = [face], labels = [label] });
        return button;
    }

    private static (Entity Screen, Entity Store) BuildShop(Entity root)
    {
        var storeEntity = new Entity("ShopStore");
        var store = storeEntity.Add(new JsonDataManager());
        var screen = Screen(root, "Shop", "Shop", out var card);

        var coin = Picture.Icon("Coin", ExtrasMeshes.Coin, [ArtMaterials.Lit("ShopCoin")]);
        var articles = ShopCatalogue.Articles;
        for (var i = 0; i < articles.Count; i++)
        {
            var article = articles[i];
            // The store tints the item's image by its state in pure blue or green: a frame round a white card
            // shows that state without drowning the title and price.
            var cellImage = Image(card, article.Id, Picture.RoundedRect("ShopFrame", Rgba.White, 44f), new(((i % 3) - 1) * 290f, 380f - ((i / 3) * 370f)), new(270f, 340f));
            var cell = cellImage.Entity;
            var face = Image(cell, "Card", Picture.RoundedRect("ShopCard", Rgba.White, 32f), Vector2.Zero, new(246f, 316f), blocks: false);
            cell.Add(new Button { TargetGraphic = face }).OnClick.AddListener(() => store.UnlockItem(article.Id));
            Image(cell, "Icon", article.Icon(), new(0f, 45f), new(190f, 190f), blocks: false);
            Label(cell, "Title", article.Title, 46f, Ink, new(0f, -80f), new(240f, 60f));
            var cost = Label(cell, "Cost", "0", 52f, Gold, new(25f, -135f), new(170f, 60f), outline: true);
            Image(cost.Entity, "Coin", coin, new(-110f, 0f), new(56f, 56f), blocks: false);

            var view = cell.Add(new UIItem { image = cellImage, costText = cost });
            store.uiItems.Add(new Item(article.Id, article.Cost, false, false), view);
        }

        return (screen, storeEntity);
    }

    /// <summary>A small card at the top of the win panel; the panel's opening decides whether it shows.</summary>
    private static void BuildRatePrompt(UIManager manager)
    {
        var winPanel = manager.UIPanelsDictionary[PanelNames.WinPanel];
        var prompt = Image(winPanel.UIPanel, "RateUs", Picture.RoundedRect("RateCard", Cream, 48f), Rgba.White, Top, new(0f, -250f), new(900f, 330f));
        var rateUs = prompt.Entity.Add(new RateUs { RateUsPanel = prompt.Entity });
        var asker = prompt.Entity.Add(new RatePrompt { rateUs = rateUs });
        Label(prompt.Entity, "Question", "Enjoying Orchard?", 70f, Ink, new(0f, 80f), new(840f, 100f));
        PillButton(prompt.Entity, "RateNow", "Rate now", Go, new(-200f, -70f), new(380f, 130f), asker.OnRateNowChosen);
        PillButton(prompt.Entity, "Later", "Later", Calm, new(200f, -70f), new(380f, 130f), rateUs.closePanel);
        prompt.Entity.SetActive(false);
        (winPanel.UIPanelSetup ?? throw new InvalidOperationException("The win panel has no setup event.")).AddListener(asker.OnLevelWonShown);
    }

    private static void BuildBanner(Entity root, UIManager manager)
    {
        var menu = manager.UIPanelsDictionary[PanelNames.MainMenu].UIPanel;
        var banner = Node(menu, "Banner").Add(Place(new RawImageView { BlocksPointer = false, Texture = new TextureData(1, 1) }, Bottom, new(0f, 190f), new(960f, 240f)));
        banner.Entity.SetActive(false);

        var loaderEntity = Node(root, "BannerLoader");
        var loader = loaderEntity.Add(new ImageLoader());
        loaderEntity.Add(new BannerLoader { banner = banner, loader = loader });
    }

    /// <summary>
    /// A full-screen screen, hidden: a dim backdrop that takes every press, a card with a title and a close button
    /// that runs <paramref name="onClose"/>, or hides the screen when there is none.
    /// </summary>
    private static Entity Screen(Entity root, string name, string title, out Entity card, Action? onClose = null)
    {
        var screen = Node(root, name);
        screen.Add(new Widget { BlocksPointer = false }).Stretch();
        Image(screen, "Dim", Picture.RoundedRect("Dim", new Rgba(0f, 0f, 0f, 0.55f), 0f), Vector2.Zero, Vector2.Zero).Stretch();
        card = Image(screen, "Card", Picture.RoundedRect("Card", Cream, 64f), new(0f, -20f), CardSize).Entity;
        Label(card, "Title", title, 96f, Ink, new(0f, 650f), new(760f, 130f));

        var close = Image(card, "Close", Picture.Circle("CloseDisc", Ink), Rgba.White, Vector2.One, new(-75f, -75f), new(110f, 110f));
        close.Entity.Add(new Button()).OnClick.AddListener(onClose ?? (() => screen.SetActive(false)));
        Image(close.Entity, "Cross", Picture.FromTexture("CloseCross", CloseCross), Vector2.Zero, new(70f, 70f), blocks: false);

        screen.SetActive(false);
        return screen;
    }

    private static void IconButton(Entity parent, string name, Picture icon, Vector2 offset, Action onClick)
    {
        var disc = Image(parent, name, Picture.Circle(name + "Disc", Cream), offset, new(190f, 190f));
        disc.Entity.Add(new Button()).OnClick.AddListener(onClick);
        Image(disc.Entity, "Icon", icon, Vector2.Zero, new(140f, 140f), blocks: false);
    }

    private static Button PillButton(Entity parent, string name, string text, Rgba color, Vector2 offset, Vector2 size, Action onClick)
    {
        var image = Image(parent, name, Picture.RoundedRect(name + "Button", color, size.Y / 2f), offset, size);
        var button = image.Entity.Add(new Button());
        button.OnClick.AddListener(onClick);
        Label(image.Entity, "Label", text, size.Y * 0.45f, Rgba.White, Vector2.Zero, size - new Vector2(30f, 20f), outline: true);
        return button;
    }
}
