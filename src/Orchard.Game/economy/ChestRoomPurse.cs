using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Pays the chest room out: a visit opens only when one has been earned, each opened chest's coins go into the
/// purse at once, and the offer of three more keys is bought with coins, once a visit.
/// <para>
/// A visit lasts until the room is closed with its keys spent (or every chest open): closing it with keys left and
/// coming back, in this run or after a restart, shows the same chests, the opened ones open, and the keys that were
/// left. Where it stands is kept in the preference store as <see cref="ProgressKey"/>, apart from the visit waiting
/// to be begun, so a visit earned meanwhile waits its turn.
/// </para>
/// </summary>
public sealed class ChestRoomPurse : Component
{
    public const int KeysPrice = 100;

    /// <summary>The visit in progress: the values in chest order, the opened chests, the keys left and whether the refill was bought.</summary>
    public const string ProgressKey = "ChestVisitProgress";

    public ChestRoomManager room = null!;
    public BonusRounds rounds = null!;

    /// <summary>The offer's button, hidden once the visit's refill is bought.</summary>
    public Entity getKeys = null!;
    public TextLabel priceLabel = null!;
    public TextLabel outOfKeys = null!;
    public Shake refusal = null!;

    private bool refilled;
    private bool visiting;

    /// <summary>Bound to the chest room's entry buttons: the visit in progress again, or a new one when one is earned.</summary>
    public void OpenVisit()
    {
        if (visiting)
        {
            room.panel.SetActive(true);
            return;
        }

        if (World.Preferences.HasKey(ProgressKey))
        {
            if (!Resume())
            {
                BeginVisit();
            }
        }
        else if (rounds.ChestVisitWaiting)
        {
            // Kept before the earned visit is used up: a crash between the two leaves a visit too many, never one too few.
            BeginVisit();
            rounds.TakeChestVisit();
        }
        else
        {
            return;
        }

        visiting = true;
    }

    /// <summary>Bound to the room's close button: the room hides, and the visit ends if no key is left to use.</summary>
    public void OnCloseChosen()
    {
        room.closePanel();
        if (visiting && IsSpent)
        {
            EndVisit();
        }
    }

    /// <summary>Bound to chest number <paramref name="number"/> (from 1): opens it as the room decides and pays what it held.</summary>
    public void OnChestClicked(int number)
    {
        var chest = room.chests[number - 1];
        var wasClosed = chest.chestButton.Entity.ActiveSelf;
        room.ChestOnClick(number);
        if (!wasClosed || chest.chestButton.Entity.ActiveSelf)
        {
            return;
        }

        Keep();
        if (CoinPurse.Of(World) is { } purse)
        {
            purse.CreditFrom(chest.rewardText, CoinSource.Chest, chest.rewardCoin);
        }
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
        Keep();
    }

    protected override void OnFrame()
    {
        getKeys.SetActive(!refilled);
        outOfKeys.Text = refilled ? "No more keys this visit" : "Out of keys!";
        priceLabel.Color = ShopCard.PriceColorIn(World, KeysPrice);
    }

    private bool IsSpent => room.KeysLeft == 0 || room.OpenedCount == room.chests.Length;

    /// <summary>Shows the visit a previous run left in progress; false when there is none, or none that can be read.</summary>
    private bool Resume()
    {
        var text = World.Preferences.GetString(ProgressKey);
        if (text.Length == 0)
        {
            return false;
        }

        if (TryResume(text))
        {
            return true;
        }

        World.Log.Warning("The chest room visit in progress could not be read; the earned visit starts afresh.");
        return false;
    }

    // "values;opened;keys;refilled": the nine values in chest order, the opened chests as bits from chest 1, the keys
    // left and 1 when the refill was bought.
    private bool TryResume(string text)
    {
        var parts = text.Split(';');
        var count = room.chests.Length;
        var values = parts.Length == 4 ? parts[0].Split(',') : [];
        if (values.Length != count
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var mask) || mask >= 1 << count
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var keys)
            || parts[3] is not ("0" or "1"))
        {
            return false;
        }

        Span<int> dealt = stackalloc int[count];
        Span<bool> opened = stackalloc bool[count];
        for (var i = 0; i < count; i++)
        {
            if (!int.TryParse(values[i], NumberStyles.None, CultureInfo.InvariantCulture, out dealt[i]))
            {
                return false;
            }

            opened[i] = (mask & (1 << i)) != 0;
        }

        if (!room.ResumeVisit(dealt, opened, keys))
        {
            return false;
        }

        refilled = parts[3] == "1";
        return true;
    }

    private void BeginVisit()
    {
        refilled = false;
        room.OpenPanel();
        Keep();
    }

    private void Keep()
    {
        var mask = 0;
        var values = new string[room.chests.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var chest = room.chests[i];
            values[i] = chest.rewardCoin.ToString(CultureInfo.InvariantCulture);
            mask |= chest.chestButton.Entity.ActiveSelf ? 0 : 1 << i;
        }

        var text = string.Join(',', values) + ";" + mask.ToString(CultureInfo.InvariantCulture) + ";"
            + room.KeysLeft.ToString(CultureInfo.InvariantCulture) + ";" + (refilled ? "1" : "0");
        World.Preferences.SetString(ProgressKey, text);
        World.Preferences.Flush();
    }

    private void EndVisit()
    {
        visiting = false;
        World.Preferences.RemoveKey(ProgressKey);
        World.Preferences.Flush();
    }
}
