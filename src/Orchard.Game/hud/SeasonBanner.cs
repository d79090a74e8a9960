using System.Globalization;
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The short banner a season opens with. When a level that begins a season opens, the season's ribbon drops in over
/// the field, stays a moment and fades away, in real time, so it plays out the same whether or not play has begun.
/// A run greets each season once: a retried first level opens without it. It never takes a press. Its entity is
/// active only while it shows.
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

    protected override void OnFrame()
    {
        var elapsed = (float)(World.Clock.RealTime - shownAt);
        if (elapsed >= OutUntil)
        {
            Showing = null;
            Entity.SetActive(false);
            return;
        }

        float shown;
        float drop;
        if (elapsed < InSeconds)
        {
            // Ease out: quick at first, settling into place.
            var t = elapsed / InSeconds;
            shown = 1f - ((1f - t) * (1f - t) * (1f - t));
            drop = DropFrom * (1f - shown);
        }
        else if (elapsed < HoldUntil)
        {
            shown = 1f;
            drop = 0f;
        }
        else
        {
            shown = 1f - ((elapsed - HoldUntil) / (OutUntil - HoldUntil));
            drop = -SinkBy * (1f - shown);
        }

        var words = subtitleColor.GetValueOrDefault();
        ribbon.Offset = restingOffset.GetValueOrDefault() + new Vector2(0f, drop);
        ribbon.Color = ribbonColor.WithAlpha(ribbonColor.A * shown);
        sign.Color = Rgba.White.WithAlpha(shown);
        title.Color = Rgba.White.WithAlpha(shown);
        subtitle.Color = words.WithAlpha(words.A * shown);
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
