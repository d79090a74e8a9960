namespace Orchard.Runtime;

/// <summary>A widget that shows a <see cref="Picture"/>, tinted by its colour.</summary>
public sealed class ImageView : Widget
{
    public Picture? Picture { get; set; }

    /// <summary>Keep the picture's aspect ratio, fitted and centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The tint of the button this image belongs to (normal, hovered, pressed, disabled).</summary>
    public Rgba StateTint { get; internal set; } = Rgba.White;

    /// <summary>What the renderer multiplies the picture by.</summary>
    public Rgba DrawnColor => Color * StateTint * (Picture?.Tint ?? Rgba.White);

    /// <summary>Where the picture lands on the screen, honouring <see cref="PreserveAspect"/>.</summary>
    public RectF DrawnRect
    {
        get
        {
            var rect = ScreenRect;
            if (!PreserveAspect || Picture is null || rect.Height <= 0f)
            {
                return rect;
            }

            var aspect = Picture.Aspect;
            if (rect.Width / rect.Height > aspect)
            {
                var width = rect.Height * aspect;
                return new RectF(rect.X + ((rect.Width - width) * 0.5f), rect.Y, width, rect.Height);
            }

            var height = rect.Width / aspect;
            return new RectF(rect.X, rect.Y + ((rect.Height - height) * 0.5f), rect.Width, height);
        }
    }
}
