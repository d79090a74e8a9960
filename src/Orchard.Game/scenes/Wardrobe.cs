/*
 * Dresses a character by hanging one hidden entity per wearable catalogue article on its head or
 * body, then adds a CharacterOutfit holding those entities and the body, arm and leg renderers.
 * The rig's parts are looked up by name, and a missing one throws.
 */
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Gives the character an object for every hat and pack the shop shows (hidden until equipped), the hats on its head
/// and the packs on its back, and its outfit.
/// </summary>
public static class Wardrobe
{
    public static CharacterOutfit Dress(Entity character)
    {
        var head = character.FindDescendant(CharacterRig.HeadName)
            ?? throw new ArgumentException("The character has no head.", nameof(character));
        var bodyEntity = character.FindDescendant(CharacterRig.BodyName)
            ?? throw new ArgumentException("The character has no body.", nameof(character));
        var body = bodyEntity.Get<Renderer>()
            ?? throw new ArgumentException("The character has no body renderer.", nameof(character));

        var articles = ShopCatalogue.Articles;
        // Runs parallel to the catalogue: the same index means the same article. Colours have no
        // worn mesh and leave null, so indexes 8 to 15 are empty and the satchel is at 16.
        var worn = new Entity?[articles.Count];
        for (var i = 0; i < articles.Count; i++)
        {
            if (articles[i].WornMesh is { } mesh)
            {
                // Parenting to the body or head makes the item follow that part.
                var item = (articles[i].Slot == ShopSlot.Pack ? bodyEntity : head).AddChild(new Entity(articles[i].Id));
                item.Add(Renderer.Create(mesh, ArtMaterials.Lit(articles[i].Id)));
                item.SetActive(false);
                worn[i] = item;
            }
        }

        return character.Add(new CharacterOutfit
        {
            worn = worn,
            body = body,
            arms = [Part(character, CharacterRig.LeftArmName), Part(character, CharacterRig.RightArmName)],
            legs = [Part(character, CharacterRig.LeftLegName), Part(character, CharacterRig.RightLegName)],
        });
    }

    /// <summary>
    /// Throws alike for a missing part and for one without a renderer, so the outfit never holds a
    /// null limb.
    /// </summary>
    private static Renderer Part(Entity character, string name)
    {
        return character.FindDescendant(name)?.Get<Renderer>()
            ?? throw new ArgumentException($"The character has no {name} renderer.", nameof(character));
    }
}
