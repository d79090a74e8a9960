using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The long-lived interface: opens and closes the panels of <see cref="UIPanelsDictionary"/>, at once or after a
/// real-time delay, holds the widgets the level writes to, and drives the sound and vibration toggles.
/// A panel is open exactly when its object is active; nothing else records it.
/// </summary>
public sealed class UIManager : Component
{
    private const double TimeEpsilon = 1e-6;

    public UIPanels UIPanelsDictionary = new();

    // In-game items.
    public FloatingJoystick joystick = null!;
    public TextLabel timeText = null!;
    public ImageView currentObjectiveImage = null!;
    public TextLabel objectiveCount = null!;
    public TextLabel findOrReturn = null!;

    // Main-menu items.
    public ImageView vibrationImage = null!;
    public ImageView soundImage = null!;
    public Picture onSprite = null!;
    public Picture offSprite = null!;

    // Pending delayed openings, kept in the order they fall due (ties in the order they were asked for).
    // Room for a few, so asking for one in play allocates nothing.
    private readonly List<DelayedOpening> delayed = new(4);

    public static UIManager Instance => Services.OfCurrentWorld<UIManager>()!;

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.LongLived);

    protected override void OnFrame()
    {
        // Fire in due order, one at a time: an opening may ask for more.
        var now = World.Clock.RealTime + TimeEpsilon;
        while (delayed.Count > 0 && delayed[0].Due <= now)
        {
            var opening = delayed[0];
            delayed.RemoveAt(0);
            OpenPanel(opening.Name, opening.CloseOtherPanels);
        }
    }

    /// <summary>Opens the panel named by <paramref name="panel"/> (exact, case-sensitive) without closing others.</summary>
    public void OpenPanel(string panel)
    {
        if (!TryParsePanel(panel, out var name))
        {
            World.Log.Warning("Did not find panel: " + panel);
            return;
        }

        OpenPanel(name);
    }

    public void OpenPanel(PanelNames panelName) => OpenPanel(panelName, false);

    /// <summary>Opens one panel and runs its setup; with <paramref name="closeOtherPanels"/> every panel is hidden first.</summary>
    public void OpenPanel(PanelNames panelName, bool closeOtherPanels)
    {
        if (!UIPanelsDictionary.TryGetValue(panelName, out var entry))
        {
            World.Log.Warning("No value for key: " + panelName + " exists");
            return;
        }

        if (closeOtherPanels)
        {
            CloseAllPanels();
        }

        entry.UIPanel.SetActive(true);
        entry.UIPanelSetup?.Invoke();
    }

    /// <summary>Opens several panels in order; with <paramref name="closeOtherPanels"/> all panels are hidden once first.</summary>
    public void OpenPanel(PanelNames[] names, bool closeOtherPanels)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (closeOtherPanels)
        {
            CloseAllPanels();
        }

        foreach (var name in names)
        {
            OpenPanel(name, false);
        }
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds of real time, opens the panel as <see cref="OpenPanel(PanelNames, bool)"/>.
    /// Returns at once; nothing cancels the opening.
    /// </summary>
    public void OpenPanel(PanelNames name, bool closeOtherPanels, float delay)
    {
        var seconds = float.IsNaN(delay) || delay < 0f ? 0f : delay;
        var due = World.Clock.RealTime + seconds;

        // Insert after every opening due no later, so equal delays keep the order they were asked in.
        var at = delayed.Count;
        while (at > 0 && delayed[at - 1].Due > due)
        {
            at--;
        }

        delayed.Insert(at, new DelayedOpening(due, name, closeOtherPanels));
    }

    /// <summary>Whether the panel is open, that is shown with all of its parents.</summary>
    public bool IsOpen(PanelNames panelName) =>
        UIPanelsDictionary.TryGetValue(panelName, out var entry) && entry.UIPanel.ActiveInHierarchy;

    public void ClosePanel(string panel)
    {
        if (!TryParsePanel(panel, out var name))
        {
            World.Log.Warning("No enum for string: " + panel);
            return;
        }

        ClosePanel(name);
    }

    public void ClosePanel(PanelNames panelName)
    {
        if (UIPanelsDictionary.TryGetValue(panelName, out var entry))
        {
            entry.UIPanel.SetActive(false);
        }
    }

    public void OnMainMenuSceneCanvasOpened()
    {
        World.Log.Info("Setting Up Main Menu Scene Canvas");
        ShowSetting(vibrationImage, GameManager.Instance.VibrationOn);
        ShowSetting(soundImage, GameManager.Instance.SoundOn);
    }

    public void OnGameSceneCanvasOpened() => World.Log.Info("Setting Up Game Scene Canvas");

    public void ToggleVibration()
    {
        var game = GameManager.Instance;
        game.VibrationOn = !game.VibrationOn;
        ShowSetting(vibrationImage, game.VibrationOn);
    }

    public void ToggleSound()
    {
        var game = GameManager.Instance;
        game.SoundOn = !game.SoundOn;
        ShowSetting(soundImage, game.SoundOn);
    }

    /// <summary>Play begins: controls on, the in-game panel alone, the countdown running, the prompt "Find".</summary>
    public void StartGamePlay()
    {
        PlayerController.Instance.controlsEnabled = true;
        OpenPanel(PanelNames.InGame, true);
        LevelManager.Instance.canTimeDecrease = true;
        findOrReturn.Text = "Find";
    }

    /// <summary>Shows an objective: the kind's icon, the progress text and the prompt "Find".</summary>
    public void setObjective(FruitName fruitName, string str)
    {
        currentObjectiveImage.Picture = LevelCreator.Instance.fruitNameToFruit[fruitName].icon;
        objectiveCount.Text = str;
        findOrReturn.Text = "Find";
    }

    /// <summary>Shows a setting's state on its toggle: nothing over the icon when on, the cross when off.</summary>
    public void ShowSetting(ImageView image, bool on) => image.Picture = on ? onSprite : offSprite;

    private void CloseAllPanels()
    {
        foreach (var (name, _) in UIPanelsDictionary)
        {
            ClosePanel(name);
        }
    }

    // Names only: the general enum parser would also take numbers, padded text and comma lists.
    private static bool TryParsePanel(string? text, out PanelNames name)
    {
        if (text is not null && Enum.TryParse(text, ignoreCase: false, out name) && Enum.IsDefined(name) && name.ToString() == text)
        {
            return true;
        }

        name = default;
        return false;
    }

    private readonly record struct DelayedOpening(double Due, PanelNames Name, bool CloseOtherPanels);
}
