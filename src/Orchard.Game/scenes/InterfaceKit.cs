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

    public static TextLabel Label(Entity parent, string name, string text, float fontSize, Rgba color, Placement at, bool outline = false) =>
        Node(parent, name).Add(Place(new TextLabel { Text = text, FontSize = fontSize, Color = color, Outline = outline, BlocksPointer = false }, at));
}
