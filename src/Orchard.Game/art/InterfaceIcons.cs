using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The interface's small pictures, painted once from distance functions into white-on-transparent textures so
/// that a widget's colour tints them and the edges stay smooth at any size.
/// </summary>
internal static class InterfaceIcons
{
    internal const int Size = 128;

    public static TextureData Speaker() => Paint(p =>
    {
        var body = RoundedBox(p, new Vector2(34, 64), new Vector2(12, 16), 3);
        var cone = ConvexQuad(p, new Vector2(40, 48), new Vector2(68, 24), new Vector2(68, 104), new Vector2(40, 80));
        var near = Arc(p, new Vector2(70, 64), 20, 7, 0.8f);
        var far = Arc(p, new Vector2(70, 64), 38, 7, 0.8f);
        return MathF.Min(MathF.Min(body, cone), MathF.Min(near, far));
    });

    public static TextureData Phone() => Paint(p =>
    {
        var outline = MathF.Abs(RoundedBox(p, new Vector2(64, 64), new Vector2(22, 38), 8)) - 4;
        var button = Circle(p, new Vector2(64, 92), 4);
        var left = MathF.Min(Arc(p, new Vector2(64, 64), 40, 6, 0.45f, MathF.PI), Arc(p, new Vector2(64, 64), 54, 6, 0.4f, MathF.PI));
        var right = MathF.Min(Arc(p, new Vector2(64, 64), 40, 6, 0.45f), Arc(p, new Vector2(64, 64), 54, 6, 0.4f));
        return MathF.Min(MathF.Min(outline, button), MathF.Min(left, right));
    });

