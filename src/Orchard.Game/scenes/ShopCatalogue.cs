using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>What the shop sells: hats the character wears and colours for its body, in shop order.</summary>
public static class ShopCatalogue
{
    public static readonly IReadOnlyList<ShopArticle> Articles =
    [
        ShopArticle.Hat("hat_cap", 600, "Cap", ExtrasMeshes.Cap),
        ShopArticle.Hat("hat_strawhat", 900, "Straw hat", ExtrasMeshes.StrawHat),
        ShopArticle.Hat("hat_flower", 400, "Flower", ExtrasMeshes.Flower),
        ShopArticle.Hat("hat_crown", 2500, "Crown", ExtrasMeshes.Crown),
        ShopArticle.BodyColor("body_red", 250, "Red", Rgba.FromHex("#E8392E")),
        ShopArticle.BodyColor("body_blue", 300, "Blue", Rgba.FromHex("#2E7CF0")),
        ShopArticle.BodyColor("body_gold", 1600, "Gold", Rgba.FromHex("#FFC21A")),
    ];
}

/// <summary>
/// One article of the shop: a hat (its mesh) or a body colour (its clothes: the shirt in the colour, the overalls
/// in a deeper shade of it), with its price and name.
/// </summary>
public sealed record ShopArticle(string Id, int Cost, string Title, MeshData? HatMesh, Rgba OutfitColor, CharacterMeshes.Clothes? Clothes, MeshData? FigureMesh)
{
    // Deep enough to part the overalls from the shirt, light enough to stay the same colour.
    private const float OverallsShade = 0.68f;

    public bool IsHat => HatMesh is not null;

    public static ShopArticle Hat(string id, int cost, string title, MeshData mesh) => new(id, cost, title, mesh, Rgba.White, null, null);

    public static ShopArticle BodyColor(string id, int cost, string title, Rgba color)
    {
        var overalls = new Rgba(color.R * OverallsShade, color.G * OverallsShade, color.B * OverallsShade, color.A);
        var clothes = CharacterMeshes.Dress(color, overalls);
        return new(id, cost, title, null, color, clothes, CharacterMeshes.Figure(clothes, id + "Figure"));
    }

    /// <summary>How the article looks on its shop card: the hat itself, or the character in its clothes.</summary>
    public Picture Icon() => Picture.Icon(Id, HatMesh ?? FigureMesh!, [ArtMaterials.Lit(Id)]);
}
