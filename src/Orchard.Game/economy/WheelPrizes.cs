using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// What the wheel pays: each sector shows its prize in coins, a spin is granted once per win, and when the wheel
/// stops its sector's prize shows on the wheel and flies into the balance. The spin waits until the prize is paid,
/// so a crash mid-spin keeps it.
/// </summary>
public sealed class WheelPrizes : Component
{
    /// <summary>Coins of each sector, in sector order.</summary>
    public static readonly int[] Prizes = [20, 50, 10, 100, 30, 75, 15, 150];

    public const float PrizeShownSeconds = 1.6f;

    public FortuneWheelManager wheel = null!;
    public BonusRounds rounds = null!;

    /// <summary>The sectors' labels, in sector order.</summary>
    public TextLabel[] labels = [];

    /// <summary>The spin button's object, shown while a spin waits or runs.</summary>
    public Entity spinButton = null!;

    /// <summary>Shown instead of the button when no spin waits.</summary>
    public Entity waitNote = null!;

    /// <summary>The prize just won, over the wheel's hub.</summary>
    public TextLabel prizeLabel = null!;

    private bool spinning;
    private float prizeLeft;

    public bool IsSpinning => spinning;

    /// <summary>Bound to the spin button (and through it to a flick across the wheel).</summary>
    public void OnSpinChosen()
    {
        if (spinning || !rounds.WheelSpinWaiting)
        {
            return;
        }

        spinning = true;
        prizeLeft = 0f;
        prizeLabel.Entity.SetActive(false);
        wheel.TurnWheel();
    }

    protected override void OnCreate()
    {
        wheel.SectorAwarded += OnSectorAwarded;
        for (var k = 0; k < labels.Length && k < Prizes.Length; k++)
        {
            labels[k].Text = Prizes[k].ToString(CultureInfo.InvariantCulture);
        }

        prizeLabel.Entity.SetActive(false);
    }

    protected override void OnRemoved() => wheel.SectorAwarded -= OnSectorAwarded;

    protected override void OnFrame()
    {
        var canSpin = spinning || rounds.WheelSpinWaiting;
        spinButton.SetActive(canSpin);
        waitNote.SetActive(!canSpin);
        if (prizeLeft > 0f)
        {
            prizeLeft -= World.Clock.RealDelta;
            prizeLabel.Entity.SetActive(prizeLeft > 0f);
        }
    }

    // A spin started by other means than the button (none in the game) still pays only once per granted spin.
    private void OnSectorAwarded(int sector)
    {
        var paid = spinning;
        spinning = false;
        if (!paid || CoinPurse.Of(World) is not { } purse)
        {
            return;
        }

        var prize = Prizes[sector];
        purse.CreditFrom(prizeLabel, CoinSource.Wheel, prize);
        rounds.TakeWheelSpin();
        prizeLabel.Text = "+" + prize.ToString(CultureInfo.InvariantCulture);
        prizeLabel.Entity.SetActive(true);
        prizeLeft = PrizeShownSeconds;
    }
}