    /// <summary>A greyed disc crossed by a slash: laid over a toggle's icon while its setting is off.</summary>
    public static TextureData OffOverlay()
    {
        var texture = new TextureData(Size, Size);
        var pixels = texture.Pixels;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var disc = Coverage(Circle(p, new Vector2(64, 64), 60));
                var slash = Coverage(Segment(p, new Vector2(30, 30), new Vector2(98, 98)) - 7) * disc;
                var haze = disc * 0.55f;
                // The slash (dark red) over a light grey haze that dims the icon beneath.
                var alpha = slash + (haze * (1 - slash));
                var i = ((y * Size) + x) * 4;
                pixels[i] = ToByte(Mix(0.85f, 0.78f, slash, alpha));
                pixels[i + 1] = ToByte(Mix(0.85f, 0.16f, slash, alpha));
                pixels[i + 2] = ToByte(Mix(0.87f, 0.16f, slash, alpha));
                pixels[i + 3] = ToByte(alpha);
            }
        }

        return texture;
    }

    /// <summary>Two rings and a dot: the "press anywhere" sign.</summary>
    public static TextureData Tap() => Paint(p =>
    {
        var centre = new Vector2(64, 64);
        var dot = Circle(p, centre, 16);
        var inner = MathF.Abs(Circle(p, centre, 34)) - 4;
        var outer = MathF.Abs(Circle(p, centre, 54)) - 3;
        return MathF.Min(dot, MathF.Min(inner, outer));
    });

    /// <summary>A chevron pointing right (+x): the edge-of-screen pointer to something out of sight.</summary>
    public static TextureData Pointer() => Paint(p =>
        MathF.Min(Segment(p, new Vector2(44, 26), new Vector2(94, 64)), Segment(p, new Vector2(94, 64), new Vector2(44, 102))) - 13);

    /// <summary>A five-pointed star, point up: a level won.</summary>
    public static TextureData Star() => Paint(p => Star(p, new Vector2(64, 68), 60, 26));

    /// <summary>A clock face showing a quarter past: time ran out.</summary>
    public static TextureData Clock() => Paint(p =>
    {
        var centre = new Vector2(64, 64);
        var rim = MathF.Abs(Circle(p, centre, 52)) - 7;
        var hour = Segment(p, centre, new Vector2(92, 64)) - 6;
        var minute = Segment(p, centre, new Vector2(64, 26)) - 5;
        var hub = Circle(p, centre, 9);
        return MathF.Min(MathF.Min(rim, hub), MathF.Min(hour, minute));
    });

    /// <summary>The sign of <paramref name="season"/>: a blossom, the sun, a leaf or a snowflake.</summary>
    public static TextureData SeasonSign(SeasonName season) => season switch
    {
        SeasonName.Summer => Sun(),
        SeasonName.Autumn => Leaf(),
        SeasonName.Winter => Snowflake(),
        _ => Blossom(),
    };

    /// <summary>Five round petals about a hollow heart.</summary>
    public static TextureData Blossom() => Paint(p =>
    {
        var centre = new Vector2(64, 66);
        var petals = float.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            var (s, c) = MathF.SinCos((i * MathF.Tau / 5f) - (MathF.PI / 2f));
            petals = MathF.Min(petals, Circle(p, centre + (new Vector2(c, s) * 30f), 24f));
        }

        // The heart is cut out, so a tint shows a flower rather than a blob.
        return MathF.Max(petals, -Circle(p, centre, 12f));
    });

    /// <summary>A disc with eight short rays.</summary>
    public static TextureData Sun() => Paint(p =>
    {
        var centre = new Vector2(64, 64);
        var rays = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / 8f);
            var direction = new Vector2(c, s);
            rays = MathF.Min(rays, Segment(p, centre + (direction * 40f), centre + (direction * 56f)) - 6f);
        }

        return MathF.Min(Circle(p, centre, 28f), rays);
    });

    /// <summary>A pointed leaf on its stalk, leaning, with its middle vein left open.</summary>
    public static TextureData Leaf() => Paint(p =>
    {
        // The blade: where two discs overlap, a long almond from (30, 98) to (100, 28).
        var blade = MathF.Max(Circle(p, new Vector2(40, 38), 58f), Circle(p, new Vector2(90, 88), 58f));
        var vein = Segment(p, new Vector2(36, 92), new Vector2(88, 40)) - 2.5f;
        var stalk = Segment(p, new Vector2(18, 110), new Vector2(38, 90)) - 4f;
        return MathF.Min(MathF.Max(blade, -vein), stalk);
    });

    /// <summary>Six arms, each with a pair of twigs.</summary>
    public static TextureData Snowflake() => Paint(p =>
    {
        var centre = new Vector2(64, 64);
        var flake = float.MaxValue;
        for (var i = 0; i < 6; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / 6f);
            var arm = new Vector2(c, s);
            var side = new Vector2(-s, c);
            var fork = centre + (arm * 34f);
            flake = MathF.Min(flake, Segment(p, centre, centre + (arm * 56f)) - 5f);
            flake = MathF.Min(flake, Segment(p, fork, fork + (arm * 14f) + (side * 14f)) - 4f);
            flake = MathF.Min(flake, Segment(p, fork, fork + (arm * 14f) - (side * 14f)) - 4f);
        }

        return flake;
    });

    /// <summary>A padlock: something shown that cannot be had yet.</summary>
    public static TextureData Padlock() => Paint(p =>
    {
        // Texture rows grow downwards: the shackle's arc opens towards the body below it.
        var shackle = Arc(p, new Vector2(64, 52), 24, 11, MathF.PI / 2f, -MathF.PI / 2f);
        var legs = MathF.Min(Segment(p, new Vector2(40, 52), new Vector2(40, 66)), Segment(p, new Vector2(88, 52), new Vector2(88, 66))) - 5.5f;
        var body = RoundedBox(p, new Vector2(64, 86), new Vector2(36, 28), 8);
        var keyhole = MathF.Min(Circle(p, new Vector2(64, 82), 7), Segment(p, new Vector2(64, 82), new Vector2(64, 98)) - 3.5f);
        return MathF.Max(MathF.Min(MathF.Min(shackle, legs), body), -keyhole);
    });

    /// <summary>A tick: done, taken.</summary>
    public static TextureData Tick() => Paint(p =>
        MathF.Min(Segment(p, new Vector2(28, 66), new Vector2(54, 92)), Segment(p, new Vector2(54, 92), new Vector2(102, 38))) - 10);

    /// <summary>A chevron pointing left; turned, one pointing right.</summary>
    public static TextureData Chevron() => Paint(p =>
        MathF.Min(Segment(p, new Vector2(80, 24), new Vector2(42, 64)), Segment(p, new Vector2(42, 64), new Vector2(80, 104))) - 11);

    public static TextureData Paint(Func<Vector2, float> distance)
    {
        var texture = new TextureData(Size, Size);
        var pixels = texture.Pixels;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var i = ((y * Size) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = ToByte(Coverage(distance(new Vector2(x + 0.5f, y + 0.5f))));
            }
        }

        return texture;
    }

    // A one-pixel soft edge: inside is negative distance.
    internal static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float Mix(float under, float over, float overAmount, float alpha) =>
        alpha <= 0f ? 0f : ((over * overAmount) + (under * (alpha - overAmount))) / alpha;

    internal static byte ToByte(float unit) => (byte)MathF.Round(Math.Clamp(unit, 0f, 1f) * 255f);

    internal static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    // Folded into one half-point by symmetry, then the distance to that half-point's edge, negative inside.
    private static float Star(Vector2 p, Vector2 centre, float outer, float inner)
    {
        const float Half = MathF.PI / 5f;
        var offset = p - centre;
        // Angle from straight up; texture rows grow downwards.
        var angle = MathF.Atan2(offset.X, -offset.Y);
        angle -= 2f * Half * MathF.Floor(angle / (2f * Half));
        if (angle > Half)
        {
            angle = (2f * Half) - angle;
        }

        var q = offset.Length() * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tip = new Vector2(outer, 0f);
        var notch = inner * new Vector2(MathF.Cos(Half), MathF.Sin(Half));
        var edge = notch - tip;
        var away = new Vector2(edge.Y, -edge.X);
        if (Vector2.Dot(away, tip) < 0f)
        {
            away = -away;
        }

        var side = Vector2.Dot(q - tip, away) > 0f ? 1f : -1f;
        return side * Segment(q, tip, notch);
    }

    internal static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    // Corners in clockwise order on the texture (rows grow downwards); outside the largest edge distance.
    private static float ConvexQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Max(MathF.Max(Edge(p, a, b), Edge(p, b, c)), MathF.Max(Edge(p, c, d), Edge(p, d, a)));

    private static float Edge(Vector2 p, Vector2 from, Vector2 to)
    {
        var along = Vector2.Normalize(to - from);
        var outward = new Vector2(along.Y, -along.X);
        return Vector2.Dot(p - from, outward);
    }

    /// <summary>A stroke of <paramref name="width"/> along a circle, <paramref name="halfAngle"/> either side of <paramref name="facing"/>.</summary>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float width, float halfAngle, float facing = 0f)
    {
        var offset = p - centre;
        var angle = MathF.Atan2(offset.Y, offset.X) - facing;
        angle = MathF.IEEERemainder(angle, 2 * MathF.PI);
        if (MathF.Abs(angle) <= halfAngle)
        {
            return MathF.Abs(offset.Length() - radius) - (width * 0.5f);
        }

        var end1 = centre + (radius * new Vector2(MathF.Cos(facing + halfAngle), MathF.Sin(facing + halfAngle)));
        var end2 = centre + (radius * new Vector2(MathF.Cos(facing - halfAngle), MathF.Sin(facing - halfAngle)));
        return MathF.Min(Vector2.Distance(p, end1), Vector2.Distance(p, end2)) - (width * 0.5f);
    }
}
