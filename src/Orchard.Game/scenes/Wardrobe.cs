using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Gives the character a hat object for every hat the shop sells (hidden until equipped) and its outfit.</summary>
public static class Wardrobe
{
    public static CharacterOutfit Dress(Entity character)
    {
        var head = character.FindDescendant(CharacterRig.HeadName)
            ?? throw new ArgumentException("The character has no head.", nameof(character));
        var body = character.FindDescendant(CharacterRig.BodyName)?.Get<Renderer>()
            ?? throw new ArgumentException("The character has no body renderer.", nameof(character));

        var articles = ShopCatalogue.Articles;
        var hats = new Entity?[articles.Count];
        for (var i = 0; i < articles.Count; i++)
        {
            if (articles[i].HatMesh is { } mesh)
            {
                var hat = head.AddChild(new Entity(articles[i].Id));
                hat.Add(Renderer.Create(mesh, ArtMaterials.Lit(articles[i].Id)));
                hat.SetActive(false);
                hats[i] = hat;
            }
        }

        return character.Add(new CharacterOutfit
        {
            hats = hats,
            body = body,
            arms = [Part(character, CharacterRig.LeftArmName), Part(character, CharacterRig.RightArmName)],
            legs = [Part(character, CharacterRig.LeftLegName), Part(character, CharacterRig.RightLegName)],
        });
    }

    private static Renderer Part(Entity character, string name)
    {
        return character.FindDescendant(name)?.Get<Renderer>()
            ?? throw new ArgumentException($"The character has no {name} renderer.", nameof(character));
    }
}
