/*
 * Works in two steps each frame: Prepare gathers the widgets to show and renders missing icons,
 * then Draw paints that same list into the bound target. Draw first notes which large opaque boxes
 * will cover earlier widgets, so the shape calls in DrawPicture can be told which areas will be
 * painted over. Rectangles have y running up from the bottom, so the helpers take the target's
 * height to turn them into raylib's top-down coordinates. Encoded text and icons stay cached
 * between frames, and a sweep, timed by the frame counter, lets go of those no longer in use.
 */
using System.Numerics;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Draws the interface over the scene in the interface system's order: pictures (textures, smooth rounded
/// rectangles and circles, cached 3D icons), live turning models, raw images, sliders, text in the TTF font, and
/// the floating joystick while it is held. Button tints reach their pictures through <see cref="ImageView.DrawnColor"/>.
/// </summary>
internal sealed unsafe class InterfaceRenderer : IDisposable
{
    private const int SweepEveryFrames = 600;
    /// <summary>
    /// Sizes both occluder arrays and part of the stack buffer in DrawPicture. Once this many boxes
    /// are found, FindOccluders stops looking, so the earliest in drawing order win.
    /// </summary>
    private const int MaxOccluders = 4;

    private static readonly Rgba ShadowColor = new(0.05f, 0.08f, 0.12f, 0.22f);
    private static readonly Rgba JoystickBase = new(1f, 1f, 1f, 0.3f);
    private static readonly Rgba JoystickHandle = new(1f, 1f, 1f, 0.6f);
    private static readonly Rgba OutlineColor = new(0.12f, 0.16f, 0.22f, 0.9f);

    // The focus ring: a bright band with a dark edge on both sides, so it reads on cream cards and on grass alike.
    private static readonly Rgba FocusColor = Rgba.FromHex("#FFC233");
    private static readonly Rgba FocusEdge = new(0.12f, 0.09f, 0.06f, 0.85f);
    /// <summary>
    /// The focus sizes are in canvas units and are multiplied by the canvas scale before use.
    /// </summary>
    private const float FocusGap = 14f;
    private const float FocusBand = 12f;
    private const float FocusEdgeWidth = 4f;

    private readonly GpuResources gpu;
    private readonly IconCache icons;
    private readonly ModelDrawer models;
    private readonly ShapeDrawer shapes;
    private readonly RectF[] occluders = new RectF[MaxOccluders];
    /// <summary>
    /// Runs parallel to occluders: the index in the widget list of the box each area came from.
    /// Entries are added in list order, so the indices ascend, and Later depends on that.
    /// </summary>
    private readonly int[] occluderAt = new int[MaxOccluders];
    private int occluderCount;
    /// <summary>
    /// Index of the widget being drawn. It is a field, not a local of Draw, so that Later can tell
    /// which occluders are still to come.
    /// </summary>
    private int drawing;
    private readonly TextFont font;
    /// <summary>
    /// Filled by Prepare and read by Draw, so a widget in it may have been destroyed or switched
    /// off in between.
    /// </summary>
    private readonly List<Widget> widgets = [];
    private readonly Dictionary<TextLabel, EncodedText> texts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Counts calls to Prepare. It times the sweeps and stamps each text with the frame it was last
    /// drawn in.
    /// </summary>
    private int frame;

    public InterfaceRenderer(GpuResources gpu, FontAtlas? font = null)
    {
        this.gpu = gpu;
        icons = new IconCache(gpu);
        models = new ModelDrawer(gpu);
        shapes = new ShapeDrawer(gpu);
        this.font = new TextFont(font);
    }

    public TextFont Font => font;

    /// <summary>The cached picture of a 3D icon, once drawn (for benchmarks that show the same interface).</summary>
    public Texture2D? Icon(Picture picture) => icons.Get(picture);

    /// <summary>Work that needs its own render target (icons not drawn yet); call before the frame's target is bound.</summary>
    public void Prepare(World world)
    {
        world.Interface.CollectDrawList(widgets);
        icons.Prepare(widgets);

        // Counted up before the test, so the first sweep comes on the 600th call, not the first.
        // It follows the collecting because the icon sweep drops each picture absent from this
        // frame's list.
        if (++frame % SweepEveryFrames == 0)
        {
            icons.Sweep(widgets);
            SweepTexts();
        }
    }

