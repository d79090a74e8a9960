using System.Numerics;
using Orchard.Runtime;
using static Orchard.Game.InterfaceKit;

namespace Orchard.Game;

/// <summary>
/// The long-lived interface and the analytics adapters it reports through. They sit in the start-up scene so
/// the app-events service has finished initialising before the first level start is reported.
/// </summary>
internal static class InterfaceBuilder
{
    private static readonly Rgba Retry = Rgba.FromHex("#FF8B3D");
    private static readonly Rgba Gold = Rgba.FromHex("#FFC233");
    private static readonly Rgba MenuBacking = new(0.12f, 0.09f, 0.06f, 0.32f);
    private static readonly Rgba ToggleOnCard = Rgba.FromHex("#EFE3C8");

    // Painted once for the whole process, each the first time it is shown.
    private static readonly Lazy<TextureData> OffIcon = new(InterfaceIcons.OffOverlay);
    private static readonly Lazy<TextureData> ClockIcon = new(InterfaceIcons.Clock);
    private static readonly Lazy<TextureData> TapIcon = new(InterfaceIcons.Tap);
    private static readonly Lazy<TextureData> SpeakerIcon = new(InterfaceIcons.Speaker);
    private static readonly Lazy<TextureData> PhoneIcon = new(InterfaceIcons.Phone);
    private static readonly Lazy<TextureData> PointerIcon = new(InterfaceIcons.Pointer);
    private static readonly Lazy<TextureData>[] SeasonSignIcons =
        [.. Enum.GetValues<SeasonName>().Select(season => new Lazy<TextureData>(() => InterfaceIcons.SeasonSign(season)))];

    /// <summary>Adds the interface and the analytics; returns the win panel's count of the level's coins.</summary>
    public static CountingLabel AddTo(SceneContent content)
    {
        var ui = content.Add(BuildInterface(out var winCoins));
        ExtrasBuilder.AddTo(content, ui);
        ProgressBuilder.AddTo(ui);

        // Last, so the balance shows over every panel and screen.
        BuildBalanceBar(ui);
        content.Add(BuildAnalytics());
        return winCoins;
    }

    internal static Entity BuildAnalytics()
    {
        var analytics = new Entity("Analytics");
        analytics.Add<ProgressionAnalyticsManager>();
        analytics.Add<AppEventsManager>();
        return analytics;
    }

    /// <summary>The manager's object: the interface camera, the canvas and the four panels beneath it.</summary>
    internal static Entity BuildInterface(out CountingLabel winCoins)
    {
        var root = new Entity(nameof(UIManager)) { Layer = Layers.Interface };
        var manager = root.Add<UIManager>();

        var cameraEntity = Node(root, "UICamera");
        cameraEntity.Tag = Tags.UI_CAMERA;
        var camera = cameraEntity.Add(new Camera { Orthographic = true, CullingMask = Layers.Mask(Layers.Interface), Background = Rgba.Clear });
        root.Add(new Canvas { InterfaceCamera = camera });

        manager.onSprite = Picture.Circle("ToggleOn", Rgba.Clear);
        manager.offSprite = Picture.FromTexture("ToggleOff", OffIcon);

        AddPanel(manager, PanelNames.MainMenu, BuildMainMenu(root, manager, out var hint), manager.OnMainMenuSceneCanvasOpened);
        manager.UIPanelsDictionary[PanelNames.MainMenu].UIPanelSetup!.AddListener(() => hint.Text = PlayHint(root.World.Input.TouchScreen));
        AddPanel(manager, PanelNames.InGame, BuildInGame(root, manager), manager.OnGameSceneCanvasOpened);
        // Going on pays the level's coins into the purse; a retry starts its count again.
        winCoins = AddResultPanel(manager, root, PanelNames.WinPanel, "Level complete!", null, Gold, "Next", Go, static () => CoinPurse.Instance.AdvanceLevel())!;
        AddResultPanel(manager, root, PanelNames.FailPanel, "Time's up!", ClockIcon, Retry, "Retry", Retry, static () => EventCenter.Instance.OnLevelFailed());
        BuildPauseMenu(root);

        // Over the panels: a new season's level opens with its banner over the title.
        var banner = BuildSeasonBanner(root);
        manager.UIPanelsDictionary[PanelNames.MainMenu].UIPanelSetup!.AddListener(banner.LevelOpened);
        manager.UIPanelsDictionary[PanelNames.InGame].UIPanelSetup!.AddListener(banner.PlayStarted);
        return root;
    }

