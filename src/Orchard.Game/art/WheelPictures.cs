using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Textures of the fortune wheel, painted once in code with smooth edges.</summary>
internal static class WheelPictures
{
    private const int Samples = 2;

    /// <summary>
    /// The wheel's disc: sector k covers the angles from 45k to 45k + 45 degrees counter-clockwise from the top,
    /// which is the sector that a rest angle of -45k to -45(k + 1) brings under the pointer.
    /// </summary>
    public static TextureData WheelDisc(IReadOnlyList<Rgba> sectorColors, int size = 512) => Paint(size, p =>
    {
        var r = p.Length();
        if (r > 1f)
        {
            return Rgba.Clear;
        }

        if (r > 0.93f || r < 0.09f)
        {
            return Rgba.White;
        }

        var degrees = AngleFromTop(p);
        var sector = Math.Min((int)(degrees / 45f), sectorColors.Count - 1);

        // A thin white spoke between sectors.
        var fromEdge = MathF.Min(degrees - (sector * 45f), ((sector + 1) * 45f) - degrees) * (MathF.PI / 180f) * r;
        return fromEdge < 0.008f ? Rgba.White : sectorColors[sector];
    });

    /// <summary>A downward-pointing triangle with a white border: the mark the wheel stops under.</summary>
    public static TextureData Pointer(Rgba color, int size = 128) => Paint(size, p =>
    {
        // Apex at the bottom centre, base along the top.
        var inside = p.Y > -0.95f && p.Y < 0.95f && MathF.Abs(p.X) < (p.Y + 0.95f) * 0.5f;
        var core = p.Y > -0.75f && p.Y < 0.8f && MathF.Abs(p.X) < (p.Y + 0.75f) * 0.5f - 0.04f;
        return core ? color : inside ? Rgba.White : Rgba.Clear;
    });

    /// <summary>Two crossed strokes with round ends: the close mark.</summary>
    public static TextureData Cross(Rgba color, int size = 64) => Paint(size, p =>
    {
        var a = MathF.Abs(p.X - p.Y) / MathF.Sqrt(2f);
        var b = MathF.Abs(p.X + p.Y) / MathF.Sqrt(2f);
        var inReach = MathF.Abs(p.X) < 0.72f && MathF.Abs(p.Y) < 0.72f;
        return inReach && MathF.Min(a, b) < 0.14f ? color : Rgba.Clear;
    });

    /// <summary>Degrees from 0 to 360, counter-clockwise from straight up, of a point (y up).</summary>
    private static float AngleFromTop(Vector2 p)
    {
        var degrees = MathF.Atan2(-p.X, p.Y) * (180f / MathF.PI);
        return degrees < 0f ? degrees + 360f : degrees;
    }

    // Each pixel averages a few samples of a shape given over the square from -1 to 1 with y up.
    private static TextureData Paint(int size, Func<Vector2, Rgba> shape)
    {
        var texture = new TextureData(size, size);
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = ((x + ((sx + 0.5f) / Samples)) / size * 2f) - 1f;
                        var v = 1f - ((y + ((sy + 0.5f) / Samples)) / size * 2f);
                        var c = shape(new Vector2(u, v));
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                }

                sum /= Samples * Samples;
                var i = ((y * size) + x) * 4;
                var alpha = sum.W;
                pixels[i] = ToByte(alpha > 0f ? sum.X / alpha : 0f);
                pixels[i + 1] = ToByte(alpha > 0f ? sum.Y / alpha : 0f);
                pixels[i + 2] = ToByte(alpha > 0f ? sum.Z / alpha : 0f);
                pixels[i + 3] = ToByte(alpha);
            }
        }

        return texture;
    }

    private static byte ToByte(float unit) => (byte)MathF.Round(Math.Clamp(unit, 0f, 1f) * 255f);
}
