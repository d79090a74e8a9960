/*
 * Draws a world's interface in two stages. Capture walks the widget list and reduces each visible
 * widget to zero or more flat items, with rectangles already in pixels and measured from the top;
 * Draw then replays those items as raylib calls without touching the world. The items keep the
 * order of the widget list, so later ones cover earlier ones. Draw can be repeated on one capture,
 * and the next Capture replaces it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Orchard.Desktop.Rendering;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.FrameBench;

/// <summary>
/// The anchor's interface: the widgets the game shows this frame, drawn the way a bare Raylib-cs program would
/// draw them: raylib's rounded rectangles, ellipses and textured quads, a drop shadow as one more translucent
/// rounded rectangle, and each text once in the same font. Left out: the soft edges and the text outlines.
/// </summary>
internal sealed unsafe class BareInterface
{
    public const string LeavesOut = "the interface is drawn with raylib's own shapes and one pass per text (no soft edges, no outlines)";

    private static readonly Color Shadow = new(13, 20, 31, 56);
    private readonly List<Item> items = [];
    private readonly List<Widget> widgets = [];

    public int Count => items.Count;

    /// <summary>Takes the widgets of <paramref name="world"/> as they stand, with the textures <paramref name="ui"/> shows.</summary>
    public void Capture(World world, InterfaceRenderer ui, GpuResources gpu, int height)
    {
        items.Clear();
        world.Interface.CollectDrawList(widgets);
        // Turns interface units, such as font sizes and corner radii, into pixels. The screen
        // rectangles are used without it.
        var scale = Canvas.ScaleFor(world.Screen);
        foreach (var w in widgets)
        {
            if (w.IsDestroyed || !w.IsActive)
            {
                continue;
            }

            // A widget that matches no case adds nothing, such as an image without a picture, an
            // empty label or a joystick that isn't shown.
            switch (w)
            {
                case ImageView { Picture: { } picture } image:
                    AddPicture(picture, image.DrawnRect, image.DrawnColor, image.RotationDegrees, ui, gpu, scale, height);
                    break;
                case RawImageView { Texture: { } texture } raw:
                    items.Add(new Item(Kind.Texture, Flip(raw.ScreenRect, height), GpuResources.ToColor(raw.Color), gpu.Texture(texture), Radius: raw.RotationDegrees));
                    break;
                case Slider slider:
                    var rect = Flip(slider.ScreenRect, height);
                    items.Add(new Item(Kind.Rounded, rect, GpuResources.ToColor(slider.Color), Radius: rect.Height * 0.5f));
                    // The filled part goes in after the track so that it lies on top. It starts at
                    // the same left edge: a track 400 wide at a fraction of 0.25 gets a fill 100
                    // wide.
                    items.Add(new Item(Kind.Rounded, rect with { Width = rect.Width * slider.FillFraction }, GpuResources.ToColor(slider.FillColor), Radius: rect.Height * 0.5f));
                    break;
                case TextLabel { Text.Length: > 0 } label:
                    AddText(label, ui.Font, scale, height);
                    break;
                case FloatingJoystick { IsShown: true } stick:
                    // Base first, handle over it. Alpha 77 and 153 of 255 are about 30% and 60%
                    // opaque.
                    AddCircle(stick.BaseScreenPosition, stick.BaseSize * scale, new Color(255, 255, 255, 77), height);
                    AddCircle(stick.HandleScreenPosition, stick.HandleSize * scale, new Color(255, 255, 255, 153), height);
                    break;
            }
        }
    }

    /// <summary>Draws the captured widgets into the bound target.</summary>
    public void Draw(Font font)
    {
        // Walks the list's own storage by reference, which avoids copying each item; the list must
        // not change during the loop.
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(items))
        {
            var r = item.Rect;
            switch (item.Kind)
            {
                case Kind.Texture:
                    var t = item.Texture;
                    // DrawTexturePro puts the origin point at the rectangle's position and turns
                    // around it. Giving the centre as position and half the size as origin makes
                    // the picture turn about its middle. The angle is negated because flipping the
                    // y axis reverses the direction of a turn.
                    var centre = new Rectangle(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f), r.Width, r.Height);
                    Raylib.DrawTexturePro(t, new Rectangle(0f, 0f, t.Width, t.Height), centre, new Vector2(r.Width * 0.5f, r.Height * 0.5f), -item.Radius, item.Color);
                    break;
                case Kind.Rounded:
                    // raylib wants roundness as a share of half the shorter side, not a radius in
                    // pixels. A radius of 12 on 100 by 40 gives 24 / 40 = 0.6; larger radii stop
                    // at 1, fully round ends. The floor of 1 avoids dividing by zero for an empty
                    // slider fill.
                    Raylib.DrawRectangleRounded(r, Math.Clamp(item.Radius * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f), 8, item.Color);
                    break;
                case Kind.Ellipse:
                    Raylib.DrawEllipse((int)(r.X + (r.Width * 0.5f)), (int)(r.Y + (r.Height * 0.5f)), r.Width * 0.5f, r.Height * 0.5f, item.Color);
                    break;
                case Kind.Text:
                    // The array is pinned because raylib takes a raw pointer, which is valid only
                    // inside this block.
                    fixed (int* codepoints = item.Codepoints)
                    {
                        Raylib.DrawTextCodepoints(font, codepoints, item.Codepoints!.Length, new Vector2(r.X, r.Y), item.Radius, TextFont.Spacing(item.Radius), item.Color);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Interface rectangles count y from the bottom, raylib from the top. At a height of 1000, a
    /// rectangle with Y 100 and Height 50 has its top edge at 1000 - 150 = 850.
    /// </summary>
    private static Rectangle Flip(RectF rect, int height) => new(rect.X, height - (rect.Y + rect.Height), rect.Width, rect.Height);

    private void AddPicture(Picture picture, RectF rect, Rgba color, float rotation, InterfaceRenderer ui, GpuResources gpu, float scale, int height)
    {
        var flipped = Flip(rect, height);
        var tint = GpuResources.ToColor(color);
        switch (picture.Shape)
        {
            case PictureShape.Texture when picture.Texture is not null:
                items.Add(new Item(Kind.Texture, flipped, tint, gpu.Texture(picture.Texture), Radius: rotation));
                break;
            case PictureShape.RoundedRect:
                var radius = picture.CornerRadius * scale;
                // Only fairly opaque, larger panels get a shadow: at scale 2 both sides must
                // exceed 120 pixels. It is added before the panel so that it lies beneath, 8 units
                // lower, since y now grows downwards.
                if (color.A > 0.6f && rect.Width > 60f * scale && rect.Height > 60f * scale)
                {
                    items.Add(new Item(Kind.Rounded, flipped with { Y = flipped.Y + (8f * scale) }, Shadow, Radius: radius));
                }

                items.Add(new Item(Kind.Rounded, flipped, tint, Radius: radius));
                break;
            case PictureShape.Circle:
                items.Add(new Item(Kind.Ellipse, flipped, tint));
                break;
            // The guard asks the renderer for the icon's texture; if there is none, the picture
            // adds no item.
            case PictureShape.Icon when ui.Icon(picture) is { } icon:
                items.Add(new Item(Kind.Texture, flipped, tint, icon, Radius: rotation));
                break;
        }
    }

    /// <summary>
    /// Takes the centre with y from the bottom and stores the enclosing square from the top. At
    /// height 1000, centre (500, 300) and size 100 give X 450, Y 650.
    /// </summary>
    private void AddCircle(Vector2 centre, float size, Color color, int height) =>
        items.Add(new Item(Kind.Ellipse, new Rectangle(centre.X - (size * 0.5f), height - centre.Y - (size * 0.5f), size, size), color));

    private void AddText(TextLabel label, TextFont font, float scale, int height)
    {
        var codepoints = new List<int>();
        // Runes rather than chars, so a character stored as a surrogate pair stays one codepoint.
        // Line breaks are dropped, and the text becomes a single line.
        foreach (var rune in label.Text.EnumerateRunes())
        {
            if (rune.Value is not '\n' and not '\r')
            {
                codepoints.Add(rune.Value);
            }
        }

        var size = label.FontSize * scale;
        // Measured from the same codepoints and size that Draw uses, so that right and centre
        // alignment fit the drawn text.
        var width = font.Measure(CollectionsMarshal.AsSpan(codepoints), size);
        var rect = Flip(label.ScreenRect, height);
        // In a box 200 wide, a text 120 wide starts at +0 for left, +80 for right and +40
        // otherwise. A text wider than its box sticks out, equally on both sides when centred.
        var x = label.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - width,
            _ => rect.X + ((rect.Width - width) * 0.5f),
        };
        // Centres a line taken as 1.1 times the font size: in a box 50 high, size 20 starts (50 -
        // 22) / 2 = 14 pixels down.
        var top = rect.Y + ((rect.Height - (size * 1.1f)) * 0.5f);
        items.Add(new Item(Kind.Text, new Rectangle(x, top, width, size), GpuResources.ToColor(label.Color), Radius: size, Codepoints: [.. codepoints]));
    }

    private enum Kind
    {
        Texture,
        Rounded,
        Ellipse,
        Text,
    }

    // Radius is the corner radius of a rounded rectangle, the size of a text and a texture's turn in degrees.
    private readonly record struct Item(Kind Kind, Rectangle Rect, Color Color, Texture2D Texture = default, float Radius = 0f, int[]? Codepoints = null);
}
