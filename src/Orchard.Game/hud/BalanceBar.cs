using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The purse on screen: a coin and the balance, counting to each new value. A prize won on a screen can send coins
/// flying from where it showed into the balance, which counts up as they land.
/// </summary>
public sealed class BalanceBar : Component
{
    public const float FlightSeconds = 0.7f;

    private const int CoinsPerFlight = 3;

    public CountingLabel balance = null!;

    /// <summary>The coin beside the balance, where flying coins land.</summary>
    public ImageView coin = null!;

    /// <summary>Coins to fly, each hidden while it rests; children of a node that covers the whole reference area.</summary>
    public ImageView[] flyers = [];

    private readonly Flight[] flights = new Flight[8];
    private int pendingLanding;
    private bool started;

    public static BalanceBar? Instance => Services.OfCurrentWorld<BalanceBar>();

    /// <summary>Sends the coins of <paramref name="amount"/> flying from <paramref name="from"/> into the balance.</summary>
    public void FlyFrom(Widget from, int amount)
    {
        var start = from.ReferenceRect.Center;
        var launched = 0;
        for (var i = 0; i < flyers.Length && i < flights.Length && launched < CoinsPerFlight; i++)
        {
            if (flights[i].Active)
            {
                continue;
            }

            // A short stagger makes a stream of coins rather than one.
            flights[i] = new Flight(true, start + new Vector2(launched * 14f, -launched * 10f), -launched * 0.08f);
            flyers[i].Offset = start;
            launched++;
        }

        if (launched > 0)
        {
            pendingLanding += amount;
        }
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.FirstInScene);

    protected override void OnFrame()
    {
        if (CoinPurse.Of(World) is not { } purse)
        {
            return;
        }

        var target = purse.Balance - pendingLanding;
        if (!started)
        {
            started = true;
            balance.CountTo(target, animate: false);
        }
        else if (target != balance.Target)
        {
            balance.CountTo(target);
        }

        Fly();
    }

    private void Fly()
    {
        var end = coin.ReferenceRect.Center;
        var flying = false;
        for (var i = 0; i < flights.Length && i < flyers.Length; i++)
        {
            ref var f = ref flights[i];
            if (!f.Active)
            {
                continue;
            }

            f.Time += World.Clock.RealDelta;
            var t = Math.Clamp(f.Time / FlightSeconds, 0f, 1f);
            var eased = t * t * (3f - (2f * t));
            var arc = new Vector2(0f, 160f * MathF.Sin(MathF.PI * t));
            flyers[i].Offset = Vector2.Lerp(f.Start, end, eased) + arc;
            flyers[i].Entity.SetActive(f.Time >= 0f && t < 1f);
            if (t >= 1f)
            {
                f.Active = false;
                continue;
            }

            flying = true;
        }

        if (!flying)
        {
            pendingLanding = 0;
        }
    }

    private struct Flight(bool active, Vector2 start, float time)
    {
        public bool Active = active;
        public Vector2 Start = start;
        public float Time = time;
    }
}
