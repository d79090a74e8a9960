using System.Globalization;
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The interface's shared palette and the small builders its screens are laid out with.</summary>
internal static class InterfaceKit
{
    public static readonly Rgba Cream = Rgba.FromHex("#FFF8EA");
    public static readonly Rgba Ink = Rgba.FromHex("#4A3426");
    public static readonly Rgba Leaf = Rgba.FromHex("#3F9A3A");
    public static readonly Rgba Go = Rgba.FromHex("#5BBF45");

    /// <summary>Quiet words and buttons that step back: hints, "Later", what is not yet to be had.</summary>
    public static readonly Rgba Calm = Rgba.FromHex("#9AA3AD");

    /// <summary>Stars earned; the pale ones not yet are ink, faint.</summary>
    public static readonly Rgba StarGold = Rgba.FromHex("#FFC233");

    // Painted once for the whole process, the first time a star is shown.
    private static readonly Lazy<TextureData> StarPainting = new(InterfaceIcons.Star);

    // Points of a parent a widget can hang from.
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = Vector2.One;
    public static readonly Vector2 BottomLeft = Vector2.Zero;

    public static Entity Node(Entity parent, string name) => parent.AddChild(new Entity(name) { Layer = Layers.Interface });

    /// <summary>A node over the whole of its parent that lets presses through to what lies under it.</summary>
    public static Entity Area(Entity parent, string name)
    {
        var node = Node(parent, name);
        node.Add(new Widget { BlocksPointer = false }).Stretch();
        return node;
    }

    /// <summary>A dark veil over the whole of its parent; it takes every press, so nothing under it is touched.</summary>
    public static void Dim(Entity parent, float alpha) =>
        Image(parent, "Dim", Picture.RoundedRect("Dim", new Rgba(0f, 0f, 0f, alpha), 0f), default(Placement)).Stretch();

    /// <summary>Anchors <paramref name="widget"/> at one point of its parent, centred on it.</summary>
    public static T Place<T>(T widget, Placement at)
        where T : Widget
    {
        widget.AnchorMin = at.Anchor;
        widget.AnchorMax = at.Anchor;
        widget.Pivot = Middle;
        widget.Offset = at.Offset;
        widget.Size = at.Size;
        return widget;
    }

    public static ImageView Image(Entity parent, string name, Picture? picture, Placement at, bool blocks = true) =>
        Image(parent, name, picture, Rgba.White, at, blocks);

    public static ImageView Image(Entity parent, string name, Picture? picture, Rgba color, Placement at, bool blocks = true) =>
        Node(parent, name).Add(Place(new ImageView { Picture = picture, Color = color, BlocksPointer = blocks }, at));

    /// <summary>The star, white, for a widget's colour to tint.</summary>
    public static Picture StarPicture() => Picture.FromTexture("Star", StarPainting);

    /// <summary>
    /// Three stars side by side round <paramref name="centre"/>, <paramref name="gap"/> apart; with
    /// <paramref name="raiseMiddle"/> the middle one is a little larger and higher, as a win's rating reads.
    /// </summary>
    public static StarRow Stars(Entity parent, string name, Vector2 centre, float starSize, float gap, bool raiseMiddle = false)
    {
        var row = Node(parent, name);
        row.Add(Place(new Widget { BlocksPointer = false }, new Placement(offset: centre, size: new((2f * gap) + starSize, starSize * 1.3f))));
        var stars = new ImageView[StarRating.MaxStars];
        for (var i = 0; i < stars.Length; i++)
        {
            var lifted = raiseMiddle && i == 1;
            var size = lifted ? starSize * 1.15f : starSize;
            stars[i] = Image(row, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), StarPicture(), new Placement(offset: new((i - 1) * gap, lifted ? starSize * 0.12f : 0f), size: new(size, size)), blocks: false);
        }

        return row.Add(new StarRow { stars = stars, lit = StarGold, unlit = Ink.WithAlpha(0.16f) });
    }

    public static TextLabel Label(Entity parent, string name, string text, float fontSize, Rgba color, Placement at, bool outline = false) =>
        Node(parent, name).Add(Place(new TextLabel { Text = text, FontSize = fontSize, Color = color, Outline = outline, BlocksPointer = false }, at));
}
