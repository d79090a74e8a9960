using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// A row of three stars, lit for those earned and pale for the rest. Counting up, the earned ones light one after
/// another, each popping in from larger than its place, so the number is read as it grows.
/// </summary>
public sealed class StarRow : Component
{
    public const float FirstDelaySeconds = 0.35f;
    public const float BetweenSeconds = 0.3f;
    public const float PopSeconds = 0.25f;
    private const float PopScale = 1.7f;

    public ImageView[] stars = [];
    public Rgba lit = Rgba.White;
    public Rgba unlit = Rgba.White;

    private Vector2[] sizes = [];
    private int target;
    private float elapsed = float.PositiveInfinity;

    /// <summary>How many stars are lit now.</summary>
    public int LitCount { get; private set; }

    /// <summary>Shows <paramref name="count"/> stars lit at once.</summary>
    public void Show(int count)
    {
        target = Math.Clamp(count, 0, stars.Length);
        elapsed = float.PositiveInfinity;
        Refresh();
    }

    /// <summary>Shows every star pale, then lights <paramref name="count"/> of them one by one.</summary>
    public void CountUp(int count)
    {
        target = Math.Clamp(count, 0, stars.Length);
        elapsed = 0f;
        Refresh();
    }

    protected override void OnFrame()
    {
        if (float.IsPositiveInfinity(elapsed))
        {
            return;
        }

        elapsed += World.Clock.RealDelta;
        Refresh();
        if (elapsed > FirstDelaySeconds + (BetweenSeconds * target) + PopSeconds)
        {
            elapsed = float.PositiveInfinity;
        }
    }

    private void Refresh()
    {
        // Their sizes at rest, taken before the first pop.
        if (sizes.Length != stars.Length)
        {
            sizes = [.. stars.Select(s => s.Size)];
        }

        LitCount = 0;
        for (var i = 0; i < stars.Length; i++)
        {
            var since = elapsed - FirstDelaySeconds - (BetweenSeconds * i);
            var on = i < target && since >= 0f;
            var pop = on && since < PopSeconds ? 1f - (since / PopSeconds) : 0f;
            stars[i].Color = on ? lit : unlit;
            stars[i].Size = sizes[i] * (1f + ((PopScale - 1f) * pop * pop));
            LitCount += on ? 1 : 0;
        }
    }
}