    /// <summary>The ribbon that greets a new season: its sign, its name and which of the levels it holds. Hidden until then.</summary>
    internal static SeasonBanner BuildSeasonBanner(Entity root)
    {
        var node = Area(root, "SeasonBanner");
        var ribbon = Image(node, "Ribbon", Picture.RoundedRect("SeasonRibbon", Rgba.White, 70f), new Placement(offset: new(0f, 10f), size: new(880f, 250f)), blocks: false);
        var sign = Image(ribbon.Entity, "Sign", null, new Placement(Left, offset: new(140f, 0f), size: new(170f, 170f)), blocks: false);
        var title = Label(ribbon.Entity, "Season", "Spring", 124f, Rgba.White, new Placement(offset: new(85f, 30f), size: new(620f, 150f)), outline: true);
        var subtitle = Label(ribbon.Entity, "Levels", string.Empty, 48f, Cream, new Placement(offset: new(85f, -78f), size: new(620f, 70f)));
        node.SetActive(false);
        return node.Add(new SeasonBanner { ribbon = ribbon, sign = sign, title = title, subtitle = subtitle, signs = SeasonSigns() });
    }

    /// <summary>Each season's sign, by <see cref="SeasonName"/>: the banner and the season's page show the same ones.</summary>
    internal static Picture[] SeasonSigns() =>
        [.. Enum.GetValues<SeasonName>().Select(season => Picture.FromTexture(season + "Sign", SeasonSignIcons[(int)season]))];

    /// <summary>The purse at the top left of every screen, and the coins that fly into it.</summary>
    internal static BalanceBar BuildBalanceBar(Entity root)
    {
        var node = Area(root, "Balance");
        var coin = Picture.Icon("BalanceCoin", ExtrasMeshes.Coin, [ArtMaterials.Lit("BalanceCoin")]);
        var pill = Image(node, "Pill", Picture.RoundedRect("BalancePill", new Rgba(0.12f, 0.09f, 0.06f, 0.55f), 55f), new Placement(TopLeft, offset: new(180f, -105f), size: new(300f, 110f)), blocks: false);
        var icon = Image(pill.Entity, "Coin", coin, new Placement(Left, offset: new(62f, 0f), size: new(92f, 92f)), blocks: false);
        var text = Label(pill.Entity, "Amount", "0", 68f, Rgba.White, new Placement(offset: new(50f, 0f), size: new(190f, 100f)), outline: true);
        var counter = text.Entity.Add(new CountingLabel { label = text });

        var flying = Area(node, "FlyingCoins");
        var flyers = new ImageView[3];
        for (var i = 0; i < flyers.Length; i++)
        {
            flyers[i] = Image(flying, "Coin", coin, new Placement(BottomLeft, offset: Vector2.Zero, size: new(84f, 84f)), blocks: false);
            flyers[i].Entity.SetActive(false);
        }

        return node.Add(new BalanceBar { balance = counter, coin = icon, flyers = flyers });
    }

    private static void AddLevelLabel(Entity parent, string name, float fontSize, Rgba color, Placement at, bool outline, LevelLabelText text = LevelLabelText.SeasonAndLevel)
    {
        var label = Label(parent, name, LevelLabel.TextFor(0, text), fontSize, color, at, outline);
        label.Entity.Add(new LevelLabel { label = label, text = text });
    }

    /// <summary>How the title says to start: a touch screen is tapped, a desktop clicked or keyed.</summary>
    internal static string PlayHint(bool touchScreen) => touchScreen ? "Tap to play" : "Click or press Enter to play";

