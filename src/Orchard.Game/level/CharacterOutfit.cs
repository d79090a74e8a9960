using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Dresses the character in what the shop has equipped: the most recently equipped hat shows on the head and
/// the most recently equipped colour puts on its clothes (the body, arms and legs take that colour's meshes). The store raises no change notice, so the equipped set is
/// compared each frame, which is a few flag reads.
/// </summary>
public sealed class CharacterOutfit : Component
{
    /// <summary>The article of each hat object, by article position in <see cref="Articles"/>; null for colours.</summary>
    public Entity?[] hats = [];

    public Renderer body = null!;

    public Renderer[] arms = [];

    public Renderer[] legs = [];

    public IReadOnlyList<ShopArticle> Articles { get; set; } = ShopCatalogue.Articles;

    private long equipped = -1;
    private int shownHat = -1;
    private int shownColor = -1;

    /// <summary>The position in <see cref="Articles"/> of the hat on show, or -1.</summary>
    public int ShownHat => shownHat;

    /// <summary>The position in <see cref="Articles"/> of the body colour in use, or -1.</summary>
    public int ShownColor => shownColor;

    protected override void OnFrame()
    {
        var now = EquippedNow();
        if (now == equipped)
        {
            return;
        }

        var newly = equipped < 0 ? now : now & ~equipped;
        equipped = now;
        shownHat = Pick(shownHat, newly, hats: true);
        shownColor = Pick(shownColor, newly, hats: false);
        for (var i = 0; i < hats.Length; i++)
        {
            hats[i]?.SetActive(i == shownHat);
        }

        var clothes = shownColor >= 0 ? Articles[shownColor].Clothes! : CharacterMeshes.Everyday;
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

    // The newest of the kind if one was just equipped (the last in shop order when several were); otherwise the
    // one on show while it stays equipped, else the last equipped of the kind, else none.
    private int Pick(int current, long newly, bool hats)
    {
        var pick = Last(newly, hats);
        if (pick >= 0)
        {
            return pick;
        }

        return current >= 0 && (equipped & (1L << current)) != 0 ? current : Last(equipped, hats);
    }

    private int Last(long mask, bool hats)
    {
        for (var a = Articles.Count - 1; a >= 0; a--)
        {
            if ((mask & (1L << a)) != 0 && Articles[a].IsHat == hats)
            {
                return a;
            }
        }

        return -1;
    }
}
