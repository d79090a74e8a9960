using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The view of one shop item: tinted by its state, with its price shown while it is for sale.</summary>
public sealed class UIItem : Component
{
    public ImageView image = null!;
    public TextLabel costText = null!;

    public void SetupUIItem(Item item)
    {
        costText.Text = item.cost.ToString(CultureInfo.InvariantCulture);
        if (item.equipped)
        {
            image.Color = new Rgba(0f, 0f, 1f, 1f);
            costText.Entity.SetActive(false);
        }
        else if (item.purchased)
        {
            image.Color = new Rgba(0f, 1f, 0f, 1f);
            costText.Entity.SetActive(false);
        }
        else
        {
            image.Color = new Rgba(1f, 1f, 1f, 1f);
            costText.Entity.SetActive(true);
        }
    }
}
