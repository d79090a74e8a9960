/*
 * Drives the shop through its widgets and checks the order of the shelves, the refusals and what
 * the character wears. ShopWith opens a shop with a given purse, Find looks entities up by name
 * and Reveal turns a row until a card can be tapped. The tests compare what the cards show with
 * ShopCatalogue.Articles, so new articles are covered without being listed here. The last test
 * needs no running shop and measures the hat meshes directly.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The shop as a player meets it: rows by slot, cheapest first, turning previews, locked articles, refusals that say why.</summary>
public sealed class ShopShelfTests
{
    /// <summary>
    /// Throws with both names when nothing is found, so a renamed entity fails with a readable
    /// message instead of a null reference later on.
    /// </summary>
    private static Entity Find(Entity under, string name) =>
        under.FindDescendant(name) ?? throw new InvalidOperationException($"No {name} under {under.Name}.");

    private static (LevelKit Kit, Entity Shop) ShopWith(int coins) => EconomyTests.ShopWith(coins);

    /// <summary>
    /// Taps only work on a visible card, so the row is turned until the card's page shows. The
    /// limit of ten turns makes a card that never appears fail the assertion instead of looping for
    /// ever.
    /// </summary>
    private static Entity Reveal(LevelKit kit, Entity shop, string id)
    {
        var card = Find(shop, id);
        for (var turns = 0; !card.ActiveSelf && turns < 10; turns++)
        {
            kit.Tap(Find(card.Parent!, "Next").Get<Button>()!);
        }

        Assert.True(card.ActiveSelf);
        return card;
    }

    [Fact]
    public void Each_slot_has_a_row_of_turning_previews_sold_cheapest_first_then_those_found_elsewhere()
    {
        var articles = ShopCatalogue.Articles;
        Assert.True(articles.Count >= 20);
        Assert.Equal(articles.Count, articles.Select(a => a.Id).Distinct().Count());
        Assert.All(Enum.GetValues<ShopSlot>(), slot => Assert.True(articles.Count(a => a.Slot == slot) >= 5, $"{slot}"));

        var (kit, shop) = ShopWith(0);
        // A using declaration cannot take the tuple apart, so the kit gets a second name here just
        // to be disposed at the end of the test.
        using var _ = kit;
        foreach (var slot in Enum.GetValues<ShopSlot>())
        {
            var row = Find(shop, ShopBuilder.Heading(slot) + "Row").Get<ShopRow>()!;
            var shown = row.cards.Select(c => ShopCatalogue.Find(c.Name)!).ToArray();
            Assert.All(shown, a => Assert.Equal(slot, a.Slot));
            // Takes the leading run of articles that are for sale. The check that all the rest are
            // found elsewhere then proves that the two groups are not mixed.
            var sold = shown.TakeWhile(a => !a.IsFoundElsewhere).ToArray();
            // Comparing the costs with their own sorted copy allows equal prices next to each
            // other, and the message lists the real order on failure.
            Assert.True(sold.Select(a => a.Cost).SequenceEqual(sold.Select(a => a.Cost).Order()), $"{slot}: {string.Join(", ", sold.Select(a => a.Cost))}");
            Assert.All(shown.Skip(sold.Length), a => Assert.True(a.IsFoundElsewhere));
            Assert.Equal(row.cards.Length, articles.Count(a => a.Slot == slot));

            // One page at a time; the arrows turn through all of them and back to the first.
            var pages = row.Pages;
            for (var page = 0; page < pages; page++)
            {
                Assert.Equal(page, row.Page);
                // Card i belongs on page i / CardsPerPage by integer division, and exactly the
                // cards of the current page may be active.
                Assert.Equal(row.cards.Select((c, i) => i / ShopBuilder.CardsPerPage == page), row.cards.Select(c => c.ActiveSelf));
                var preview = row.cards[page * ShopBuilder.CardsPerPage].FindDescendant("Preview")!.Get<ModelView>()!;
                var yaw = preview.Yaw;
                kit.Step(10);
                Assert.NotEqual(yaw, preview.Yaw);
                // Tapped once per page, so the tap on the last page has to wrap round, which the
                // check for page 0 after the loop confirms.
                kit.Tap(row.next);
            }

            Assert.Equal(0, row.Page);
        }
    }

    [Fact]
    public void A_card_that_cannot_be_had_shakes_and_says_why_and_nothing_changes()
    {
        // Only articles above 220 qualify, so that the purse of cost - 220 stays positive and the
        // note must read exactly 220 more.
        var cheapest = ShopCatalogue.Articles.Where(a => !a.IsFoundElsewhere && a.Cost > 220).MinBy(a => a.Cost)!;
        var (kit, shop) = ShopWith(cheapest.Cost - 220);
        using var _ = kit;
        var shopFile = Path.Combine(kit.Game.DataPath!, JsonDataManager.FileName);
        // The shop file may not exist yet. Null stands for that state, so the later comparison
        // also catches a refusal that creates the file.
        var before = File.Exists(shopFile) ? File.ReadAllBytes(shopFile) : null;

        var dear = Reveal(kit, shop, cheapest.Id);
        kit.Tap(dear.Get<Widget>()!);
        Assert.True(dear.Get<Shake>()!.IsShaking);
        Assert.Equal("Need 220 more", Note(dear));

        var locked = ShopCatalogue.Find(SeasonChest.ItemOf(SeasonName.Spring))!;
        var card = Reveal(kit, shop, locked.Id);
        Assert.True(Find(card, "Padlock").ActiveSelf);
        Assert.Equal("Spring chest", Find(card, "FoundIn").Get<TextLabel>()!.Text);
        kit.Tap(card.Get<Widget>()!);
        Assert.True(card.Get<Shake>()!.IsShaking);
        Assert.Equal("Open the\nSpring chest", Note(card));

        Assert.False(JsonDataManager.Instance.Find(cheapest.Id)!.purchased);
        Assert.False(JsonDataManager.Instance.Find(locked.Id)!.purchased);
        Assert.Equal(before, File.Exists(shopFile) ? File.ReadAllBytes(shopFile) : null);
        Assert.Equal(cheapest.Cost - 220, GameManager.Instance.Coins);

        // The note gives way to the price again.
        kit.Step((int)(ShopCard.NoteSeconds * 60) + 2);
        Assert.False(Find(dear, "Note").ActiveSelf);
        Assert.True(Find(dear, "PriceRow").ActiveSelf);
    }

    /// <summary>
    /// The note and the price share one place on the card, so reading the note also checks that the
    /// price is hidden.
    /// </summary>
    private static string Note(Entity card)
    {
        var note = Find(card, "Note");
        Assert.True(note.ActiveSelf);
        Assert.False(Find(card, "PriceRow").ActiveSelf);
        return note.Get<TextLabel>()!.Text;
    }

    [Fact]
    public void A_pack_is_worn_on_the_back_in_play_one_per_slot_beside_a_hat()
    {
        var (kit, shop) = ShopWith(100_000);
        using var _ = kit;
        var packs = ShopCatalogue.Articles.Where(a => a.Slot == ShopSlot.Pack && !a.IsFoundElsewhere).Take(2).ToArray();
        var hat = ShopCatalogue.Articles.First(a => a.IsHat && !a.IsFoundElsewhere);

        // The hat is bought between the two packs. The second pack must take off the first, being
        // in the same slot, and leave the hat on.
        kit.Tap(Reveal(kit, shop, packs[0].Id).Get<Widget>()!);
        kit.Tap(Reveal(kit, shop, hat.Id).Get<Widget>()!);
        kit.Tap(Reveal(kit, shop, packs[1].Id).Get<Widget>()!);
        kit.Step();

        var body = Find(kit.Player.Entity, CharacterRig.BodyName);
        var worn = Find(kit.Player.Entity, packs[1].Id);
        Assert.True(worn.ActiveSelf);
        Assert.Same(body, worn.Parent);
        Assert.False(Find(kit.Player.Entity, packs[0].Id).ActiveSelf);
        Assert.True(Find(kit.Player.Entity, hat.Id).ActiveSelf);
        var outfit = kit.Player.Entity.Get<CharacterOutfit>()!;
        // ShownPack is an index into ShopCatalogue.Articles, not into the packs alone.
        Assert.Equal(packs[1].Id, ShopCatalogue.Articles[outfit.ShownPack].Id);

        // Behind the character: the pack's mesh lies on the back, away from where it faces (only its straps come round).
        var mesh = packs[1].WornMesh!;
        // Negative Z is behind the character. The mesh must reach past PackMeshes.Back, and the
        // average of its points must lie behind zero, which still allows some points in front for
        // the straps.
        Assert.True(mesh.Bounds.Min.Z < PackMeshes.Back && mesh.Positions.Average(p => p.Z) < 0f, $"{packs[1].Id} is not on the back");

        // Reloading the level must dress the character again from what is equipped.
        GameManager.Instance.ReloadLevel();
        kit.Step(3);
        Assert.True(Find(kit.Player.Entity, packs[1].Id).ActiveSelf);
    }

    [Fact]
    public void Every_hat_reads_at_play_size()
    {
        // The head's top and width, as CharacterMeshes models it round the neck.
        var headTop = CharacterMeshes.HeadRadius * (0.92f + 0.95f);
        var headWidth = 2f * CharacterMeshes.HeadRadius;
        Assert.All(ShopCatalogue.Articles.Where(a => a.IsHat), hat =>
        {
            var (min, max) = hat.WornMesh!.Bounds;
            // The wider of the two horizontal extents counts, so a hat that is long in one
            // direction only can pass. It has to cover at least three quarters of the head's width
            // and reach the head's top.
            var across = MathF.Max(max.X - min.X, max.Z - min.Z);
            Assert.True(across >= 0.75f * headWidth, $"{hat.Id} is {across:F2} across, the head {headWidth:F2}");
            Assert.True(max.Y >= headTop, $"{hat.Id} reaches {max.Y:F2}, under the head's top {headTop:F2}");
        });
    }
}