    /// <summary>Draws the widgets collected by <see cref="Prepare"/> into the bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(World world, int width, int height)
    {
        var scale = Canvas.ScaleFor(world.Screen);
        // Must run before the loop, on the same list, since occluders are matched to widgets by
        // index.
        FindOccluders(world, scale);
        for (drawing = 0; drawing < widgets.Count; drawing++)
        {
            var w = widgets[drawing];
            // Skipping a widget still advances the index, which keeps it in step with the
            // occluders' recorded positions.
            if (w.IsDestroyed || !w.IsActive)
            {
                continue;
            }

            switch (w)
            {
                case ImageView image when image.Picture is not null:
                    DrawPicture(image.Picture, image.DrawnRect, image.DrawnColor, image.RotationDegrees, scale, height);
                    break;
                case ModelView model:
                    models.Draw(model, width, height);
                    break;
                case RawImageView raw when raw.Texture is not null:
                    DrawTexture(gpu.Texture(raw.Texture), raw.ScreenRect, raw.Color, raw.RotationDegrees, height);
                    break;
                case Slider slider:
                    DrawSlider(slider, scale, height);
                    break;
                case TextLabel label:
                    DrawText(label, scale, height);
                    break;
                case FloatingJoystick stick when stick.IsShown:
                    DrawJoystick(stick, scale, height);
                    break;
            }
        }

        // Drawn after the whole list so that no widget paints over the ring.
        if (world.Interface is { FocusVisible: true, Focused: { IsDestroyed: false } focused })
        {
            DrawFocusRing(focused, scale, height);
        }
    }

    /// <summary>
    /// The icon cache and the font wrapper were made by this renderer. The GPU resources were
    /// handed in and are not disposed here.
    /// </summary>
    public void Dispose()
    {
        icons.Dispose();
        font.Dispose();
    }

    /// <summary>
    /// Scale turns the picture's canvas units, such as its corner radius, into pixels, while rect
    /// is already in pixels. Rotation reaches only textures and icons; the shape calls take none.
    /// </summary>
    private void DrawPicture(Picture picture, RectF rect, Rgba color, float rotation, float scale, int height)
    {
        switch (picture.Shape)
        {
            case PictureShape.Texture when picture.Texture is not null:
                DrawTexture(gpu.Texture(picture.Texture), rect, color, rotation, height);
                break;
            case PictureShape.RoundedRect:
                var radius = picture.CornerRadius * scale;
                var later = Later();
                // Faint or small boxes cast no shadow: at a scale of 0.5, both sides must be
                // longer than 30 pixels.
                if (color.A > 0.6f && rect.Width > 60f * scale && rect.Height > 60f * scale)
                {
                    // A soft shadow lifts panels and buttons off what is behind them; an opaque box hides most of it.
                    var lift = new RectF(rect.X, rect.Y - (8f * scale), rect.Width, rect.Height);
                    // Room for the box's own solid parts and the most occluders Later can return,
                    // so the copy below fits behind the first count entries.
                    Span<RectF> covered = stackalloc RectF[ShapeParts.MaxSolid + MaxOccluders];
                    // Only a fully opaque box hides its own shadow. Through a translucent one the
                    // shadow shows, so then only the later boxes count as cover.
                    var count = GpuResources.ToColor(color).A == 255 ? ShapeDrawer.Covered(rect, radius, 1f, covered) : 0;
                    later.CopyTo(covered[count..]);
                    count += later.Length;
                    // The shadow fades with its box: at a colour alpha of 0.8 it gets 0.22 × 0.8 =
                    // 0.176. It must be drawn first, so the box lands on top of it.
                    shapes.Draw(lift, ShadowColor.WithAlpha(ShadowColor.A * color.A), radius, ellipse: false, ring: 0f, softness: 22f * scale, height, covered[..count]);
                }

                shapes.Draw(rect, color, radius, ellipse: false, ring: 0f, softness: 1f, height, later);
                break;
            case PictureShape.Circle:
                shapes.Draw(rect, color, 0f, ellipse: true, ring: 0f, softness: 1f, height, Later());
                break;
            // An icon without a current texture draws nothing. It can't be rendered here because
            // the frame's target is already bound; that is the job of Prepare.
            case PictureShape.Icon when icons.Get(picture) is { } texture:
                DrawTexture(texture, rect, color, rotation, height);
                break;
        }
    }

