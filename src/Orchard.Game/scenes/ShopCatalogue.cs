using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// What the shop shows: hats, colours for the character's clothes and packs for its back, sold for coins, and the
/// cosmetics found only in the season chests and the fruit album, shown locked until found.
/// </summary>
public static class ShopCatalogue
{
    public static readonly IReadOnlyList<ShopArticle> Articles =
    [
        // Prices set with the balance run (README, "Coin balance"): something new to buy every few levels, the
        // whole shop not before level 60.
        ShopArticle.Hat("hat_flower", 150, "Flower", ExtrasMeshes.Flower),
        ShopArticle.Hat("hat_cap", 300, "Cap", ExtrasMeshes.Cap),
        ShopArticle.Hat("hat_beanie", 750, "Beanie", HatMeshes.Beanie),
        ShopArticle.Hat("hat_strawhat", 900, "Straw hat", ExtrasMeshes.StrawHat),
        ShopArticle.Hat("hat_tophat", 1050, "Top hat", HatMeshes.TopHat),
        ShopArticle.Hat("hat_wizard", 1300, "Wizard hat", HatMeshes.WizardHat),
        ShopArticle.Hat("hat_viking", 1550, "Viking helmet", HatMeshes.VikingHelmet),
        ShopArticle.Hat("hat_crown", 1800, "Crown", ExtrasMeshes.Crown),
        ShopArticle.BodyColor("body_red", 250, "Red", Rgba.FromHex("#E8392E")),
        ShopArticle.BodyColor("body_blue", 400, "Blue", Rgba.FromHex("#2E7CF0")),
        ShopArticle.BodyColor("body_green", 850, "Green", Rgba.FromHex("#3DB54A")),
        ShopArticle.BodyColor("body_orange", 950, "Orange", Rgba.FromHex("#FF8A1F")),
        ShopArticle.BodyColor("body_teal", 1100, "Teal", Rgba.FromHex("#17B3A6")),
        ShopArticle.BodyColor("body_purple", 1400, "Purple", Rgba.FromHex("#8E4FD8")),
        ShopArticle.BodyColor("body_pink", 1600, "Pink", Rgba.FromHex("#FF6FAE")),
        ShopArticle.BodyColor("body_gold", 1750, "Gold", Rgba.FromHex("#FFC21A")),
        ShopArticle.Pack("pack_satchel", 350, "Satchel", PackMeshes.Satchel),
        ShopArticle.Pack("pack_rucksack", 800, "Rucksack", PackMeshes.Rucksack),
        ShopArticle.Pack("pack_crate", 900, "Fruit crate", PackMeshes.FruitCrate),
        ShopArticle.Pack("pack_balloon", 1000, "Balloon", PackMeshes.Balloon),
        ShopArticle.Pack("pack_jetpack", 1750, "Jet pack", PackMeshes.Jetpack),
        InSeasonChest(SeasonName.Spring, ShopArticle.Hat(SeasonChest.ItemOf(SeasonName.Spring), 0, "Blossom crown", HatMeshes.BlossomCrown)),
        InSeasonChest(SeasonName.Summer, ShopArticle.Hat(SeasonChest.ItemOf(SeasonName.Summer), 0, "Sun hat", HatMeshes.SunHat)),
        InSeasonChest(SeasonName.Autumn, ShopArticle.Pack(SeasonChest.ItemOf(SeasonName.Autumn), 0, "Maple leaf", PackMeshes.MapleLeaf)),
        InSeasonChest(SeasonName.Winter, ShopArticle.Hat(SeasonChest.ItemOf(SeasonName.Winter), 0, "Bobble hat", HatMeshes.BobbleHat)),
        .. Enum.GetValues<FruitName>().Select(fruit => ShopArticle.Hat(FruitAlbum.HatOf(fruit), 0, fruit + " hat", HatMeshes.FruitHat(fruit)) with
        {
            FoundIn = fruit + " album",
            HowToFind = "Deliver " + FruitAlbum.Tiers[^1].Delivered.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + FruitAlbum.Plural(fruit),
        }),
    ];

    /// <summary>The article with <paramref name="id"/>, or null.</summary>
    public static ShopArticle? Find(string id) => Find(Articles, id);

    private static ShopArticle InSeasonChest(SeasonName season, ShopArticle article) =>
        article with { FoundIn = season + " chest", HowToFind = "Open the\n" + season + " chest" };

    /// <summary>The article of <paramref name="articles"/> with <paramref name="id"/>, or null.</summary>
    public static ShopArticle? Find(IReadOnlyList<ShopArticle> articles, string id)
    {
        foreach (var article in articles)
        {
            if (article.Id == id)
            {
                return article;
            }
        }

        return null;
    }
}

/// <summary>Where on the character an article is worn; one of each at a time.</summary>
public enum ShopSlot
{
    Hat,
    Colour,
    Pack,
}

/// <summary>
/// One article of the shop: a hat or a pack (its mesh, worn on the head or the back) or a body colour (its clothes:
/// the shirt in the colour, the overalls in a deeper shade of it), with its price and name. One found elsewhere says
/// where (<see cref="FoundIn"/>), costs nothing and is never sold.
/// </summary>
public sealed record ShopArticle(string Id, int Cost, string Title, ShopSlot Slot, MeshData? WornMesh, Rgba OutfitColor, CharacterMeshes.Clothes? Clothes, MeshData? FigureMesh)
{
    // Deep enough to part the overalls from the shirt, light enough to stay the same colour.
    private const float OverallsShade = 0.68f;

    /// <summary>Where an article that is never sold is found ("Spring chest"); null for one the shop sells.</summary>
    public string? FoundIn { get; init; }

    /// <summary>What a player does to find it, said when its locked card is pressed.</summary>
    public string HowToFind { get; init; } = string.Empty;

    public bool IsHat => Slot == ShopSlot.Hat;

    /// <summary>Given by a season chest or the album rather than sold.</summary>
    public bool IsFoundElsewhere => FoundIn is not null;

    /// <summary>How the article shows on its card: the hat itself, or the character in the colour's clothes or carrying the pack.</summary>
    public MeshData PreviewMesh => FigureMesh ?? WornMesh!;

    public static ShopArticle Hat(string id, int cost, string title, MeshData mesh) => new(id, cost, title, ShopSlot.Hat, mesh, Rgba.White, null, null);

    public static ShopArticle Pack(string id, int cost, string title, MeshData mesh) =>
        new(id, cost, title, ShopSlot.Pack, mesh, Rgba.White, null, CharacterMeshes.Figure(CharacterMeshes.Everyday, id + "Figure", mesh));

    public static ShopArticle BodyColor(string id, int cost, string title, Rgba color)
    {
        var overalls = new Rgba(color.R * OverallsShade, color.G * OverallsShade, color.B * OverallsShade, color.A);
        var clothes = CharacterMeshes.Dress(color, overalls);
        return new(id, cost, title, ShopSlot.Colour, null, color, clothes, CharacterMeshes.Figure(clothes, id + "Figure"));
    }

}
