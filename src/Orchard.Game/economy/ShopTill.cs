using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Sells the shop's articles for the purse's coins. A press on an article not yet bought charges its price and
/// then lets the store buy and equip it; without enough coins nothing changes and the card shakes, saying how many
/// coins are missing. An article found in a season chest or the album is given, free, once it has been found, and
/// refused with where it is found until then. Equipping takes off whatever else is worn in the same slot (one hat,
/// one colour, one pack); taking off is free.
/// <para>
/// The purse and the shop live in two files, so a purchase is noted in the preference store before either is
/// written and cleared after both: a start that finds the note finishes a purchase that was paid for but not
/// yet recorded, and drops one that was never paid.
/// </para>
/// </summary>
public sealed class ShopTill : Component
{
    public const string PendingKey = "PendingPurchase";

    public JsonDataManager store = null!;

    public IReadOnlyList<ShopArticle> Articles { get; set; } = ShopCatalogue.Articles;

    /// <summary>Bound to an article's card.</summary>
    public void OnPressed(ShopArticle article, ShopCard card)
    {
        if (store.Find(article.Id) is not { } item || CoinPurse.Of(World) is not { } purse)
        {
            return;
        }

        if (item.equipped)
        {
            store.UnlockItem(item.id);
            return;
        }

        if (item.purchased)
        {
            TakeOffOthers(article);
            store.UnlockItem(item.id);
            return;
        }

        if (article.IsFoundElsewhere)
        {
            if (PlayerProgress.Instance?.IsUnlocked(article.Id) != true)
            {
                card.RefuseLocked();
                return;
            }

            TakeOffOthers(article);
            store.UnlockItem(item.id);
            return;
        }

        if (!purse.CanAfford(item.cost))
        {
            card.RefuseTooDear(item.cost - purse.Balance);
            return;
        }

        var preferences = World.Preferences;
        preferences.SetString(PendingKey, item.id + "|" + purse.Balance.ToString(CultureInfo.InvariantCulture));
        preferences.Flush();
        purse.TrySpend(CoinSource.Shop, item.cost);
        try
        {
            TakeOffOthers(article);
            store.UnlockItem(item.id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Paid for and noted: the next start records the purchase the shop file could not take now.
            World.Log.Error(e, "Could not save the shop after buying " + item.id);
            return;
        }

        ClearPending();
    }

    protected override void OnBegin() => FinishInterruptedPurchase();

    /// <summary>Completes or drops the purchase a crash left between the purse and the shop file.</summary>
    internal void FinishInterruptedPurchase()
    {
        var note = World.Preferences.GetString(PendingKey);
        if (note.Length == 0)
        {
            return;
        }

        var bar = note.LastIndexOf('|');
        var item = bar > 0 ? store.Find(note[..bar]) : null;
        if (item is not null && !item.purchased
            && int.TryParse(note.AsSpan(bar + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var before)
            && item.cost > 0 && GameManager.Instance.Coins == before - item.cost)
        {
            World.Log.Warning($"Finishing the purchase of {item.id}, paid for before the game stopped");
            if (ShopCatalogue.Find(Articles, item.id) is { } article)
            {
                TakeOffOthers(article);
            }

            store.UnlockItem(item.id);
        }

        ClearPending();
    }

    private void TakeOffOthers(ShopArticle article)
    {
        foreach (var other in Articles)
        {
            if (other.Slot == article.Slot && other.Id != article.Id && store.Find(other.Id) is { equipped: true } worn)
            {
                store.UnlockItem(worn.id);
            }
        }
    }

    private void ClearPending()
    {
        World.Preferences.RemoveKey(PendingKey);
        World.Preferences.Flush();
    }
}
