using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>What the shop sells: hats the character wears and colours for its body, in shop order.</summary>
public static class ShopCatalogue
{
    public static readonly IReadOnlyList<ShopArticle> Articles =
    [
        ShopArticle.Hat("hat_cap", 100, "Cap", MetaMeshes.Cap),
        ShopArticle.Hat("hat_strawhat", 150, "Straw hat", MetaMeshes.StrawHat),
        ShopArticle.Hat("hat_flower", 80, "Flower", MetaMeshes.Flower),
        ShopArticle.Hat("hat_crown", 500, "Crown", MetaMeshes.Crown),
        ShopArticle.BodyColor("body_red", 50, "Red", new Rgba(1f, 0.55f, 0.55f)),
        ShopArticle.BodyColor("body_blue", 50, "Blue", new Rgba(0.55f, 0.75f, 1f)),
        ShopArticle.BodyColor("body_gold", 300, "Gold", new Rgba(1f, 0.85f, 0.35f)),
    ];
}

/// <summary>One article of the shop: a hat (its mesh) or a body colour (its tint), with its price and name.</summary>
public sealed record ShopArticle(string Id, int Cost, string Title, MeshData? HatMesh, Rgba BodyTint)
{
    public bool IsHat => HatMesh is not null;

    public static ShopArticle Hat(string id, int cost, string title, MeshData mesh) => new(id, cost, title, mesh, Rgba.White);

    public static ShopArticle BodyColor(string id, int cost, string title, Rgba tint) => new(id, cost, title, null, tint);

    /// <summary>How the article looks on its shop card: the hat itself, or the body in its colour.</summary>
    public Picture Icon()
    {
        var material = ArtMaterials.Lit(Id);
        material.Color = BodyTint;
        return Picture.Icon(Id, HatMesh ?? CharacterMeshes.Body, [material]);
    }
}
