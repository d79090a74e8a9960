using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The bonus rooms a player earns by winning: a visit to the chest room every <see cref="WinsPerChestVisit"/> wins
/// and a spin of the wheel after every win. One of each can wait; they are kept in the preference store, so
/// quitting keeps them. The entry buttons show what waits: the chest room's opens only when a visit does.
/// </summary>
public sealed class BonusRounds : Component
{
    public const int WinsPerChestVisit = 3;
    public const string WinsTowardChestKey = "WinsTowardChest";
    public const string ChestVisitKey = "ChestVisitWaiting";
    public const string WheelSpinKey = "WheelSpinWaiting";

    /// <summary>The chest room's entry buttons, one per panel.</summary>
    public Button[] chestButtons = [];

    /// <summary>Beside each chest room button: "!" when a visit waits, otherwise the wins towards the next one.</summary>
    public TextLabel[] chestBadges = [];

    /// <summary>Shown on the wheel's entry buttons while a spin waits.</summary>
    public Entity[] wheelBadges = [];

    private static readonly string[] WinsSoFar = [.. Enumerable.Range(0, WinsPerChestVisit).Select(w => w + "/" + WinsPerChestVisit)];

    public bool ChestVisitWaiting => World.Preferences.GetInt(ChestVisitKey) != 0;

    public bool WheelSpinWaiting => World.Preferences.GetInt(WheelSpinKey) != 0;

    /// <summary>Wins counted towards the next visit, 0 to <see cref="WinsPerChestVisit"/> - 1.</summary>
    public int WinsTowardChest => Math.Clamp(World.Preferences.GetInt(WinsTowardChestKey), 0, WinsPerChestVisit - 1);

    /// <summary>Bound to the win panel's opening.</summary>
    public void OnLevelWonShown()
    {
        var preferences = World.Preferences;
        var wins = WinsTowardChest + 1;
        if (wins >= WinsPerChestVisit)
        {
            wins = 0;
            preferences.SetInt(ChestVisitKey, 1);
        }

        preferences.SetInt(WinsTowardChestKey, wins);
        preferences.SetInt(WheelSpinKey, 1);

        // One write for the three: the file is replaced whole each time.
        preferences.Flush();
        Refresh();
    }

    /// <summary>A chest room visit given as a prize: it waits like one earned by wins (one at most).</summary>
    public static void GiveChestVisit(World world)
    {
        world.Preferences.SetInt(ChestVisitKey, 1);
        world.Preferences.Flush();
    }

    /// <summary>Uses the waiting chest room visit; false when none waits.</summary>
    public bool TakeChestVisit() => Take(ChestVisitKey);

    /// <summary>Uses the waiting wheel spin; false when none waits.</summary>
    public bool TakeWheelSpin() => Take(WheelSpinKey);

    protected override void OnFrame() => Refresh();

    private bool Take(string key)
    {
        if (World.Preferences.GetInt(key) == 0)
        {
            return false;
        }

        Write(key, 0);
        Refresh();
        return true;
    }

    private void Refresh()
    {
        var chest = ChestVisitWaiting;
        var badge = chest ? "!" : WinsSoFar[WinsTowardChest];
        foreach (var button in chestButtons)
        {
            button.Interactable = chest;
        }

        foreach (var label in chestBadges)
        {
            label.Text = badge;
        }

        var spin = WheelSpinWaiting;
        foreach (var wheelBadge in wheelBadges)
        {
            wheelBadge.SetActive(spin);
        }
    }

    private void Write(string key, int value)
    {
        World.Preferences.SetInt(key, value);
        World.Preferences.Flush();
    }
}
