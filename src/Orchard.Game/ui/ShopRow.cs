using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// One slot's row of the shop: its cards side by side, cheapest first, a few at a time, with arrows (and a flick
/// across the row) to turn to the next or the previous few, and the page shown as "2/4".
/// </summary>
public sealed class ShopRow : Component
{
    /// <summary>The cards of the row, in the order shown; each page shows <see cref="perPage"/> of them.</summary>
    public Entity[] cards = [];

    public int perPage = 4;

    public Button previous = null!;
    public Button next = null!;
    public TextLabel pageLabel = null!;

    private string[] pageTexts = [];
    private int page;

    public int Page => page;

    public int Pages => Math.Max(1, (cards.Length + perPage - 1) / perPage);

    /// <summary>Bound to the right arrow and a flick to the left.</summary>
    public void NextPage() => Turn(page + 1);

    /// <summary>Bound to the left arrow and a flick to the right.</summary>
    public void PreviousPage() => Turn(page - 1);

    /// <summary>Turns to the page that holds <paramref name="card"/>.</summary>
    public void ShowCard(Entity card)
    {
        var at = Array.IndexOf(cards, card);
        if (at >= 0)
        {
            Turn(at / perPage);
        }
    }

    protected override void OnCreate()
    {
        pageTexts = [.. Enumerable.Range(1, Pages).Select(p => p.ToString(CultureInfo.InvariantCulture) + "/" + Pages.ToString(CultureInfo.InvariantCulture))];
        Turn(0);
    }

    private void Turn(int to)
    {
        // Round the ends, so either arrow reaches every page.
        page = ((to % Pages) + Pages) % Pages;
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i].SetActive(i / perPage == page);
        }

        var paged = Pages > 1;
        previous.Entity.SetActive(paged);
        next.Entity.SetActive(paged);
        pageLabel.Entity.SetActive(paged);
        if (pageTexts.Length > page)
        {
            pageLabel.Text = pageTexts[page];
        }
    }
}
