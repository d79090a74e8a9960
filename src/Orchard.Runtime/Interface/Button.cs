namespace Orchard.Runtime;

/// <summary>
/// A clickable area. Its picture (<see cref="TargetGraphic"/>, or the image on its own entity) is tinted by
/// its state: normal, hovered, pressed or disabled.
/// </summary>
public sealed class Button : Widget
{
    private bool interactable = true;
    private bool hovered;
    private bool pressed;
    private ImageView? targetGraphic;
    private ImageView? tinted;

    public ButtonClickEvent OnClick { get; } = new();

    /// <summary>A button that is not interactable ignores clicks and shows its disabled tint.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            RefreshTint();
        }
    }

    public ImageView? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            RefreshTint();
        }
    }

    public Rgba NormalTint { get; set; } = Rgba.White;

    public Rgba HoveredTint { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);

    public Rgba PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);

    public Rgba DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    public bool IsHovered
    {
        get => hovered;
        internal set
        {
            hovered = value;
            RefreshTint();
        }
    }

    public bool IsPressed
    {
        get => pressed;
        internal set
        {
            pressed = value;
            RefreshTint();
        }
    }

    /// <summary>
    /// The button a screen's focus starts on, which Enter (any key bound to <see cref="PlayerAction.Press"/>) then
    /// clicks: the first shown and interactable one that has this set, on the top-most screen.
    /// </summary>
    public bool SubmitWithEnter { get; set; }

    /// <summary>Escape (any key bound to <see cref="PlayerAction.Back"/>) clicks the top-most shown, interactable one that has this set, on the top-most screen.</summary>
    public bool ClickedByBack { get; set; }

    /// <summary>
    /// Whether a screen's focus may start on this button when the screen has no <see cref="SubmitWithEnter"/> one. Off
    /// for a button that shows over every screen, so each screen's focus starts on its own buttons.
    /// </summary>
    public bool FocusFirst { get; set; } = true;

    public Rgba CurrentTint => !interactable ? DisabledTint : pressed ? PressedTint : hovered ? HoveredTint : NormalTint;

    /// <summary>Runs the click actions, if the button is shown and interactable.</summary>
    public void Click()
    {
        if (interactable && IsActive)
        {
            OnClick.Invoke();
        }
    }

    protected internal override void OnActivated() => RefreshTint();

    protected internal override void OnDeactivated()
    {
        hovered = false;
        pressed = false;
        RefreshTint();
    }

    private void RefreshTint()
    {
        var graphic = targetGraphic ?? Entity?.Get<ImageView>();
        if (tinted is not null && tinted != graphic)
        {
            tinted.StateTint = Rgba.White;
        }

        tinted = graphic;
        if (graphic is not null)
        {
            graphic.StateTint = CurrentTint;
        }
    }
}
