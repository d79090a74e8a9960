using System.Globalization;
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The short banner a season opens with. When a level that begins a season opens, the season's ribbon drops in over
/// the field, stays a moment and fades away, in real time, so the title's wait does not hold it. Play beginning
/// sends it away at once, so it never hides the character. A run greets each season once: a retried first level
/// opens without it. It never takes a press. Its entity is active only while it shows.
/// </summary>
public sealed class SeasonBanner : Component
{
    public const float InSeconds = 0.4f;
    public const float HoldUntil = 2.8f;
    public const float OutUntil = 3.4f;

    // How far the ribbon drops in from, and sinks away by.
    private const float DropFrom = 90f;
    private const float SinkBy = 30f;

    public ImageView ribbon = null!;
    public ImageView sign = null!;
    public TextLabel title = null!;
    public TextLabel subtitle = null!;

    /// <summary>Each season's sign, by <see cref="SeasonName"/>.</summary>
    public Picture[] signs = [];

    private int greeted = -1;
    private double shownAt;
    private Vector2? restingOffset;
    private Rgba? subtitleColor;
    private Rgba ribbonColor;

    /// <summary>The season the banner is showing, while it shows.</summary>
    public Season? Showing { get; private set; }

    /// <summary>Called as a level opens: greets the season it begins, unless this run has already.</summary>
    public void LevelOpened()
    {
        var level = GameManager.Instance.Level;
        var season = Season.OfLevel(level);
        if (!Season.Begins(level) || season.Index == greeted)
        {
            return;
        }

        greeted = season.Index;
        Show(season);
    }

    /// <summary>Called as play begins: a banner still showing fades away now, from as far in as it has come.</summary>
    public void PlayStarted()
    {
        var elapsed = (float)(World.Clock.RealTime - shownAt);
        if (Showing is not null && elapsed < HoldUntil)
        {
            var (shown, _) = Progress(elapsed);
            shownAt = World.Clock.RealTime - (HoldUntil + ((1f - shown) * (OutUntil - HoldUntil)));
        }
    }

    protected override void OnFrame()
    {
        var elapsed = (float)(World.Clock.RealTime - shownAt);
        if (elapsed >= OutUntil)
        {
            Showing = null;
            Entity.SetActive(false);
            return;
        }

        var (shown, drop) = Progress(elapsed);
        var words = subtitleColor.GetValueOrDefault();
        ribbon.Offset = restingOffset.GetValueOrDefault() + new Vector2(0f, drop);
        ribbon.Color = ribbonColor.WithAlpha(ribbonColor.A * shown);
        sign.Color = Rgba.White.WithAlpha(shown);
        title.Color = Rgba.White.WithAlpha(shown);
        subtitle.Color = words.WithAlpha(words.A * shown);
    }

    /// <summary>How much of the banner shows (0 to 1) and how far above its place it is, <paramref name="elapsed"/> seconds in.</summary>
    private static (float Shown, float Drop) Progress(float elapsed)
    {
        if (elapsed < InSeconds)
        {
            // Ease out: quick at first, settling into place.
            var t = 1f - (elapsed / InSeconds);
            var shown = 1f - (t * t * t);
            return (shown, DropFrom * (1f - shown));
        }

        if (elapsed < HoldUntil)
        {
            return (1f, 0f);
        }

        var fading = 1f - Math.Clamp((elapsed - HoldUntil) / (OutUntil - HoldUntil), 0f, 1f);
        return (fading, -SinkBy * (1f - fading));
    }

    private void Show(Season season)
    {
        // Where the ribbon rests and how its words are coloured, as built: the fades start from these.
        restingOffset ??= ribbon.Offset;
        subtitleColor ??= subtitle.Color;
        Showing = season;
        shownAt = World.Clock.RealTime;
        ribbonColor = SeasonLook.For(season).Accent.WithAlpha(0.94f);
        sign.Picture = signs[(int)season.Name];
        title.Text = season.ToString();
        subtitle.Text = string.Create(CultureInfo.InvariantCulture, $"Year {season.Year} \u00b7 Levels {season.FirstLevel + 1}\u2013{season.LastLevel + 1}");
        Entity.SetActive(true);
        OnFrame();
    }
}
