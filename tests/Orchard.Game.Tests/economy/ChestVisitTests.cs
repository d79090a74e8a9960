/*
 * Enters the chest room from the fail panel, opens chests, leaves, and checks that the same chest
 * values, opened chests and keys are there on the next entry. WithVisitEarned builds the starting
 * state; Entry, OpenChest and Close then act as the player, while Values, Opened and Manager read
 * the room. A visit in progress lives in the preferences under ChestRoomPurse.ProgressKey: it
 * survives a restart, is gone once the keys are spent and the room closed, and is replaced when
 * its text makes no sense.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>A chest room visit with keys left stays open: across closing the room and across a restart.</summary>
public sealed class ChestVisitTests
{
    /// <summary>
    /// Throws with both names when the entity is missing, so a renamed object shows up at the
    /// lookup and not as a null later.
    /// </summary>
    private static Entity Find(Entity under, string name) =>
        under.FindDescendant(name) ?? throw new InvalidOperationException($"No {name} under {under.Name}.");

    /// <summary>A level in play with the fail panel over it and a chest room visit earned.</summary>
    private static LevelKit WithVisitEarned()
    {
        var kit = new LevelKit(0, seed: 3);
        kit.TapEmptySpot();
        var rounds = kit.Panels.Entity.Get<BonusRounds>()!;
        // Wins are counted directly, so no level has to be played to earn the visit.
        for (var i = 0; i < BonusRounds.WinsPerChestVisit; i++)
        {
            rounds.CountWin();
        }

        OpenFailPanel(kit);
        return kit;
    }

    private static void OpenFailPanel(LevelKit kit)
    {
        kit.Panels.OpenPanel(PanelNames.FailPanel, true);
        kit.Step();
    }

    /// <summary>
    /// Looked up afresh on each call, so it also finds the button after a restart.
    /// </summary>
    private static Button Entry(LevelKit kit) =>
        Find(kit.Panels.UIPanelsDictionary[PanelNames.FailPanel].UIPanel, ExtrasBuilder.ChestRoomButtonName).Get<Button>()!;

    private static Entity Room(LevelKit kit) => Find(kit.Panels.Entity, ExtrasBuilder.ChestRoomName);

    private static ChestRoomManager Manager(LevelKit kit) => Room(kit).Get<ChestRoomManager>()!;

    private static void OpenChest(LevelKit kit, int number) =>
        kit.Tap(Find(Find(Room(kit), "Chest" + number), ExtrasBuilder.ChestLidName).Get<Widget>()!);

    private static void Close(LevelKit kit) => kit.Tap(Find(Room(kit), ExtrasBuilder.CloseName).Get<Widget>()!);

    /// <summary>
    /// Values come in the order of the chests, so comparing two results also checks that no prize
    /// moved to another chest.
    /// </summary>
    private static int[] Values(LevelKit kit) => [.. Manager(kit).chests.Select(c => c.rewardCoin)];

    /// <summary>
    /// A chest counts as opened when its lid button is switched off. Its index is the number in its
    /// name, so opening "Chest4" gives 4.
    /// </summary>
    private static int[] Opened(LevelKit kit) => [.. Manager(kit).chests.Where(c => !c.chestButton.Entity.ActiveSelf).Select(c => c.index)];

    [Fact]
    public void Closing_the_room_with_keys_left_and_coming_back_shows_the_same_visit()
    {
        using var kit = WithVisitEarned();
        kit.Tap(Entry(kit));
        var values = Values(kit);
        OpenChest(kit, 4);
        Close(kit);
        Assert.False(Room(kit).ActiveSelf);

        // One step lets the entry button catch up with the closed room before it is read.
        kit.Step();
        Assert.True(Entry(kit).Interactable);
        kit.Tap(Entry(kit));

        Assert.True(Room(kit).ActiveInHierarchy);
        Assert.Equal(values, Values(kit));
        Assert.Equal([4], Opened(kit));
        // A visit starts with three keys, and one chest was opened.
        Assert.Equal(2, Manager(kit).KeysLeft);
        Assert.True(Manager(kit).SelectKey.ActiveSelf);
    }

    [Fact]
    public void Three_keys_just_bought_are_still_there_after_closing_the_room()
    {
        using var kit = WithVisitEarned();
        // The price of one refill. The three chests opened first add their rewards on top, so the
        // purchase cannot fail for want of coins.
        GameManager.Instance.Coins = ChestRoomPurse.KeysPrice;
        kit.Tap(Entry(kit));
        foreach (var number in (int[])[1, 2, 3])
        {
            OpenChest(kit, number);
        }

        kit.Tap(Find(Room(kit), "GetKeys").Get<Widget>()!);
        Assert.Equal(3, Manager(kit).KeysLeft);
        Close(kit);
        kit.Step();

        Assert.True(Entry(kit).Interactable);
        kit.Tap(Entry(kit));
        Assert.Equal(3, Manager(kit).KeysLeft);
        Assert.Equal([1, 2, 3], Opened(kit));

        // The refill was this visit's one: spent again, the offer has no keys to sell.
        foreach (var number in (int[])[4, 5, 6])
        {
            OpenChest(kit, number);
        }

        kit.Step();
        Assert.False(Find(Room(kit), "GetKeys").ActiveSelf);
    }

    [Fact]
    public void A_visit_in_progress_is_picked_up_after_a_restart()
    {
        using var kit = WithVisitEarned();
        kit.Tap(Entry(kit));
        var values = Values(kit);
        OpenChest(kit, 2);
        OpenChest(kit, 9);
        // Taken after two chests have paid, so the later comparison shows that resuming pays
        // neither of them again.
        var coins = GameManager.Instance.Coins;
        kit.World.Quit();

        kit.Game.Restart();
        kit.Game.StartGame();
        // The scripted finger has to be the input source again after the restart, because the taps
        // below go through it.
        kit.World.Input.Source = kit.Finger;
        kit.Step(3);
        OpenFailPanel(kit);
        Assert.True(Entry(kit).Interactable);
        kit.Tap(Entry(kit));

        Assert.True(Room(kit).ActiveInHierarchy);
        Assert.Equal(values, Values(kit));
        Assert.Equal([2, 9], Opened(kit));
        Assert.Equal(1, Manager(kit).KeysLeft);
        Assert.Equal(coins, GameManager.Instance.Coins);
        // Worked out from the chests themselves, so the check holds whether or not the seed put
        // the top prize in chest 2 or 9.
        Assert.Equal(Manager(kit).chests.Any(c => c.isTopPrize && (c.index is 2 or 9)), Manager(kit).topPrizeDone.ActiveSelf);
    }

    [Fact]
    public void The_visit_ends_when_the_room_is_closed_with_its_keys_spent()
    {
        using var kit = WithVisitEarned();
        kit.Tap(Entry(kit));
        foreach (var number in (int[])[1, 5, 9])
        {
            OpenChest(kit, number);
        }

        Close(kit);
        kit.Step();

        Assert.False(Entry(kit).Interactable);
        Assert.False(kit.World.Preferences.HasKey(ChestRoomPurse.ProgressKey));
        // The entry is no longer interactable, so this tap must leave the room shut.
        kit.Tap(Entry(kit));
        Assert.False(Room(kit).ActiveSelf);
    }

    [Fact]
    public void A_damaged_visit_in_progress_gives_way_to_a_fresh_visit()
    {
        using var kit = WithVisitEarned();
        // Nine equal values cannot be a real visit, which holds nine different prizes from 5 to
        // 500.
        kit.World.Preferences.SetString(ChestRoomPurse.ProgressKey, "5,5,5,5,5,5,5,5,5;0;3;0");
        kit.Tap(Entry(kit));

        Assert.True(Room(kit).ActiveInHierarchy);
        // Sorted before comparing, because the fresh visit may deal the prizes in any order.
        Assert.Equal([5, 10, 25, 50, 75, 100, 150, 200, 500], Values(kit).Order());
        Assert.Equal(3, Manager(kit).KeysLeft);
        Assert.Contains(kit.Game.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Neither_the_prompt_nor_the_offer_covers_a_chest()
    {
        using var kit = WithVisitEarned();
        kit.Tap(Entry(kit));
        var room = Room(kit);
        // The lid button's parent is the chest's whole cell, a larger claim than the lid alone.
        var cells = Manager(kit).chests.Select(c => c.chestButton.Entity.Parent!.Get<Widget>()!.ReferenceRect).ToArray();
        void AssertClear(string name)
        {
            var words = Find(room, name).Get<Widget>()!.ReferenceRect;
            // Strict comparisons let edges touch: words ending at X 100 beside a cell starting at
            // 100 are clear of it.
            Assert.DoesNotContain(cells, cell => words.X < cell.Max.X && cell.X < words.Max.X && words.Y < cell.Max.Y && cell.Y < words.Max.Y);
        }

        AssertClear("SelectKey");
        // Spending the three keys brings up the offer, whose texts are checked next.
        foreach (var number in (int[])[1, 2, 3])
        {
            OpenChest(kit, number);
        }

        foreach (var name in (string[])["OutOfKeys", "GetKeys", "Price"])
        {
            AssertClear(name);
        }
    }
}
