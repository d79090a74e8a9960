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

    // Painted once for the whole process, each the first time it is shown.
    private static readonly Lazy<TextureData> OffIcon = new(InterfaceIcons.OffOverlay);
    private static readonly Lazy<TextureData> StarIcon = new(InterfaceIcons.Star);
    private static readonly Lazy<TextureData> ClockIcon = new(InterfaceIcons.Clock);
    private static readonly Lazy<TextureData> TapIcon = new(InterfaceIcons.Tap);
    private static readonly Lazy<TextureData> SpeakerIcon = new(InterfaceIcons.Speaker);
    private static readonly Lazy<TextureData> PhoneIcon = new(InterfaceIcons.Phone);

    public static void AddTo(SceneContent content)
    {
        ExtrasBuilder.AddTo(content, content.Add(BuildInterface()));
        content.Add(BuildAnalytics());
    }

    internal static Entity BuildAnalytics()
    {
        var analytics = new Entity("Analytics");
        analytics.Add<ProgressionAnalyticsManager>();
        analytics.Add<AppEventsManager>();
        return analytics;
    }

    /// <summary>The manager's object: the interface camera, the canvas and the four panels beneath it.</summary>
    internal static Entity BuildInterface()
    {
        var root = new Entity(nameof(UIManager)) { Layer = Layers.Interface };
        var manager = root.Add<UIManager>();

        var cameraEntity = Node(root, "UICamera");
        cameraEntity.Tag = Tags.UI_CAMERA;
        var camera = cameraEntity.Add(new Camera { Orthographic = true, CullingMask = Layers.Mask(Layers.Interface), Background = Rgba.Clear });
        root.Add(new Canvas { InterfaceCamera = camera });

        manager.onSprite = Picture.Circle("ToggleOn", Rgba.Clear);
        manager.offSprite = Picture.FromTexture("ToggleOff", OffIcon);

        AddPanel(manager, PanelNames.MainMenu, BuildMainMenu(root, manager), manager.OnMainMenuSceneCanvasOpened);
        AddPanel(manager, PanelNames.InGame, BuildInGame(root, manager), manager.OnGameSceneCanvasOpened);
        AddResultPanel(manager, root, PanelNames.WinPanel, "Level complete!", StarIcon, Gold, "Next", Go, static () => EventCenter.Instance.OnLevelAdvanced());
        AddResultPanel(manager, root, PanelNames.FailPanel, "Time's up!", ClockIcon, Retry, "Retry", Retry, static () => EventCenter.Instance.OnLevelFailed());
        return root;
    }

    private static Entity BuildMainMenu(Entity root, UIManager manager)
    {
        var panel = Panel(root, PanelNames.MainMenu);

        Label(panel, "Title", "Orchard", 190f, Cream, Top, new Vector2(0f, -390f), new Vector2(1000f, 230f), outline: true);
        Label(panel, "Tagline", "Gather the fruit, fill the basket", 58f, Cream, Top, new Vector2(0f, -560f), new Vector2(1000f, 90f), outline: true);

        var tapIcon = Image(panel, "TapIcon", Picture.FromTexture("Tap", TapIcon), Cream, Bottom, new Vector2(0f, 600f), new Vector2(180f, 180f));
        tapIcon.Entity.Add<PulsingAlpha>();
        var hint = Label(panel, "TapToPlay", "Tap to play", 104f, Cream, Bottom, new Vector2(0f, 420f), new Vector2(960f, 150f), outline: true);
        hint.Entity.Add<PulsingAlpha>();

        // Beside the menu, not on it: the first press of a level closes the menu, so a toggle on it would vanish
        // between press and release and never be clicked. The later panels draw over them.
        var settings = Node(root, "Settings");
        settings.Add(new Widget { BlocksPointer = false }).Stretch();
        manager.soundImage = Toggle(settings, "SoundToggle", SpeakerIcon, new Vector2(-115f, -115f), manager.ToggleSound);
        manager.vibrationImage = Toggle(settings, "VibrationToggle", PhoneIcon, new Vector2(-290f, -115f), manager.ToggleVibration);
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

        var pointer = Image(panel, "OffScreenPointer", Picture.FromTexture("Pointer", InterfaceIcons.Pointer()), Cream, Middle, Vector2.Zero, new Vector2(120f, 120f), blocks: false);
        pointer.Enabled = false;
        pointer.Entity.Add<OffScreenPointer>();

        var pill = Image(panel, "TimerPill", Picture.RoundedRect("Pill", new Rgba(0.12f, 0.09f, 0.06f, 0.45f), 60f), Rgba.White, Top, new Vector2(0f, -105f), new Vector2(340f, 120f));
        manager.timeText = Label(pill.Entity, "Time", "00:00", 80f, Rgba.White, Middle, Vector2.Zero, new Vector2(320f, 110f));

        var card = Image(panel, "Objective", Picture.RoundedRect("Card", Cream.WithAlpha(0.92f), 48f), Rgba.White, Top, new Vector2(0f, -300f), new Vector2(600f, 200f));
        manager.findOrReturn = Label(card.Entity, "FindOrReturn", "Find", 66f, Ink, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(220f, 110f));
        manager.currentObjectiveImage = Image(card.Entity, "ObjectiveIcon", null, Rgba.White, Middle, new Vector2(10f, 0f), new Vector2(160f, 160f));
        manager.currentObjectiveImage.PreserveAspect = true;
        manager.objectiveCount = Label(card.Entity, "ObjectiveCount", "0/2", 76f, Leaf, new Vector2(1f, 0.5f), new Vector2(-105f, 0f), new Vector2(190f, 110f));
        return panel;
    }

    private static void AddResultPanel(UIManager manager, Entity root, PanelNames name, string title, Lazy<TextureData> badge, Rgba badgeColor, string action, Rgba color, Action onChosen)
    {
        var panel = Panel(root, name);
        var dim = Image(panel, "Dim", Picture.RoundedRect("Dim", new Rgba(0f, 0f, 0f, 0.45f), 0f), Rgba.White, Middle, Vector2.Zero, Vector2.Zero);
        dim.Stretch();

        var card = Image(panel, "Card", Picture.RoundedRect("Card", Cream, 64f), Rgba.White, Middle, new Vector2(0f, 160f), new Vector2(880f, 720f));
        Label(card.Entity, "Title", title, 100f, Ink, Top, new Vector2(0f, -170f), new Vector2(820f, 170f));
        // Read before the words: a star for a win, a clock for a time-out.
        Image(card.Entity, "Badge", Picture.FromTexture(name + "Badge", badge), badgeColor, Middle, new Vector2(0f, 30f), new Vector2(165f, 165f)).BlocksPointer = false;

        var buttonImage = Image(card.Entity, action, Picture.RoundedRect(action + "Button", color, 70f), Rgba.White, Bottom, new Vector2(0f, 190f), new Vector2(600f, 180f));
        var button = buttonImage.Entity.Add(new Button { SubmitWithEnter = true });
        Label(buttonImage.Entity, "Label", action, 96f, Rgba.White, Middle, Vector2.Zero, new Vector2(560f, 160f), outline: true);

        // One press per opening: a second click before the reload would skip a level or report twice.
        button.OnClick.AddListener(() =>
        {
            button.Interactable = false;
            onChosen();
        });

        // The row below the card is kept free for the chest room, fortune wheel and shop buttons.
        Node(panel, "ExtraButtons").Add(new Widget { BlocksPointer = false, Offset = new Vector2(0f, -430f), Size = new Vector2(880f, 220f) });

        AddPanel(manager, name, panel, () => button.Interactable = true);
    }

    private static void AddPanel(UIManager manager, PanelNames name, Entity panel, Action setup)
    {
        var onOpen = new UIPanelSetupEvent();
        onOpen.AddListener(setup);
        manager.UIPanelsDictionary.Add(name, new UIPanelAndSetup(panel, onOpen));
    }

    /// <summary>A round button with an icon and, over it, the image that shows the setting's state.</summary>
    private static ImageView Toggle(Entity parent, string name, Lazy<TextureData> icon, Vector2 offsetFromTopRight, Action onClick)
    {
        var disc = Image(parent, name, Picture.Circle("ToggleDisc", Cream), Rgba.White, Vector2.One, offsetFromTopRight, new Vector2(150f, 150f));
        var button = disc.Entity.Add<Button>();
        button.OnClick.AddListener(onClick);
        Image(disc.Entity, "Icon", Picture.FromTexture(name + "Icon", icon), Leaf, Middle, Vector2.Zero, new Vector2(104f, 104f)).BlocksPointer = false;
        var state = Image(disc.Entity, "State", null, Rgba.White, Middle, Vector2.Zero, new Vector2(150f, 150f));
        state.BlocksPointer = false;
        return state;
    }

    private static Entity Panel(Entity root, PanelNames name)
    {
        var panel = Node(root, name.ToString());
        var area = panel.Add(new Widget { BlocksPointer = false });
        area.Stretch();
        panel.SetActive(false);
        return panel;
    }
}