    /// <summary>Over everything, around the focused button: round for a round button, else following its corners.</summary>
    private void DrawFocusRing(Button button, float scale, int height)
    {
        // The shape comes from the button's target graphic, or else from the image on its own
        // entity. With neither, the ring is a rounded rectangle with a corner radius of 24.
        var picture = (button.TargetGraphic ?? button.Entity.Get<ImageView>())?.Picture;
        var round = picture is { Shape: PictureShape.Circle };
        var radius = picture is { Shape: PictureShape.RoundedRect } ? picture.CornerRadius : 24f;
        // At scale 1 this is 14 + 12 + 4 = 30 pixels beyond the button. The dark ring is 12 + 2 ×
        // 4 = 20 thick, reaching from 30 in to 10, and the bright one covers 26 to 14, leaving 4
        // dark pixels on each side.
        var outer = (FocusGap + FocusBand + FocusEdgeWidth) * scale;
        var band = FocusBand * scale;
        var edge = FocusEdgeWidth * scale;
        var rect = ShapeParts.Grow(button.ScreenRect, outer);
        // The radius grows by the same amount as the rectangle, so the ring's corners stay
        // concentric with the button's: 24 becomes 54 at scale 1.
        var corner = (radius * scale) + outer;
        shapes.Draw(rect, FocusEdge, corner, round, ring: band + (2f * edge), softness: 1f, height);
        shapes.Draw(ShapeParts.Grow(rect, -edge), FocusColor, corner - edge, round, ring: band, softness: 1f, height);
    }

    /// <summary>
    /// The large opaque boxes of this frame's list (their solid middles), in drawing order: whatever is drawn before
    /// one of them is hidden where it lies, since that box paints over it and everything in between.
    /// </summary>
    private void FindOccluders(World world, float scale)
    {
        occluderCount = 0;
        // A tenth of the screen's area: on a 1000 × 600 screen a box needs at least 60,000 square
        // pixels.
        var large = world.Screen.Width * world.Screen.Height * 0.1f;
        Span<RectF> covered = stackalloc RectF[ShapeParts.MaxSolid];
        for (var i = 0; i < widgets.Count && occluderCount < MaxOccluders; i++)
        {
            // The destroyed and active tests match those in Draw, so a box that will be skipped
            // never counts as cover. The call to Covered stands last because it does the most work
            // and fills the buffer read below.
            if (widgets[i] is ImageView { IsDestroyed: false, IsActive: true, Picture: { Shape: PictureShape.RoundedRect } picture } image
                && GpuResources.ToColor(image.DrawnColor).A == 255
                && image.DrawnRect.Width * image.DrawnRect.Height >= large
                && ShapeDrawer.Covered(image.DrawnRect, picture.CornerRadius * scale, 1f, covered) > 0)
            {
                // Only the first solid part is kept, one per box. Leaving out the rest costs some
                // extra painting but hides nothing wrongly.
                occluders[occluderCount] = covered[0];
                occluderAt[occluderCount++] = i;
            }
        }
    }

    // The occluders drawn after the widget being drawn.
    private ReadOnlySpan<RectF> Later()
    {
        var first = 0;
        // The test is "at or before", so a box never counts as its own cover. With occluders at 2,
        // 5 and 9 while widget 5 is drawn, only the one at 9 is returned.
        while (first < occluderCount && occluderAt[first] <= drawing)
        {
            first++;
        }

        return occluders.AsSpan(first, occluderCount - first);
    }

    private void DrawSlider(Slider slider, float scale, int height)
    {
        var rect = slider.ScreenRect;
        // Half the height rounds the ends of the bar into half circles.
        var radius = rect.Height * 0.5f;
        if (slider.TrackPicture is { } track)
        {
            DrawPicture(track, rect, slider.Color * track.Tint, 0f, scale, height);
        }
        else
        {
            shapes.Draw(rect, slider.Color, radius, ellipse: false, ring: 0f, softness: 1f, height);
        }

        // The left edge stays put and the width follows the value: a 400-pixel track at 0.25 gets
        // a 100-pixel fill.
        var fill = rect with { Width = rect.Width * slider.FillFraction };
        if (fill.Width <= 0.5f)
        {
            return;
        }

        if (slider.FillPicture is { } picture)
        {
            DrawPicture(picture, fill, slider.FillColor * picture.Tint, 0f, scale, height);
        }
        else
        {
            shapes.Draw(fill, slider.FillColor, radius, ellipse: false, ring: 0f, softness: 1f, height);
        }
    }

