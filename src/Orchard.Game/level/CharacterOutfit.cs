using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Dresses the character in what the shop has equipped, one article per slot: the most recently equipped hat shows
/// on the head, the most recently equipped pack on the back, and the most recently equipped colour puts on its
/// clothes (the body, arms and legs take that colour's meshes). The store raises no change notice, so the equipped
/// set is compared each frame, which is a few flag reads.
/// </summary>
public sealed class CharacterOutfit : Component
{
    private static readonly ShopSlot[] Slots = Enum.GetValues<ShopSlot>();

    /// <summary>The object worn for each article (a hat or a pack), by article position in <see cref="Articles"/>; null for colours.</summary>
    public Entity?[] worn = [];

    public Renderer body = null!;

    public Renderer[] arms = [];

    public Renderer[] legs = [];

    public IReadOnlyList<ShopArticle> Articles { get; set; } = ShopCatalogue.Articles;

    private readonly int[] shown = [-1, -1, -1];
    private long equipped = -1;

    /// <summary>The position in <see cref="Articles"/> of the hat on show, or -1.</summary>
    public int ShownHat => shown[(int)ShopSlot.Hat];

    /// <summary>The position in <see cref="Articles"/> of the body colour in use, or -1.</summary>
    public int ShownColor => shown[(int)ShopSlot.Colour];

    /// <summary>The position in <see cref="Articles"/> of the pack on show, or -1.</summary>
    public int ShownPack => shown[(int)ShopSlot.Pack];

    protected override void OnFrame()
    {
        var now = EquippedNow();
        if (now == equipped)
        {
            return;
        }

        var newly = equipped < 0 ? now : now & ~equipped;
        equipped = now;
        foreach (var slot in Slots)
        {
            shown[(int)slot] = Pick(shown[(int)slot], newly, slot);
        }

        for (var i = 0; i < worn.Length; i++)
        {
            worn[i]?.SetActive(i == ShownHat || i == ShownPack);
        }

        var clothes = ShownColor >= 0 ? Articles[ShownColor].Clothes! : CharacterMeshes.Everyday;
        body.Mesh = clothes.Body;
        foreach (var arm in arms)
        {
            arm.Mesh = clothes.Arm;
        }

        foreach (var leg in legs)
        {
            leg.Mesh = clothes.Leg;
        }
    }

    // A bit per article that the store has equipped; an article the store does not list counts as not equipped.
    private long EquippedNow()
    {
        if (JsonDataManager.Instance is not { } store)
        {
            return 0;
        }

        var items = store.CurrentItems;
        long mask = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (!items[i].equipped)
            {
                continue;
            }

            for (var a = 0; a < Articles.Count; a++)
            {
                if (string.Equals(Articles[a].Id, items[i].id, StringComparison.Ordinal))
                {
                    mask |= 1L << a;
                }
            }
        }

        return mask;
    }

    // The newest of the slot if one was just equipped (the last in shop order when several were); otherwise the
    // one on show while it stays equipped, else the last equipped of the slot, else none.
    private int Pick(int current, long newly, ShopSlot slot)
    {
        var pick = Last(newly, slot);
        if (pick >= 0)
        {
            return pick;
        }

        return current >= 0 && (equipped & (1L << current)) != 0 ? current : Last(equipped, slot);
    }

    private int Last(long mask, ShopSlot slot)
    {
        for (var a = Articles.Count - 1; a >= 0; a--)
        {
            if ((mask & (1L << a)) != 0 && Articles[a].Slot == slot)
            {
                return a;
            }
        }

        return -1;
    }
}
