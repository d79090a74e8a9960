using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The coin economy over the game manager's counters. A level's deliveries and time bonus gather in
/// <see cref="GameManager.AccumulatedCoin"/> and reach <see cref="GameManager.Coins"/> when the player goes on to
/// the next level; prizes are credited and purchases charged at once. Every change of the purse is saved at once
/// and reported as a design event with its source, amount and the balance after it.
/// </summary>
public sealed class CoinPurse : Component
{
    /// <summary>The purse and the level's coins together never pass this, so no sum of them overflows (and it fits a label).</summary>
    public const int MaxCoins = 999_999_999;

    private readonly int[] levelEarnings = new int[Enum.GetValues<CoinSource>().Length];

    public static CoinPurse Instance => Services.OfCurrentWorld<CoinPurse>()!;

    /// <summary>The purse of <paramref name="world"/>, or null while it has none.</summary>
    public static CoinPurse? Of(World world) => world.Services.Get<CoinPurse>();

    /// <summary>What the player can spend now.</summary>
    public int Balance => GameManager.Instance.Coins;

    /// <summary>Coins this level has gathered so far, paid into the purse on going on to the next level.</summary>
    public int LevelCoins => GameManager.Instance.AccumulatedCoin;

    /// <summary>Raised after every change of the purse itself, with the signed amount.</summary>
    public event Action<int>? Changed;

    public bool CanAfford(int cost) => cost >= 0 && cost <= Balance;

    /// <summary>Adds a prize to the purse at once and saves it; returns what was added, less only at the purse's limit.</summary>
    public int Credit(CoinSource source, int amount)
    {
        var game = GameManager.Instance;
        var added = Headroom(game, amount);
        if (added == 0)
        {
            return 0;
        }

        game.Coins += added;
        Commit(source, added);
        return added;
    }

    /// <summary>Credits a prize won on a screen and sends its coins flying from <paramref name="shownAt"/> into the balance.</summary>
    public void CreditFrom(Widget shownAt, CoinSource source, int amount)
    {
        var added = Credit(source, amount);
        if (added > 0)
        {
            BalanceBar.Instance?.FlyFrom(shownAt, added);
        }
    }

    /// <summary>Takes <paramref name="cost"/> from the purse and saves it; false, changing nothing, when it holds too little.</summary>
    public bool TrySpend(CoinSource source, int cost)
    {
        if (!CanAfford(cost))
        {
            return false;
        }

        if (cost > 0)
        {
            GameManager.Instance.Coins -= cost;
            Commit(source, -cost);
        }

        return true;
    }

    /// <summary>Adds coins to the level's count; they are the player's only once the level is won and left.</summary>
    public void EarnInLevel(CoinSource source, int amount)
    {
        var game = GameManager.Instance;
        var added = Headroom(game, amount);
        if (added == 0)
        {
            return;
        }

        game.AccumulatedCoin += added;
        levelEarnings[(int)source] += added;
    }

    /// <summary>A level begins (first try or retry): its count starts again at 0.</summary>
    public void ResetLevel()
    {
        GameManager.Instance.AccumulatedCoin = 0;
        Array.Clear(levelEarnings);
    }

    /// <summary>For the win panel's control: goes on to the next level, which pays the level's coins into the purse.</summary>
    public void AdvanceLevel()
    {
        var game = GameManager.Instance;
        var balance = game.Coins;
        Span<int> earned = stackalloc int[levelEarnings.Length];
        levelEarnings.CopyTo(earned);
        var banked = game.AccumulatedCoin;
        EventCenter.Instance.OnLevelAdvanced();
        Array.Clear(levelEarnings);
        if (banked == 0)
        {
            return;
        }

        game.SaveNow();
        for (var source = 0; source < earned.Length; source++)
        {
            if (earned[source] > 0)
            {
                balance += earned[source];
                Report((CoinSource)source, earned[source], balance);
            }
        }

        Changed?.Invoke(banked);
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.LongLived);

    private static int Headroom(GameManager game, int amount)
    {
        if (amount <= 0)
        {
            return 0;
        }

        var room = MaxCoins - Math.Min(MaxCoins, (long)game.Coins + game.AccumulatedCoin);
        return (int)Math.Min(amount, room);
    }

    private void Commit(CoinSource source, int amount)
    {
        var game = GameManager.Instance;
        game.SaveNow();
        Report(source, amount, game.Coins);
        Changed?.Invoke(amount);
    }

    private static void Report(CoinSource source, int amount, int balance)
    {
        if (ProgressionAnalyticsManager.Instance is { } analytics)
        {
            analytics.CoinEvent(source.ToString(), amount, balance);
        }
    }
}