    private void DrawJoystick(FloatingJoystick stick, float scale, int height)
    {
        var baseSize = stick.BaseSize * scale;
        var handleSize = stick.HandleSize * scale;
        var b = stick.BaseScreenPosition;
        var h = stick.HandleScreenPosition;
        // The stick's positions are centres in pixels and only its sizes are scaled, so half the
        // size is taken off to reach the corner.
        var baseRect = new RectF(b.X - (baseSize * 0.5f), b.Y - (baseSize * 0.5f), baseSize, baseSize);
        var handleRect = new RectF(h.X - (handleSize * 0.5f), h.Y - (handleSize * 0.5f), handleSize, handleSize);
        if (stick.BasePicture is { } basePicture)
        {
            DrawPicture(basePicture, baseRect, stick.Color * basePicture.Tint, 0f, scale, height);
        }
        else
        {
            // Without a picture the base is a disc at half the base alpha, 0.15, under a ring 10
            // units thick at the full 0.3.
            shapes.Draw(baseRect, JoystickBase.WithAlpha(JoystickBase.A * 0.5f), 0f, ellipse: true, ring: 0f, softness: 1f, height);
            shapes.Draw(baseRect, JoystickBase, 0f, ellipse: true, ring: 10f * scale, softness: 1f, height);
        }

        if (stick.HandlePicture is { } handlePicture)
        {
            DrawPicture(handlePicture, handleRect, stick.Color * handlePicture.Tint, 0f, scale, height);
        }
        else
        {
            shapes.Draw(handleRect with { Y = handleRect.Y - (5f * scale) }, ShadowColor, 0f, ellipse: true, ring: 0f, softness: 14f * scale, height);
            shapes.Draw(handleRect, JoystickHandle, 0f, ellipse: true, ring: 0f, softness: 1f, height);
        }
    }

