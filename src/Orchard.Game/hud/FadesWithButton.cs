using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Fades the pictures and labels that sit on a button to half while it cannot be pressed, for a button whose own
/// picture is tinted by something else.
/// </summary>
public sealed class FadesWithButton : Component
{
    public const float FadedAlpha = 0.5f;

    public Button button = null!;
    public ImageView[] images = [];
    public TextLabel[] labels = [];

    private bool? faded;

    // After the frame, so a change made by the button's owner this frame shows at once.
    protected override void OnAfterFrame()
    {
        var fade = !button.Interactable;
        if (fade == faded)
        {
            return;
        }

        faded = fade;
        var alpha = fade ? FadedAlpha : 1f;
        foreach (var image in images)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }

        foreach (var label in labels)
        {
            label.Color = label.Color.WithAlpha(alpha);
        }
    }
}
