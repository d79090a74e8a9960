/*
 * Exercises a chest room in which nine chests hide nine coin values, each opening costs one of
 * three keys, and an offer refills the keys when they run out. The nested Fixture builds the room
 * by hand, wires its fields, spawns it and opens the panel, so each test starts with a visit
 * already dealt. Tests then act through the room's own click, refill, open and close methods and
 * read the result from pictures, texts, active flags and the log. Chest numbers count from one,
 * while the chests array counts from zero.
 */
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class ChestRoomTests
{
    private sealed class Fixture
    {
        public Fixture(int seed = 7, int chestCount = 9)
        {
            World = new World(new WorldOptions { Seed = seed });
            // The sink is attached before the room opens, so an error logged by that first opening
            // is caught too.
            World.Log.AddSink(Log);
            var root = new Entity("ChestRoom");
            Room = root.Add<ChestRoomManager>();
            Entity Child(string name) => root.AddChild(new Entity(name));
            Room.panel = Child("Panel");
            // Starts hidden, so a panel found active later was shown by OpenPanel.
            Room.panel.SetActive(false);
            Room.SelectKey = Child("SelectKey");
            Room.RewardedThanks = Child("RewardedThanks");
            Room.topPrizeDone = Child("Done");
            Room.topPrizeNotDone = Child("NotDone");
            Room.topPrize = Child("TopPrize").Add(new ImageView());
            Room.keys = [Child("Key1").Add(new ImageView()), Child("Key2").Add(new ImageView()), Child("Key3").Add(new ImageView())];
            Room.grayKey = new Picture("gray");
            Room.yellowKey = new Picture("yellow");
            Room.coin = new Picture("coin");
            Room.chests = new ChestRoomManager.Chest[chestCount];
            for (var i = 0; i < chestCount; i++)
            {
                Room.chests[i] = new ChestRoomManager.Chest
                {
                    index = i + 1,
                    chestButton = Child($"Chest{i + 1}").Add(new Button()),
                    rewardImage = Child($"Reward{i + 1}").Add(new ImageView()),
                    rewardText = Child($"Value{i + 1}").Add(new TextLabel()),
                };
            }

            // The fields are filled in before the spawn, so the room enters the world fully wired.
            World.Spawn(root);
            Room.OpenPanel();
        }

        public World World { get; }

        public CapturingLogSink Log { get; } = new();

        public ChestRoomManager Room { get; }

        /// <summary>
        /// One letter per key from its picture's name, y for yellow and g for gray: "yyg" means two
        /// keys left.
        /// </summary>
        public string Keys => string.Concat(Room.keys.Select(k => k.Picture!.Name[0]));

        public bool OfferShown => Room.RewardedThanks.ActiveSelf;

        /// <summary>
        /// Both markers must agree, so showing "done" without hiding "not done" does not count as
        /// found.
        /// </summary>
        public bool TopPrizeFound => Room.topPrizeDone.ActiveSelf && !Room.topPrizeNotDone.ActiveSelf;

        /// <summary>
        /// FindIndex gives -1 when no chest is marked, so the result is then 0, which is no chest's
        /// number.
        /// </summary>
        public int TopChest => Array.FindIndex(Room.chests, c => c.isTopPrize) + 1;

        /// <summary>
        /// Lowest chest number that is neither the top prize nor taken. With the top prize in chest
        /// 2 and chest 1 taken, the answer is 3.
        /// </summary>
        public int FirstChestOtherThan(params int[] taken) =>
            Enumerable.Range(1, 9).First(n => n != TopChest && !taken.Contains(n));

        /// <summary>
        /// An opened chest is recognised by its button being hidden.
        /// </summary>
        public bool IsOpen(int chest) => !Room.chests[chest - 1].chestButton.Entity.ActiveSelf;
    }

    [Fact]
    public void A_visit_deals_every_value_once_and_the_500_chest_is_the_top_prize()
    {
        var f = new Fixture();

        // The values are sorted as text, character by character, which is why "25" comes before
        // "5" and "500" before "75".
        Assert.Equal(["10", "100", "150", "200", "25", "5", "50", "500", "75"], f.Room.chests.Select(c => c.rewardText.Text).Order(StringComparer.Ordinal));
        Assert.Equal("500", f.Room.chests[f.TopChest - 1].rewardText.Text);
        Assert.Single(f.Room.chests, c => c.isTopPrize);
        Assert.All(f.Room.chests, c => Assert.Equal("coin", c.rewardImage.Picture!.Name));
        Assert.True(f.Room.panel.ActiveSelf);
        Assert.Equal("yyy", f.Keys);
        Assert.False(f.OfferShown);
        Assert.False(f.TopPrizeFound);
    }

    [Fact]
    public void Keys_run_out_after_three_chests_and_two_refills_open_the_rest_without_a_last_offer()
    {
        var f = new Fixture();
        var order = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 };

        for (var i = 0; i < 3; i++)
        {
            f.Room.ChestOnClick(order[i]);
            // Keys are used up from the right: "yyg" after the first chest, "ygg" after the
            // second, "ggg" after the third.
            Assert.Equal(new string('y', 2 - i) + new string('g', i + 1), f.Keys);
        }

        Assert.True(f.OfferShown);
        Assert.False(f.Room.SelectKey.ActiveSelf);
        // Each opening logs its coin value and nothing else is logged, so the log doubles as a
        // record of openings. The check after the next click relies on this: still three entries
        // means the refused click did nothing.
        Assert.Equal(order[..3].Select(n => f.Room.chests[n - 1].rewardCoin.ToString(System.Globalization.CultureInfo.InvariantCulture)), f.Log.Messages);

        f.Room.ChestOnClick(order[3]);
        Assert.False(f.IsOpen(order[3]));
        Assert.Equal(3, f.Log.Entries.Count);

        f.Room.rewardedOnClick();
        Assert.Equal("yyy", f.Keys);
        Assert.False(f.OfferShown);
        foreach (var n in order[3..6])
        {
            f.Room.ChestOnClick(n);
        }

        Assert.True(f.OfferShown);
        f.Room.rewardedOnClick();
        foreach (var n in order[6..])
        {
            f.Room.ChestOnClick(n);
        }

        // The ninth chest uses the last key, but with no chest left to open the offer stays hidden
        // and SelectKey shows again. The top prize is found because every chest, whichever holds
        // it, has been opened.
        Assert.All(order, n => Assert.True(f.IsOpen(n)));
        Assert.False(f.OfferShown);
        Assert.True(f.Room.SelectKey.ActiveSelf);
        Assert.Equal("ggg", f.Keys);
        Assert.True(f.TopPrizeFound);
    }

    [Fact]
    public void Only_opening_the_top_chest_marks_the_top_prize_found()
    {
        var f = new Fixture();
        var a = f.FirstChestOtherThan();
        var b = f.FirstChestOtherThan(a);
        var c = f.FirstChestOtherThan(a, b);

        f.Room.ChestOnClick(a);
        Assert.False(f.TopPrizeFound);
        f.Room.ChestOnClick(b);
        f.Room.ChestOnClick(c);

        // Out of keys: clicking the top chest opens nothing and finds nothing.
        f.Room.ChestOnClick(f.TopChest);
        Assert.False(f.TopPrizeFound);
        // After a refill the same chest opens normally, so the refused click left nothing behind.
        f.Room.rewardedOnClick();
        f.Room.ChestOnClick(f.TopChest);
        Assert.True(f.TopPrizeFound);
    }

    [Fact]
    public void Reopening_mid_visit_deals_again_and_resets_everything()
    {
        var f = new Fixture();
        // The top chest is opened first so that the visit leaves a found prize, used keys and open
        // chests, all of which the next opening has to reset.
        f.Room.ChestOnClick(f.TopChest);
        f.Room.ChestOnClick(f.FirstChestOtherThan());
        f.Room.closePanel();
        Assert.False(f.Room.panel.ActiveSelf);
        // Copied into an array now, because a lazy query would read the new deal when compared
        // later.
        var before = f.Room.chests.Select(c => c.rewardCoin).ToArray();

        // The second call opens a panel that is already open, which must again leave one complete,
        // fresh deal.
        f.Room.OpenPanel();
        f.Room.OpenPanel();

        // Compares the order of the values, since both deals hold the same nine. The fixed seed
        // makes the outcome repeatable.
        Assert.NotEqual(before, f.Room.chests.Select(c => c.rewardCoin));
        Assert.All(Enumerable.Range(1, 9), n => Assert.False(f.IsOpen(n)));
        Assert.Equal("yyy", f.Keys);
        Assert.False(f.TopPrizeFound);
        Assert.Equal("500", f.Room.chests[f.TopChest - 1].rewardText.Text);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void A_room_without_exactly_nine_chests_is_refused_and_stays_closed(int chestCount)
    {
        // The refusal happens inside the constructor, which opens the panel. Eight and ten sit on
        // either side of the only accepted count.
        var f = new Fixture(chestCount: chestCount);

        // Single also demands that the error is the only entry logged. The empty texts below show
        // that the refusal comes before any value is dealt.
        Assert.Equal(LogLevel.Error, f.Log.Entries.Single().Level);
        Assert.False(f.Room.panel.ActiveSelf);
        Assert.All(f.Room.chests, c => Assert.Equal(string.Empty, c.rewardText.Text));
    }
}