    private static Entity BuildMainMenu(Entity root, UIManager manager, out TextLabel playHint)
    {
        var panel = Panel(root, PanelNames.MainMenu);

        // Soft backings keep the words readable over whatever the level puts behind them: trees, a wall corner.
        Image(panel, "TitleBacking", Picture.RoundedRect("MenuBacking", MenuBacking, 90f), new Placement(Top, offset: new(0f, -510f), size: new(940f, 470f)), blocks: false);
        Image(panel, "TapBacking", Picture.RoundedRect("MenuBacking", MenuBacking, 90f), new Placement(Bottom, offset: new(0f, 515f), size: new(940f, 360f)), blocks: false);
        Label(panel, "Title", "Orchard", 190f, Cream, new Placement(Top, offset: new(0f, -390f), size: new(1000f, 230f)), outline: true);
        Label(panel, "Tagline", "Gather the fruit, fill the basket", 58f, Cream, new Placement(Top, offset: new(0f, -560f), size: new(1000f, 90f)), outline: true);
        AddLevelLabel(panel, "Level", 84f, Gold, new Placement(Top, offset: new(0f, -680f), size: new(920f, 120f)), outline: true);

        var tapIcon = Image(panel, "TapIcon", Picture.FromTexture("Tap", TapIcon), Cream, new Placement(Bottom, offset: new(0f, 600f), size: new(180f, 180f)));
        tapIcon.Entity.Add<PulsingAlpha>();
        var hint = Label(panel, "TapToPlay", PlayHint(touchScreen: false), 84f, Cream, new Placement(Bottom, offset: new(0f, 420f), size: new(1000f, 150f)), outline: true);
        hint.Entity.Add<PulsingAlpha>();

        // The keys' way in: a press anywhere on the field starts play, so the pointer passes through this one.
        var play = hint.Entity.Add(new Button { BlocksPointer = false, SubmitWithEnter = true });
        play.OnClick.AddListener(static () => PlayerController.Instance.BeginPlay());

        // Beside the menu, not on it: the first press of a level closes the menu, so a toggle on it would vanish
        // between press and release and never be clicked. The later panels draw over them.
        var settings = Area(root, "Settings");
        manager.soundImage = Toggle(settings, "SoundToggle", SpeakerIcon, TopRight, offset: new(-115f, -115f), manager.ToggleSound);
        manager.vibrationImage = Toggle(settings, "VibrationToggle", PhoneIcon, TopRight, offset: new(-290f, -115f), manager.ToggleVibration);
        playHint = hint;
        return panel;
    }

    private static Entity BuildInGame(Entity root, UIManager manager)
    {
        var panel = Panel(root, PanelNames.InGame);

        // First, so the HUD above it draws on top; it covers the screen below the HUD.
        var stickEntity = Node(panel, "Joystick");
        manager.joystick = stickEntity.Add(new FloatingJoystick
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            Pivot = Bottom,
            Size = new Vector2(0f, -420f),
            BasePicture = Picture.Circle("JoystickBase", new Rgba(1f, 1f, 1f, 0.28f)),
            HandlePicture = Picture.Circle("JoystickHandle", new Rgba(1f, 1f, 1f, 0.9f)),
        });

        var pointer = Image(panel, "OffScreenPointer", Picture.FromTexture("Pointer", PointerIcon), Cream, new Placement(size: new(120f, 120f)), blocks: false);
        pointer.Enabled = false;
        pointer.Entity.Add<OffScreenPointer>();

        var pill = Image(panel, "TimerPill", Picture.RoundedRect("Pill", new Rgba(0.12f, 0.09f, 0.06f, 0.45f), 60f), new Placement(Top, offset: new(0f, -105f), size: new(300f, 120f)));
        manager.timeText = Label(pill.Entity, "Time", "00:00", 80f, Rgba.White, new Placement(size: new(280f, 110f)));

        // Under the balance, clear of the timer and the objective card in the middle: the season over the level.
        var levelPill = Image(panel, "LevelPill", Picture.RoundedRect("LevelPill", new Rgba(0.12f, 0.09f, 0.06f, 0.45f), 40f), new Placement(TopLeft, offset: new(128f, -243f), size: new(196f, 116f)), blocks: false);
        AddLevelLabel(levelPill.Entity, "Season", 38f, Rgba.White, new Placement(Top, offset: new(0f, -32f), size: new(186f, 50f)), outline: false, LevelLabelText.Season);
        AddLevelLabel(levelPill.Entity, "Level", 48f, Rgba.White, new Placement(Bottom, offset: new(0f, 38f), size: new(186f, 62f)), outline: false, LevelLabelText.Level);

