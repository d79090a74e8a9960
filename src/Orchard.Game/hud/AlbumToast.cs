using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// A short note under the objective card when a delivery reaches an album tier: the fruit, what was reached and the
/// coins it pays, which fly from the note into the balance. It fades in, stays a moment and fades out.
/// </summary>
public sealed class AlbumToast : Component
{
    public const float ShownSeconds = 3f;
    private const float FadeSeconds = 0.3f;

    /// <summary>The note's backing; everything else sits on it.</summary>
    public ImageView card = null!;
    public ImageView icon = null!;
    public TextLabel text = null!;
    public TextLabel coins = null!;

    private float left;

    public static AlbumToast? Of(World world) => world.Services.Get<AlbumToast>();

    /// <summary>Shows what page <paramref name="fruit"/> reached; returns the widget the coins fly from.</summary>
    public Widget Show(FruitName fruit, int tier, int paid, bool hatFound)
    {
        icon.Picture = FieldBuilder.IconOf(fruit);
        text.Text = hatFound
            ? fruit + " hat found!"
            : fruit + " album: " + FruitAlbum.Tiers[tier - 1].Delivered.ToString(CultureInfo.InvariantCulture) + " delivered";
        coins.Text = "+" + paid.ToString(CultureInfo.InvariantCulture);
        left = ShownSeconds;
        card.Entity.SetActive(true);
        Fade();
        return coins;
    }

    protected override void OnCreate()
    {
        World.Services.Register(this, ServiceRule.FirstInScene);
        card.Entity.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (left <= 0f)
        {
            return;
        }

        left -= World.Clock.RealDelta;
        if (left <= 0f)
        {
            card.Entity.SetActive(false);
            return;
        }

        Fade();
    }

    private void Fade()
    {
        var alpha = Math.Clamp(MathF.Min(ShownSeconds - left, left) / FadeSeconds, 0f, 1f);
        card.Color = card.Color.WithAlpha(alpha * 0.92f);
        icon.Color = icon.Color.WithAlpha(alpha);
        text.Color = text.Color.WithAlpha(alpha);
        coins.Color = coins.Color.WithAlpha(alpha);
    }
}
