/*
 * Checks that a sideways swipe over a button clicks one of two other buttons in its place, while
 * other strokes leave the button's own click alone. Fixture builds a world with a card and its two
 * swipe targets, and each listener adds a name to Clicks, so a test sees which button fired and
 * how often. Input is scripted one frame at a time: a stroke's speed follows from the pixels moved
 * per frame, and its duration from the number of frames.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class ButtonSwipeTriggerTests
{
    private const double Frame = 1 / 60.0;

    private sealed class Fixture
    {
        public Fixture()
        {
            World = new World();
            World.Log.AddSink(Log);
            World.Input.Source = Input;
            var canvas = new Entity("Canvas");
            canvas.Add(new Canvas());
            var element = canvas.AddChild(new Entity("Card"));
            element.Add(new Button { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Offset = new(540, 500), Size = new(1000, 400) })
                .OnClick.AddListener(() => Clicks.Add("card"));
            // The two targets are separate buttons beside the card under the canvas, so a swipe
            // shows up as their click and can be told from the card's own.
            var trigger = element.Add(new ButtonSwipeTrigger
            {
                leftSwipeEvent = canvas.AddChild(new Entity("Previous")).Add(new Button()),
                rightSwipeEvent = canvas.AddChild(new Entity("Next")).Add(new Button()),
            });
            trigger.leftSwipeEvent.OnClick.AddListener(() => Clicks.Add("left"));
            trigger.rightSwipeEvent.OnClick.AddListener(() => Clicks.Add("right"));
            World.Spawn(canvas);
            // Runs one frame on the spawned tree before a stroke sends its first press.
            World.Step(Frame);
        }

        public World World { get; }

        public ScriptedInput Input { get; } = new();

        public CapturingLogSink Log { get; } = new();

        public List<string> Clicks { get; } = [];

        /// <summary>Press at <paramref name="from"/>, move by <paramref name="step"/> each frame, hold still, release.</summary>
        public void Stroke(Vector2 from, Vector2 step, int movingFrames, int stillFrames = 0)
        {
            // Press and release each get a frame of their own, so the world sees the pointer down
            // before it moves and at its last position before it lifts.
            Input.Press(from);
            World.Step(Frame);
            for (var i = 0; i < movingFrames; i++)
            {
                Input.PointerPosition += step;
                World.Step(Frame);
            }

            for (var i = 0; i < stillFrames; i++)
            {
                World.Step(Frame);
            }

            Input.Release();
            World.Step(Frame);
        }
    }

    /// <summary>
    /// The quick strokes cover 320 pixels in 8 frames, about 0.13 seconds; the slow drag covers 240
    /// in a full second. The steep one ends 200 across and 250 up, more vertical than sideways. The
    /// last repeats the quick stroke but rests 30 frames, half a second, before the release, so
    /// distance alone does not make a swipe.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int, int, string, string> Strokes => new()
    {
        { "a press without movement", new(540, 500), Vector2.Zero, 0, 3, "card", "No Swipe Detected" },
        { "a quick stroke to the right", new(300, 500), new(40, 0), 8, 0, "right", "Invoking Swipe Right Event" },
        { "a quick stroke to the left", new(800, 500), new(-40, 0), 8, 0, "left", "Invoking Swipe Left Event" },
        { "a slow drag", new(300, 500), new(4, 0), 60, 0, "card", "No Swipe Detected" },
        { "a steep stroke", new(400, 350), new(20, 25), 10, 0, "card", "No Swipe Detected" },
        { "a swipe that stops before the release", new(300, 500), new(40, 0), 8, 30, "card", "No Swipe Detected" },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_sideways_swipe_on_the_element_clicks_the_matching_button_instead_of_the_element(
        string why, Vector2 from, Vector2 step, int movingFrames, int stillFrames, string clicked, string line)
    {
        var f = new Fixture();

        f.Stroke(from, step, movingFrames, stillFrames);

        // Comparing the whole list also rules out a second click, such as the card firing along
        // with the swipe target. The log is compared whole as well, so a stroke gives exactly
        // these two lines in this order.
        Assert.True(f.Clicks.SequenceEqual([clicked]), $"{why}: clicked {string.Join(",", f.Clicks)}");
        Assert.Equal(["CardGame Object Click in Progress", line], f.Log.Messages);
    }

    [Fact]
    public void Swipes_still_count_on_one_element_while_the_panel_of_another_is_hidden()
    {
        var world = new World();
        var input = new ScriptedInput();
        world.Input.Source = input;
        var clicks = new List<string>();
        var canvas = new Entity("Canvas");
        canvas.Add(new Canvas());
        // Builds one panel with a card at the same place as the other panel's. Both swipe
        // directions lead to a single target, so the direction does not matter here, only which
        // panel answers.
        Entity Panel(string name)
        {
            var panel = canvas.AddChild(new Entity(name));
            var element = panel.AddChild(new Entity(name + " card"));
            element.Add(new Button { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Offset = new(540, 500), Size = new(1000, 400) })
                .OnClick.AddListener(() => clicks.Add(name + " card"));
            var next = panel.AddChild(new Entity(name + " next")).Add(new Button());
            next.OnClick.AddListener(() => clicks.Add(name + " next"));
            element.Add(new ButtonSwipeTrigger { leftSwipeEvent = next, rightSwipeEvent = next });
            return panel;
        }

        var first = Panel("first");
        Panel("second").SetActive(false);
        world.Spawn(canvas);
        world.Step(Frame);
        // Swaps the panels after a frame in which the first was active and the second hidden, so
        // both triggers have been through a change of visibility before the stroke.
        first.SetActive(false);
        canvas.FindDescendant("second")!.SetActive(true);
        world.Step(Frame);

        input.Press(new(300, 500));
        world.Step(Frame);
        for (var i = 0; i < 8; i++)
        {
            input.PointerPosition += new Vector2(40, 0);
            world.Step(Frame);
        }

        input.Release();
        world.Step(Frame);

        // One entry means that the hidden panel stayed silent and that the visible card's own
        // click was replaced by the swipe.
        Assert.Equal(["second next"], clicks);
    }
}