    private void DrawText(TextLabel label, float scale, int height)
    {
        // Returns before the cache is touched, so a label left empty no longer refreshes its
        // entry, and a sweep can drop it.
        if (label.Text.Length == 0)
        {
            return;
        }

        if (!texts.TryGetValue(label, out var encoded))
        {
            encoded = new EncodedText();
            texts[label] = encoded;
        }

        // A new entry starts at version -1, so it is encoded on first use, and after that only
        // when the label's version differs.
        if (encoded.Version != label.TextVersion)
        {
            encoded.Encode(label.Text, label.TextVersion, font);
        }

        encoded.LastUsed = frame;
        var rect = label.ScreenRect;
        var size = label.FontSize * scale;
        var spacing = TextFont.Spacing(size);
        var lineHeight = size * 1.1f;
        // Centres the block of lines on the rectangle, measured from the top. With a height of
        // 720, a rectangle at y 100 that is 40 tall and two lines of 22, the centre is at 600 and
        // the top at 578.
        var top = height - (rect.Y + (rect.Height * 0.5f)) - (encoded.Lines.Length * lineHeight * 0.5f);
        var color = GpuResources.ToColor(label.Color);
        var outline = GpuResources.ToColor(OutlineColor.WithAlpha(OutlineColor.A * label.Color.A));
        var ratio = size / font.Font.BaseSize;
        // The draw call takes a raw pointer, so the array is pinned to keep the garbage collector
        // from moving it meanwhile.
        fixed (int* codepoints = encoded.Codepoints)
        {
            var lines = encoded.Lines;
            for (var i = 0; i < lines.Length; i++)
            {
                var (start, count, width) = lines[i];
                // Spacing goes between characters only, one fewer than their count. The Max keeps
                // an empty line from getting a negative width.
                var w = (width * ratio) + (spacing * Math.Max(count - 1, 0));
                var x = label.Align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.X + rect.Width - w,
                    _ => rect.X + ((rect.Width - w) * 0.5f),
                };
                var position = new Vector2(x, top + (i * lineHeight));
                if (label.Outline)
                {
                    // The outline is the line drawn eight times, 45 degrees apart, at 6% of the
                    // text size but at least one pixel: 2.4 pixels at size 40. The real text
                    // follows on top.
                    var o = MathF.Max(1f, size * 0.06f);
                    for (var k = 0; k < 8; k++)
                    {
                        var angle = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(angle) * o, MathF.Sin(angle) * o);
                        Raylib.DrawTextCodepoints(font.Font, codepoints + start, count, position + offset, size, spacing, outline);
                    }
                }

                Raylib.DrawTextCodepoints(font.Font, codepoints + start, count, position, size, spacing, color);
            }
        }
    }

    private static void DrawTexture(Texture2D texture, RectF rect, Rgba color, float rotation, int height)
    {
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        // Gives the centre, not a corner, because the origin passed below is half the size; the
        // texture therefore turns about its middle. The angle is negated because y points down
        // here.
        var dest = new Rectangle(rect.X + (rect.Width * 0.5f), height - (rect.Y + (rect.Height * 0.5f)), rect.Width, rect.Height);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(rect.Width * 0.5f, rect.Height * 0.5f), -rotation, GpuResources.ToColor(color));
    }

    private void SweepTexts()
    {
        // Removing while enumerating is allowed for a dictionary and needs no list of what to drop.
        foreach (var (label, encoded) in texts)
        {
            // A label drawn in every frame stays well under this age. One last drawn in frame 599
            // survives the sweep at 600 and goes at 1200, when its age is 601.
            if (frame - encoded.LastUsed > SweepEveryFrames)
            {
                texts.Remove(label);
            }
        }
    }

    /// <summary>
    /// A label's text as codepoints, split into lines with their widths at the font's own size. Re-encoded in
    /// place when the text changes, so a ticking label allocates nothing once its buffers are big enough.
    /// </summary>
    private sealed class EncodedText
    {
        private int[] codepoints = new int[16];
        private (int Start, int Count, float Width)[] lines = new (int, int, float)[1];
        private int lineCount;

        public int Version { get; private set; } = -1;

        public int LastUsed { get; set; }

        /// <summary>
        /// The whole buffer, which may hold leftovers of a longer text past the end; only the
        /// ranges in Lines are valid.
        /// </summary>
        public int[] Codepoints => codepoints;

        public ReadOnlySpan<(int Start, int Count, float Width)> Lines => lines.AsSpan(0, lineCount);

        /// <summary>
        /// Line breaks split the text but are not stored: "AB", a break and "C" give codepoints A,
        /// B, C and lines (0, 2) and (2, 1). Walking by runes makes a surrogate pair one codepoint,
        /// as the draw call expects.
        /// </summary>
        public void Encode(string text, int version, TextFont font)
        {
            Version = version;
            lineCount = 0;
            var count = 0;
            var lineStart = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    AddLine(lineStart, count - lineStart, font);
                    lineStart = count;
                    continue;
                }

                // Dropped, so a carriage return with a line feed counts as one break.
                if (rune.Value == '\r')
                {
                    continue;
                }

                if (count == codepoints.Length)
                {
                    Array.Resize(ref codepoints, count * 2);
                }

                codepoints[count++] = rune.Value;
            }

            // The last line has no break to close it. A text that ends in a break gets an empty
            // line here, which still takes up height.
            AddLine(lineStart, count - lineStart, font);
        }

        private void AddLine(int start, int count, TextFont font)
        {
            if (lineCount == lines.Length)
            {
                Array.Resize(ref lines, lineCount * 2);
            }

            // Kept at the font's own size without spacing; the draw scales it and adds its spacing.
            var size = font.Font.BaseSize;
            var span = codepoints.AsSpan(start, count);
            // Takes out the gaps between characters that the measuring put in, as spacing is
            // worked out anew for the drawn size. An empty line is set to zero, since a count of
            // -1 gaps would add width.
            var width = count == 0 ? 0f : font.Measure(span, size) - (TextFont.Spacing(size) * (count - 1));
            lines[lineCount++] = (start, count, width);
        }
    }
}
