using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// The root of an interface tree. Widgets beneath it are laid out on a 1080 × 1920 portrait reference that is
/// scaled uniformly to fit the game picture and centred in it.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private int sortOrder;

    internal int registration;

    /// <summary>Canvases draw in ascending order; a higher order is drawn on top and hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value)
            {
                return;
            }

            sortOrder = value;
            if (IsActive)
            {
                World.Interface.MarkOrderChanged();
            }
        }
    }

    /// <summary>The camera that draws this canvas over the scene, if the scene gives it one.</summary>
    public Camera? InterfaceCamera { get; set; }

    /// <summary>Screen pixels per reference unit.</summary>
    public float Scale => ScaleFor(World.Screen);

    /// <summary>The whole reference area, in reference units.</summary>
    public static RectF ReferenceRect => new(0f, 0f, ReferenceWidth, ReferenceHeight);

    public static float ScaleFor(ScreenInfo screen) =>
        MathF.Min(screen.Width / ReferenceWidth, screen.Height / ReferenceHeight);

    /// <summary>Where the reference area's lower-left corner lands on the screen, in pixels.</summary>
    public static Vector2 OriginFor(ScreenInfo screen)
    {
        var scale = ScaleFor(screen);
        return new Vector2((screen.Width - (ReferenceWidth * scale)) * 0.5f, (screen.Height - (ReferenceHeight * scale)) * 0.5f);
    }

    public static RectF ToScreen(RectF reference, ScreenInfo screen)
    {
        var scale = ScaleFor(screen);
        var origin = OriginFor(screen);
        return new RectF(origin.X + (reference.X * scale), origin.Y + (reference.Y * scale), reference.Width * scale, reference.Height * scale);
    }

    protected internal override void OnActivated() => World.Interface.Register(this);

    protected internal override void OnDeactivated() => World.Interface.Unregister(this);
}
