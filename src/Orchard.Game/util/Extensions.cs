using System.Globalization;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Text;
using Orchard.Runtime;

/// <summary>Small helpers shared by the game: formatting, identifier spacing, rotation smoothing, shuffling.</summary>
public static class Extensions
{
    private static readonly Random rng = new();

    [ThreadStatic]
    private static List<Widget>? hits;

    /// <summary>
    /// Whether the mouse pointer is over a pointer-blocking widget, or else the first touch, in the frame it
    /// began, is over one.
    /// </summary>
    public static bool IsPointerOverUI_OverlayCanvas()
    {
        if (World.Current is not { } world)
        {
            return false;
        }

        if (world.Interface.IsPointerOverElement())
        {
            return true;
        }

        var input = world.Input;
        return input.TouchCount > 0 && input.GetTouch(0) is { Phase: TouchPhase.Began } touch
            && world.Interface.IsPointerOverElement(touch.FingerId);
    }

    /// <summary>Whether any pointer-blocking widget of any canvas lies under the mouse pointer.</summary>
    public static bool IsPointerOverUI_AnyCanvas()
    {
        if (World.Current is not { } world)
        {
            return false;
        }

        // One list per thread, reused: callers ask this every frame.
        hits ??= [];
        var count = world.Interface.RaycastAll(world.Input.PointerPosition, hits);
        hits.Clear();
        return count > 0;
    }

    /// <summary>Shuffles <paramref name="list"/> in place (Fisher–Yates from the end).</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, rng);

    internal static void Shuffle<T>(IList<T> list, Random random)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Three significant digits, truncated, with K, M or B, in the current culture.</summary>
    public static string FormatNumber(int num, bool usdSign)
    {
        // long: the magnitude of int.MinValue does not fit in an int.
        var m = Math.Abs((long)num);
        var k = m == 0 ? 0 : (int)Math.Max(0, Math.Log10(m) - 2);
        var i = (long)Math.Pow(10, k);
        var t = m / i * i;
        var culture = CultureInfo.CurrentCulture;
        var s = t switch
        {
            >= 1_000_000_000 => (t / 1_000_000_000d).ToString("0.##", culture) + "B",
            >= 1_000_000 => (t / 1_000_000d).ToString("0.##", culture) + "M",
            >= 1_000 => (t / 1_000d).ToString("0.##", culture) + "K",
            _ => t.ToString("#,0", culture),
        };
        if (usdSign)
        {
            s = "$" + s;
        }

        return num < 0 ? "-" + s : s;
    }

    /// <summary>A space before every capital letter or digit that does not already follow a space.</summary>
    public static string AddSpaces(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return "";
        }

        // Twice the length is the most the result can need, so the builder never grows.
        var builder = new StringBuilder(text.Length * 2);
        builder.Append(text[0]);
        for (var p = 1; p < text.Length; p++)
        {
            var c = text[p];
            if ((char.IsUpper(c) || char.IsNumber(c)) && text[p - 1] != ' ')
            {
                builder.Append(' ');
            }

            builder.Append(c);
        }

        return builder.ToString();
    }

    /// <summary>
    /// One critically damped step of <paramref name="rot"/> toward <paramref name="target"/> over this frame's
    /// game time, always the short way round; <paramref name="deriv"/> carries the rotation's velocity.
    /// </summary>
    public static Quaternion QuaternionSmoothDamp(Quaternion rot, Quaternion target, ref Quaternion deriv, float time)
    {
        var dt = World.Current?.Clock.Delta ?? 0f;
        if (dt < float.Epsilon)
        {
            return rot;
        }

        // q and -q are the same rotation: aim at the one in rot's hemisphere.
        if (Quaternion.Dot(rot, target) <= 0f)
        {
            target = Quaternion.Negate(target);
        }

        var result = new Vector4(
            Damping.SmoothDamp(rot.X, target.X, ref deriv.X, time, dt),
            Damping.SmoothDamp(rot.Y, target.Y, ref deriv.Y, time, dt),
            Damping.SmoothDamp(rot.Z, target.Z, ref deriv.Z, time, dt),
            Damping.SmoothDamp(rot.W, target.W, ref deriv.W, time, dt));
        var length = result.Length();
        var r = length > 0.00001f ? result / length : Vector4.Zero;

        // Keep the velocity tangent to the unit sphere.
        var velocity = new Vector4(deriv.X, deriv.Y, deriv.Z, deriv.W);
        var rr = Vector4.Dot(r, r);
        if (rr > 0f)
        {
            velocity -= r * (Vector4.Dot(velocity, r) / rr);
        }

        deriv = new Quaternion(velocity.X, velocity.Y, velocity.Z, velocity.W);
        return new Quaternion(r.X, r.Y, r.Z, r.W);
    }

    /// <summary>False only when the platform reports no usable network; no server is contacted.</summary>
    public static bool HasInternet() => NetworkInterface.GetIsNetworkAvailable();
}
