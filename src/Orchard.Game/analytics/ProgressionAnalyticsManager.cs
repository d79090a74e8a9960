using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Reports level starts, completions and failures, and button presses, to the progression service.</summary>
public sealed class ProgressionAnalyticsManager : Component
{
    private bool enabledOnce;

    public static ProgressionAnalyticsManager Instance => Services.OfCurrentWorld<ProgressionAnalyticsManager>()!;

    /// <summary>The service events go to; the local sink of the world unless set before the component is enabled.</summary>
    public IProgressionService? Service { get; set; }

    public void OnLevelStart() => Progression(ProgressionStatus.Start);

    public void OnLevelSuccess() => Progression(ProgressionStatus.Complete);

    public void OnLevelFail() => Progression(ProgressionStatus.Fail);

    /// <summary>For interface controls to report a press, with their own name.</summary>
    public void ButtonEvent(string buttonName) => ResolvedService.DesignEvent("Button:" + buttonName);

    /// <summary>
    /// Coins that went into the purse (a positive amount) or out of it (negative), named "Coins:" and the
    /// source, with the source, the amount and the balance after it as the event's fields.
    /// </summary>
    public void CoinEvent(string source, int amount, int balance) =>
        ResolvedService.DesignEvent("Coins:" + source, amount, new Dictionary<string, object>
        {
            ["source"] = source,
            ["amount"] = amount,
            ["balance"] = balance,
        });

    /// <summary>A cosmetic found in a season chest or the album, named "Unlocked:" and its id, with the id as its field.</summary>
    public void UnlockEvent(string id) =>
        ResolvedService.DesignEvent("Unlocked:" + id, 1, new Dictionary<string, object> { ["item"] = id });

    /// <summary>Three digits at least: 0 gives "000", 42 "042", 1000 "1000"; negatives count as below 10.</summary>
    internal static string FormatLevel(int level)
    {
        var text = level.ToString(CultureInfo.InvariantCulture);
        return level <= 9 ? "00" + text : level <= 99 ? "0" + text : text;
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.LongLived);

    protected override void OnActivated()
    {
        if (enabledOnce)
        {
            return;
        }

        // The hosted service is not started on the iPhone platform; this build never runs there.
        enabledOnce = true;
        ResolvedService.Initialize();
    }

    private IProgressionService ResolvedService =>
        Service ??= new LocalProgressionService(AnalyticsSinks.For(World), World.WallClock, World.Log);

    private void Progression(ProgressionStatus status) =>
        ResolvedService.ProgressionEvent(status, "Level" + FormatLevel(GameManager.Instance.Level));
}