        var card = Image(panel, "Objective", Picture.RoundedRect("Card", Cream.WithAlpha(0.92f), 48f), new Placement(Top, offset: new(0f, -300f), size: new(600f, 200f)));
        manager.findOrReturn = Label(card.Entity, "FindOrReturn", "Find", 66f, Ink, new Placement(Left, offset: new(120f, 0f), size: new(220f, 110f)));
        manager.currentObjectiveImage = Image(card.Entity, "ObjectiveIcon", null, new Placement(offset: new(10f, 0f), size: new(160f, 160f)));
        manager.currentObjectiveImage.PreserveAspect = true;
        manager.objectiveCount = Label(card.Entity, "ObjectiveCount", "0/2", 76f, Leaf, new Placement(Right, offset: new(-105f, 0f), size: new(190f, 110f)));
        return panel;
    }

    /// <summary>The pause panel, over everything of a level; its own object stays active to hear the key.</summary>
    private static void BuildPauseMenu(Entity root)
    {
        var holder = Area(root, "Pause");
        var pause = holder.Add<PauseMenu>();

        var panel = Area(holder, "PausePanel");
        panel.SetActive(false);
        pause.panel = panel;

        // The dim takes every press, so the field and the joystick under it stay untouched.
        Dim(panel, 0.45f);
        var card = Image(panel, "Card", Picture.RoundedRect("Card", Cream, 64f), new Placement(offset: new(0f, 0f), size: new(860f, 1560f)));
        Label(card.Entity, "Title", "Paused", 100f, Ink, new Placement(Top, offset: new(0f, -120f), size: new(700f, 150f)));

        var resume = CardButton(card.Entity, "Resume", Go, Top, offset: new(0f, -320f), width: 560f, fontSize: 92f, pause.Resume);
        resume.SubmitWithEnter = true;
        resume.ClickedByBack = true;
        // Discs a shade darker than the card, so they read as buttons on it.
        pause.soundImage = Toggle(card.Entity, "SoundToggle", SpeakerIcon, Top, offset: new(-110f, -535f), pause.ToggleSound, ToggleOnCard);
        pause.vibrationImage = Toggle(card.Entity, "VibrationToggle", PhoneIcon, Top, offset: new(110f, -535f), pause.ToggleVibration, ToggleOnCard);
        CardButton(card.Entity, "Quit", Retry, Top, offset: new(0f, -750f), width: 560f, fontSize: 92f, pause.QuitGame);

        // What each key and button does, as the player's preferences bind them.
        var controls = Node(card.Entity, "Controls");
        controls.Add(Place(new Widget { BlocksPointer = false }, new Placement(Top, offset: new(0f, -1170f), size: new(780f, 640f))));
        Label(controls, "Heading", "Controls", 64f, Ink, new Placement(Top, offset: new(0f, -45f), size: new(760f, 90f)));
        var actions = Label(controls, "Actions", "", 44f, Ink, new Placement(Left, offset: new(140f, -10f), size: new(280f, 420f)));
        actions.Align = TextAlign.Left;
        var keys = Label(controls, "Keys", "", 44f, Leaf, new Placement(Right, offset: new(-250f, -10f), size: new(500f, 420f)));
        keys.Align = TextAlign.Left;
        controls.Add(new ControlsList { actions = actions, keys = keys });
    }

    /// <summary>A wide rounded button on a card, named and labelled with its action.</summary>
    private static Button CardButton(Entity card, string action, Rgba color, Vector2 anchor, Vector2 offset, float width, float fontSize, Action? onClick = null)
    {
        var image = Image(card, action, Picture.RoundedRect(action + "Button", color, 70f), new Placement(anchor, offset: offset, size: new(width, 170f)));
        var button = image.Entity.Add<Button>();
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        Label(image.Entity, "Label", action, fontSize, Rgba.White, new Placement(size: new(width - 40f, 150f)), outline: true);
        return button;
    }

    /// <summary>
    /// A result panel: without <paramref name="badge"/> the win's (its stars and coins), with one a time-out's (the
    /// badge and the level's best stars); for the win panel, returns its count of the level's coins.
    /// </summary>
    private static CountingLabel? AddResultPanel(UIManager manager, Entity root, PanelNames name, string title, Lazy<TextureData>? badge, Rgba badgeColor, string action, Rgba color, Action onChosen)
    {
        var panel = Panel(root, name);
        Dim(panel, 0.45f);

        var card = Image(panel, "Card", Picture.RoundedRect("Card", Cream, 64f), new Placement(offset: new(0f, 190f), size: new(880f, 920f)));
        AddLevelLabel(card.Entity, "Level", 64f, Leaf, new Placement(Top, offset: new(0f, -85f), size: new(820f, 90f)), outline: false);
        Label(card.Entity, "Title", title, 100f, Ink, new Placement(Top, offset: new(0f, -195f), size: new(820f, 150f)));

        // Read before the words: a win shows its stars counting up, then its coins and the season's goal; a time-out
        // a clock, and the level's best stars so far.
        var won = badge is null;
        CountingLabel? counter = null;
        StarRow stars;
        if (won)
        {
            stars = Stars(card.Entity, "Stars", new Vector2(0f, 85f), starSize: 150f, gap: 175f, raiseMiddle: true);

            // The number grows to the right of its coin, however many digits it has.
            var amount = Label(card.Entity, "LevelCoins", "+0", 96f, Gold, new Placement(offset: new(110f, -55f), size: new(300f, 130f)), outline: true);
            amount.Align = TextAlign.Left;
            Image(amount.Entity, "Coin", Picture.Icon("LevelCoin", ExtrasMeshes.Coin, [ArtMaterials.Lit("LevelCoin")]), new Placement(offset: new(-210f, 0f), size: new(100f, 100f)), blocks: false);
            counter = amount.Entity.Add(new CountingLabel { label = amount, prefix = "+", seconds = 1.2f });

            var goal = Label(card.Entity, "SeasonGoal", string.Empty, 48f, Leaf, new Placement(offset: new(0f, -160f), size: new(820f, 70f)));
            goal.Entity.Add(new SeasonGoalLabel { label = goal });
        }
        else
        {
            Image(card.Entity, "Badge", Picture.FromTexture(name + "Badge", badge!), badgeColor, new Placement(offset: new(0f, 95f), size: new(165f, 165f)), blocks: false);
            Label(card.Entity, "BestCaption", "Best", 52f, Ink.WithAlpha(0.7f), new Placement(offset: new(-215f, -55f), size: new(160f, 80f)));
            stars = Stars(card.Entity, "BestStars", new Vector2(60f, -55f), starSize: 95f, gap: 110f);
        }

        var button = CardButton(card.Entity, action, color, Bottom, offset: new(0f, 150f), width: 600f, fontSize: 96f);
        button.SubmitWithEnter = true;

        // One press per opening: a second click before the reload would skip a level or report twice.
        button.OnClick.AddListener(() =>
        {
            button.Interactable = false;
            onChosen();
        });

        // The row below the card is kept free for the chest room, fortune wheel and shop buttons.
        Node(panel, "ExtraButtons").Add(new Widget { BlocksPointer = false, Offset = new Vector2(0f, -430f), Size = new Vector2(880f, 220f) });

        AddPanel(manager, name, panel, () =>
        {
            button.Interactable = true;
            var world = root.World;
            if (won)
            {
                counter!.CountUpFromZero(CoinPurse.Of(world)?.LevelCoins ?? 0);
                stars.CountUp(LevelStars.Of(world)?.Earned ?? 0);
            }
            else
            {
                stars.Show(PlayerProgress.Instance?.StarsOf(GameManager.Instance.Level) ?? 0);
            }
        });
        return counter;
    }

    private static void AddPanel(UIManager manager, PanelNames name, Entity panel, Action setup)
    {
        var onOpen = new UIPanelSetupEvent();
        onOpen.AddListener(setup);
        manager.UIPanelsDictionary.Add(name, new UIPanelAndSetup(panel, onOpen));
    }

    /// <summary>A round button with an icon and, over it, the image that shows the setting's state.</summary>
    private static ImageView Toggle(Entity parent, string name, Lazy<TextureData> icon, Vector2 anchor, Vector2 offset, Action onClick, Rgba? disc = null)
    {
        var discImage = Image(parent, name, Picture.Circle("ToggleDisc", Rgba.White), disc ?? Cream, new Placement(anchor, offset: offset, size: new(150f, 150f)));
        var button = discImage.Entity.Add<Button>();
        button.OnClick.AddListener(onClick);
        Image(discImage.Entity, "Icon", Picture.FromTexture(name + "Icon", icon), Leaf, new Placement(size: new(104f, 104f)), blocks: false);
        return Image(discImage.Entity, "State", null, new Placement(size: new(150f, 150f)), blocks: false);
    }

    private static Entity Panel(Entity root, PanelNames name)
    {
        var panel = Area(root, name.ToString());
        panel.SetActive(false);
        return panel;
    }
}
