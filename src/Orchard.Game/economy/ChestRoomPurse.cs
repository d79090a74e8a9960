using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Pays the chest room out: a visit opens only when one has been earned, each opened chest's coins go into the
/// purse at once, and the offer of three more keys is bought with coins, once a visit.
/// </summary>
public sealed class ChestRoomPurse : Component
{
    public const int KeysPrice = 100;

    public ChestRoomManager room = null!;
    public BonusRounds rounds = null!;

    /// <summary>The offer's button, hidden once the visit's refill is bought.</summary>
    public Entity getKeys = null!;
    public TextLabel priceLabel = null!;
    public TextLabel outOfKeys = null!;
    public Shake refusal = null!;

    private bool refilled;

    /// <summary>Bound to the chest room's entry buttons.</summary>
    public void OpenVisit()
    {
        if (!rounds.TakeChestVisit())
        {
            return;
        }

        refilled = false;
        room.OpenPanel();
    }

    /// <summary>Bound to chest number <paramref name="number"/> (from 1): opens it as the room decides and pays what it held.</summary>
    public void OnChestClicked(int number)
    {
        var chest = room.chests[number - 1];
        var wasClosed = chest.chestButton.Entity.ActiveSelf;
        room.ChestOnClick(number);
        if (!wasClosed || chest.chestButton.Entity.ActiveSelf || CoinPurse.Of(World) is not { } purse)
        {
            return;
        }

        purse.CreditFrom(chest.rewardText, CoinSource.Chest, chest.rewardCoin);
    }

    /// <summary>Bound to "Get 3 keys": charged, and refused with a shake when the purse holds too little.</summary>
    public void OnGetKeysChosen()
    {
        if (refilled)
        {
            return;
        }

        if (CoinPurse.Of(World) is not { } purse || !purse.TrySpend(CoinSource.Keys, KeysPrice))
        {
            refusal.Play();
            return;
        }

        refilled = true;
        room.rewardedOnClick();
    }

    protected override void OnFrame()
    {
        getKeys.SetActive(!refilled);
        outOfKeys.Text = refilled ? "No more keys this visit" : "Out of keys!";
        priceLabel.Color = ShopCard.PriceColorIn(World, KeysPrice);
    }
}
