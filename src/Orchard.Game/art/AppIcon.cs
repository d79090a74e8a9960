/*
 * Draws the icon pixel by pixel from signed distances, negative inside a shape, so it can be
 * painted at any size without a source image. For each pixel it measures five shapes, blends them
 * back to front by how much each covers the pixel, then stores the result as four bytes.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The program's icon, for its window and for the package that installs it.</summary>
public static class AppIcon
{
    /// <summary>
    /// The program's own icon, <paramref name="size"/> pixels square: a red apple with its leaf on a rounded tile of
    /// the orchard's grass. Painted at 128 units, like the other icons, and scaled.
    /// </summary>
    public static TextureData Paint(int size)
    {
        var texture = new TextureData(size, size);
        var pixels = texture.Pixels;
        // Icon units per pixel: with 128 units, a 256-pixel icon gives 0.5.
        var unit = InterfaceIcons.Size / (float)size;
        // One buffer refilled for each pixel; its order is the paint order, tile first and leaf
        // last.
        var layers = new (float Distance, Rgba Color)[5];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Sampled at the pixel's centre, hence the half.
                var p = new Vector2(x + 0.5f, y + 0.5f) * unit;
                var apple = MathF.Min(InterfaceIcons.Circle(p, new Vector2(50, 74), 30), InterfaceIcons.Circle(p, new Vector2(78, 74), 30));
                // Min joined the two circles; Max with a negated distance cuts the notch out of
                // their top.
                apple = MathF.Max(apple, -InterfaceIcons.Circle(p, new Vector2(64, 34), 9));
                layers[0] = (InterfaceIcons.RoundedBox(p, new Vector2(64, 64), new Vector2(60, 60), 26), Palette.Grass);
                layers[1] = (apple, Palette.AppleRed);
                // Adding 6 shrinks the apple by 6 units, keeping the highlight off its rim.
                layers[2] = (MathF.Max(apple + 6f, InterfaceIcons.Circle(p, new Vector2(46, 62), 12)), Rgba.Lerp(Palette.AppleRed, Rgba.White, 0.35f));
                layers[3] = (InterfaceIcons.Segment(p, new Vector2(64, 44), new Vector2(68, 22)) - 3.5f, Palette.Bark);
                // The overlap of two circles gives the pointed leaf.
                layers[4] = (MathF.Max(InterfaceIcons.Circle(p, new Vector2(88, 22), 20), InterfaceIcons.Circle(p, new Vector2(70, 40), 20)), Palette.Leaf);
                var color = Rgba.Clear;
                foreach (var (distance, paint) in layers)
                {
                    // Dividing by unit turns the distance into pixels, so edges stay equally soft
                    // at every size.
                    var cover = InterfaceIcons.Coverage(distance / unit);
                    color = new Rgba(
                        (paint.R * cover) + (color.R * (1 - cover)),
                        (paint.G * cover) + (color.G * (1 - cover)),
                        (paint.B * cover) + (color.B * (1 - cover)),
                        cover + (color.A * (1 - cover)));
                }

                var i = ((y * size) + x) * 4;
                // Blended colours are premultiplied, so alpha is divided out again; using 1 for an
                // empty pixel avoids 0/0.
                var alpha = color.A <= 0f ? 1f : color.A;
                pixels[i] = InterfaceIcons.ToByte(color.R / alpha);
                pixels[i + 1] = InterfaceIcons.ToByte(color.G / alpha);
                pixels[i + 2] = InterfaceIcons.ToByte(color.B / alpha);
                pixels[i + 3] = InterfaceIcons.ToByte(color.A);
            }
        }

        return texture;
    }
}
