/*
 * Drives the shop, chest room, fortune wheel and rate prompt through a running level, tapping
 * widgets and then reading the entities, purse, preferences or saved file they change. Most tests
 * start from WithPanel, which returns a kit the caller must dispose, and reach a room only after
 * EarnBonusRooms has reported enough wins. Find looks entities up by name, hidden ones included,
 * so a screen can be held before it opens. Shop tests go through TapCard, which first turns the
 * card's row until the card shows. Coins sit on the GameManager singleton, so tests that spend
 * them set the amount first.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The screens around the levels, driven as a player would: a scripted pointer tapping buttons.</summary>
public sealed class ExtrasBuilderTests
{
    /// <summary>A level in play with <paramref name="panel"/> open over it.</summary>
    private static LevelKit WithPanel(PanelNames panel, int seed = 3)
    {
        // Play has to start before the panel opens, so the panel lies over a running level. The
        // last frame lets the opened panel take effect before anything is tapped.
        var kit = new LevelKit(0, seed);
        kit.TapEmptySpot();
        kit.Panels.OpenPanel(panel, true);
        kit.Step();
        return kit;
    }

    /// <summary>
    /// Throws with both names when nothing matches, so a renamed entity fails here and not as a
    /// null further on.
    /// </summary>
    private static Entity Find(Entity under, string name) =>
        under.FindDescendant(name) ?? throw new InvalidOperationException($"No {name} under {under.Name}.");

    /// <summary>
    /// The entity must carry a Widget. Only a missing entity gets the named error from Find.
    /// </summary>
    private static Widget WidgetOf(Entity under, string name) => Find(under, name).Get<Widget>()!;

    /// <summary>Turns a shop card's row with its arrow until the card shows, as a player would.</summary>
    private static Entity Reveal(LevelKit kit, Entity shop, string id)
    {
        // The card is found even while hidden; its own active flag tells whether the row is
        // showing it.
        var card = Find(shop, id);
        var next = Find(card.Parent!, "Next").Get<Button>()!;
        // The limit of ten turns keeps a card that never shows from looping forever. A card
        // already showing costs no tap.
        for (var turns = 0; !card.ActiveSelf && turns < 10; turns++)
        {
            kit.Tap(next);
        }

        return card;
    }

    /// <summary>
    /// One press means different things by the card's state: it buys and wears a new article, wears
    /// an owned one, or takes off the worn one.
    /// </summary>
    private static void TapCard(LevelKit kit, Entity shop, string id) => kit.Tap(Reveal(kit, shop, id).Get<Widget>()!);

    /// <summary>Three wins: a chest room visit and a wheel spin wait.</summary>
    private static void EarnBonusRooms(LevelKit kit)
    {
        // No level is played: wins are reported straight to BonusRounds, and the loop follows its
        // constant, so changing the number of wins per visit needs no change here.
        var rounds = Interface(kit).Get<BonusRounds>()!;
        for (var i = 0; i < BonusRounds.WinsPerChestVisit; i++)
        {
            rounds.OnLevelWonShown();
        }

        kit.Step();
    }

    /// <summary>
    /// The bonus screens and the shop hang under this root, not under the panel whose button opens
    /// them.
    /// </summary>
    private static Entity Interface(LevelKit kit) => kit.Panels.Entity;

    /// <summary>
    /// Win and fail panels lead to the same three screens, so each pairing is tried: the screen
    /// must open from either panel and return to the one it came from.
    /// </summary>
    [Theory]
    [InlineData(PanelNames.WinPanel, "ChestRoomButton", "ChestRoom")]
    [InlineData(PanelNames.WinPanel, "FortuneWheelButton", "FortuneWheel")]
    [InlineData(PanelNames.WinPanel, "ShopButton", "Shop")]
    [InlineData(PanelNames.FailPanel, "ChestRoomButton", "ChestRoom")]
    [InlineData(PanelNames.FailPanel, "FortuneWheelButton", "FortuneWheel")]
    [InlineData(PanelNames.FailPanel, "ShopButton", "Shop")]
    public void Each_screen_opens_from_its_button_and_closes_back_to_the_panel(PanelNames panel, string entry, string screenName)
    {
        using var kit = WithPanel(panel);
        EarnBonusRooms(kit);
        var panelEntity = kit.Panels.UIPanelsDictionary[panel].UIPanel;
        var screen = Find(Interface(kit), screenName);
        Assert.False(screen.ActiveInHierarchy);

        kit.Tap(WidgetOf(panelEntity, entry));
        Assert.True(screen.ActiveInHierarchy);

        // The screen takes every press: the panel's own control below it is not reached.
        var covered = kit.World.Interface.HitTest(WidgetOf(panelEntity, entry).ScreenRect.Center);
        // Whichever piece of the screen lies topmost at that point will do, hence the check on
        // ancestry and not on one name.
        Assert.True(covered!.Entity.IsDescendantOf(screen));

        kit.Tap(WidgetOf(screen, "Close"));
        Assert.False(screen.ActiveInHierarchy);
        Assert.True(panelEntity.ActiveInHierarchy);
    }

    /// <summary>
    /// Follows one visit through its states: three keys spent on three chests, the thanks with the
    /// offer of keys, then the paid refill that brings the choice of chest back.
    /// </summary>
    [Fact]
    public void Chests_open_where_tapped_until_the_keys_run_out_and_the_offer_refills_them()
    {
        using var kit = WithPanel(PanelNames.WinPanel);
        EarnBonusRooms(kit);
        // Exactly the price of one refill, so the press on GetKeys below can be paid whatever the
        // chests hold.
        GameManager.Instance.Coins = ChestRoomPurse.KeysPrice;
        var room = Find(Interface(kit), "ChestRoom");
        var manager = room.Get<ChestRoomManager>()!;
        kit.Tap(WidgetOf(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel, "ChestRoomButton"));
        // Sorted as numbers so that the order of prizes among the chests does not matter. Sorted
        // as text, \"100\" would come before \"25\".
        Assert.Equal(["5", "10", "25", "50", "75", "100", "150", "200", "500"], manager.chests.Select(c => c.rewardText.Text).OrderBy(int.Parse));

        foreach (var number in (int[])[1, 5, 9])
        {
            kit.Tap(WidgetOf(Find(room, "Chest" + number), "ChestButton"));
        }

        // An opened chest is known by its hidden button. Comparing the whole list also proves that
        // no other chest opened.
        Assert.Equal([1, 5, 9], manager.chests.Where(c => !c.chestButton.Entity.ActiveSelf).Select(c => c.index));
        Assert.All(manager.keys, k => Assert.Same(manager.grayKey, k.Picture));
        Assert.True(manager.RewardedThanks.ActiveInHierarchy);

        kit.Tap(WidgetOf(room, "GetKeys"));
        Assert.True(manager.SelectKey.ActiveInHierarchy);
        Assert.False(manager.RewardedThanks.ActiveSelf);
        Assert.All(manager.keys, k => Assert.Same(manager.yellowKey, k.Picture));
    }

    [Fact]
    public void A_closed_chest_hides_its_prize_under_an_opaque_tile()
    {
        using var kit = WithPanel(PanelNames.WinPanel);
        EarnBonusRooms(kit);
        var manager = Find(Interface(kit), "ChestRoom").Get<ChestRoomManager>()!;
        kit.Tap(WidgetOf(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel, "ChestRoomButton"));

        // Edges count as inside, so a value flush with the lid's border passes.
        static bool Inside(RectF outer, RectF inner) =>
            inner.X >= outer.X && inner.Y >= outer.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

        foreach (var chest in manager.chests)
        {
            // A picture with see-through parts (the chest's own outline) would let the value show before it is opened.
            var lid = chest.chestButton.Entity.Get<ImageView>()!;
            Assert.Equal(PictureShape.RoundedRect, lid.Picture!.Shape);
            Assert.Equal(1f, lid.DrawnColor.A);
            Assert.True(Inside(lid.ScreenRect, chest.rewardText.ScreenRect), $"chest {chest.index}'s value sticks out");
            Assert.True(Inside(lid.ScreenRect, chest.rewardImage.ScreenRect), $"chest {chest.index}'s coin sticks out");
        }
    }

    /// <summary>
    /// Several seeds stop the wheel in different ways. Each spin is checked by four witnesses that
    /// must agree: the logged sector, the highest label, the coins paid and the colour painted on
    /// the disc.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_wheel_names_the_sector_whose_label_stops_under_the_pointer(int seed)
    {
        using var kit = WithPanel(PanelNames.WinPanel, seed);
        EarnBonusRooms(kit);
        var wheel = Find(Interface(kit), "FortuneWheel");
        kit.Tap(WidgetOf(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel, "FortuneWheelButton"));
        var spin = Find(wheel, "Spin").Get<Button>()!;

        // The wheel tints the button's own picture full white; the green face under the label keeps its colour.
        var face = Find(spin.Entity, "Face").Get<ImageView>()!;
        // Kept from before the spin, to compare with the face once a new spin is earned.
        var idle = face.DrawnColor;
        Assert.True(idle.G > idle.R && idle.G > idle.B && idle.A == 1f, $"{idle} is not the green face");

        kit.Tap(spin);
        Assert.False(spin.Interactable);
        Assert.Equal(0.5f, face.DrawnColor.A);
        // The button becoming pressable again marks the end of the spin, so the results may be
        // read only after this wait.
        kit.StepUntil(() => spin.Interactable, maxSeconds: 6);

        // The spin is used up and the button gives way to a note; the next win brings it back at full colour.
        kit.Step();
        Assert.False(spin.Entity.ActiveSelf);
        Interface(kit).Get<BonusRounds>()!.OnLevelWonShown();
        kit.Step(2);
        Assert.Equal(idle, face.DrawnColor);

        // Eight sectors of 45 degrees. The position in this list is also the index into the prizes
        // and the sector colours, so all three must keep the same order.
        string[] sectors = ["0-45", "45-90", "90-135", "135-180", "180-225", "225-270", "270-315", "315-360"];
        // Other lines are logged too, so the last one that is a sector name counts.
        var named = Array.IndexOf(sectors, kit.Game.Lines.Last(l => Array.IndexOf(sectors, l) >= 0));
        var labels = wheel.Get<WheelLabels>()!.labels;
        // The pointer is at the top of the wheel, so the label with the largest upward offset is
        // the one under it.
        var highest = labels.MaxBy(l => l.Offset.Y)!;
        Assert.Equal(WheelPrizes.Prizes[named].ToString(System.Globalization.CultureInfo.InvariantCulture), highest.Text);
        // Compares the whole purse with the prize, which holds only if it was empty before the
        // spin.
        Assert.Equal(WheelPrizes.Prizes[named], GameManager.Instance.Coins);

        // The disc's picture under the pointer, turned back into the picture's own frame, has that sector's colour.
        var disc = Find(wheel, "Wheel").Get<ImageView>()!;
        var texture = disc.Picture!.Texture!;
        // Samples at 0.8 of the radius. Unturned, sin is 0 and cos is 1, giving half the width and
        // a tenth of the height, near the top. Turned by 90 degrees, sin is -1 and cos is 0,
        // giving 0.9 of the width and half the height: the picture's right side has come under the
        // pointer.
        var (sin, cos) = MathF.SinCos(-disc.RotationDegrees * (MathF.PI / 180f));
        var x = (int)((texture.Width / 2f) * (1f - (0.8f * sin)));
        var y = (int)((texture.Height / 2f) * (1f - (0.8f * cos)));
        // Pixels lie row by row, four bytes each, of which the first three are compared.
        var i = ((y * texture.Width) + x) * 4;
        var painted = Rgba.FromBytes(texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]);
        var expected = ExtrasMeshes.SectorColors[named];
        // The summed difference leaves room for rounding colours to bytes, at most about 0.006
        // over three channels.
        Assert.True(MathF.Abs(painted.R - expected.R) + MathF.Abs(painted.G - expected.G) + MathF.Abs(painted.B - expected.B) < 0.05f, $"{painted} under the pointer, {expected} expected");
    }

    [Fact]
    public void Shop_presses_dress_the_character_one_hat_at_a_time_and_take_it_off_again()
    {
        using var kit = WithPanel(PanelNames.FailPanel);
        // Covers all three purchases below, so a refused press cannot be mistaken for a toggle.
        GameManager.Instance.Coins = 10_000;
        var shop = Find(Interface(kit), "Shop");
        kit.Tap(WidgetOf(kit.Panels.UIPanelsDictionary[PanelNames.FailPanel].UIPanel, "ShopButton"));
        var outfit = kit.Player.Entity.Get<CharacterOutfit>()!;
        var crown = Find(kit.Player.Entity, "hat_crown");
        var cap = Find(kit.Player.Entity, "hat_cap");
        var body = Find(kit.Player.Entity, CharacterRig.BodyName).Get<Renderer>()!;

        TapCard(kit, shop, "hat_crown");
        TapCard(kit, shop, "body_gold");
        Assert.True(crown.ActiveSelf);
        var gold = ShopCatalogue.Articles.Single(a => a.Id == "body_gold").Clothes!;
        // The clothes replace the meshes themselves, so the very objects from the catalogue are
        // expected; one arm and one leg stand for each pair.
        Assert.Same(gold.Body, body.Mesh);
        Assert.Same(gold.Arm, Find(kit.Player.Entity, CharacterRig.LeftArmName).Get<Renderer>()!.Mesh);
        Assert.Same(gold.Leg, Find(kit.Player.Entity, CharacterRig.RightLegName).Get<Renderer>()!.Mesh);
        // A white tint leaves the colours stored in the mesh unchanged.
        Assert.Equal(Rgba.White, body.Material.Color);
        Assert.Equal(ShopCard.WornFrame, Find(Find(shop, "hat_crown"), "Frame").Get<ImageView>()!.Color);
        var crownCost = ShopCatalogue.Find("hat_crown")!.Cost;
        // Matches the saved text exactly, so the order of the fields and the lack of spaces
        // matter. The purchase must be on disk by now, not only in memory.
        Assert.Contains("\"id\":\"hat_crown\",\"cost\":" + crownCost + ",\"purchased\":true,\"equipped\":true", File.ReadAllText(Path.Combine(kit.Game.DataPath!, "ShopItems.json")));

        // A second hat takes the first off; a press on the worn one takes it off, free.
        TapCard(kit, shop, "hat_cap");
        Assert.False(crown.ActiveSelf);
        Assert.True(cap.ActiveSelf);
        Assert.Equal(ShopCard.OwnedFrame, Find(Reveal(kit, shop, "hat_crown"), "Frame").Get<ImageView>()!.Color);
        // Taken after the last purchase: taking a hat off and wearing an owned one again must
        // leave this amount alone.
        var paid = GameManager.Instance.Coins;
        TapCard(kit, shop, "hat_cap");
        Assert.False(cap.ActiveSelf);
        // -1 stands for no hat shown.
        Assert.Equal(-1, outfit.ShownHat);
        TapCard(kit, shop, "hat_crown");
        Assert.True(crown.ActiveSelf);
        Assert.Equal(paid, GameManager.Instance.Coins);
        Assert.Equal(10_000 - crownCost - ShopCatalogue.Find("body_gold")!.Cost - ShopCatalogue.Find("hat_cap")!.Cost, paid);

        // A fresh level dresses the new character from what the store kept.
        GameManager.Instance.ReloadLevel();
        kit.Step(3);
        // Looked up again, because crown and cap above belong to the character of the level
        // before.
        Assert.True(Find(kit.Player.Entity, "hat_crown").ActiveSelf);
        Assert.False(Find(kit.Player.Entity, "hat_cap").ActiveSelf);
    }

    // The colour must show as itself: tinting the everyday clothes turned gold into green and orange.
    [Theory]
    [InlineData("body_red")]
    [InlineData("body_blue")]
    [InlineData("body_gold")]
    public void A_colour_article_clothes_the_body_in_that_colour(string id)
    {
        var article = ShopCatalogue.Articles.Single(a => a.Id == id);
        var want = article.OutfitColor;
        var colors = article.Clothes!.Body.Colors!;
        // Hues are fractions of a full turn, so 0.03 is about 11 degrees. A grey has no hue and
        // matches nothing, which makes it fail the check below.
        bool HueOf(Rgba c, Rgba of) => Hue(c) is { } hue && MathF.Abs(hue - Hue(of)!.Value) < 0.03f;

        // Everything but the gold buttons is shirt or overalls.
        Assert.All(colors, c => Assert.True(HueOf(c, want) || HueOf(c, Palette.Gold), $"{c} is not a shade of {want}"));
        // The wanted colour must cover more than half the vertices, or a body all in button gold
        // would pass the check above.
        Assert.True(colors.Count(c => HueOf(c, want)) > colors.Length / 2);

        // The card shows the clothes on the character, not the bare torso.
        var icon = article.PreviewMesh;
        Assert.Same(article.FigureMesh, icon);
        // One torso, two arms, two legs and a head: the count shows that the preview is the whole
        // figure.
        Assert.Equal(article.Clothes.Body.VertexCount + (2 * article.Clothes.Arm.VertexCount) + (2 * article.Clothes.Leg.VertexCount) + CharacterMeshes.Head.VertexCount, icon.VertexCount);
    }

    /// <summary>
    /// Returns the hue as a fraction from 0 up to 1, or null when the channels differ by less than
    /// 0.05 and the hue would mean little.
    /// </summary>
    private static float? Hue(Rgba c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var span = max - MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (span < 0.05f)
        {
            return null;
        }

        // The largest channel picks the third of the circle. For (1, 0.8, 0.2) red leads and the
        // span is 0.8, so h is 0.6 / 0.8 = 0.75 and the result 0.125.
        var h = max == c.R ? (c.G - c.B) / span : max == c.G ? 2f + ((c.B - c.R) / span) : 4f + ((c.R - c.G) / span);
        // Adding a turn before the remainder folds negative hues back: (1, 0, 0.5) gives h = -0.5,
        // about -0.083 of a turn, which becomes 0.917.
        return ((h / 6f) + 1f) % 1f;
    }

    [Fact]
    public void The_rate_prompt_asks_after_the_third_win_and_never_once_rated()
    {
        // Starts from the main menu, since each opening of the win panel counts as a win and would
        // shift the sequence below.
        using var kit = WithPanel(PanelNames.MainMenu);
        var win = kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel;
        var prompt = Find(win, "RateUs");
        var opener = new RecordingOpener();
        // Replaced before any tap, so that pressing RateNow records the address and opens no page.
        prompt.Get<RateUs>()!.PageOpener = opener;

        bool ShownAfterWin()
        {
            kit.Panels.OpenPanel(PanelNames.WinPanel, true);
            kit.Step();
            return prompt.ActiveInHierarchy;
        }

        // The elements run from left to right and each call adds a win, so the third is win 3; the
        // fourth also shows that the prompt hides again.
        bool[] shown = [ShownAfterWin(), ShownAfterWin(), ShownAfterWin(), ShownAfterWin()];
        Assert.Equal([false, false, true, false], shown);

        // With 9 stored, the next opening is win 10, another milestone.
        kit.World.Preferences.SetInt(RatePrompt.WinsKey, 9);
        Assert.True(ShownAfterWin());
        kit.Tap(WidgetOf(prompt, "RateNow"));
        Assert.False(prompt.ActiveSelf);
        Assert.Single(opener.Opened);
        Assert.Equal(1, kit.World.Preferences.GetInt(RatePrompt.RatedKey));

        // The next opening is win 25, where the stored rating must keep the prompt away.
        kit.World.Preferences.SetInt(RatePrompt.WinsKey, 24);
        Assert.False(ShownAfterWin());
    }

    [Fact]
    public void Later_closes_the_prompt_and_keeps_asking_at_the_next_milestone()
    {
        using var kit = WithPanel(PanelNames.MainMenu);
        var prompt = Find(kit.Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel, "RateUs");
        // Two stored wins make the next opening the third, without going through the first two.
        kit.World.Preferences.SetInt(RatePrompt.WinsKey, 2);
        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();

        kit.Tap(WidgetOf(prompt, "Later"));
        Assert.False(prompt.ActiveSelf);
        // Later must not leave the mark that RateNow sets, or the prompt at win 10 would stay
        // away.
        Assert.Equal(0, kit.World.Preferences.GetInt(RatePrompt.RatedKey));

        kit.World.Preferences.SetInt(RatePrompt.WinsKey, 9);
        kit.Panels.OpenPanel(PanelNames.WinPanel, true);
        kit.Step();
        Assert.True(prompt.ActiveInHierarchy);
    }

    private sealed class RecordingOpener : IPageOpener
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// Answers true, so the prompt carries on as if the page had opened.
        /// </summary>
        public bool Open(string address, Log log)
        {
            Opened.Add(address);
            return true;
        }
    }
}
