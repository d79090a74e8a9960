/*
 * Exercises two stroke readers: AdvancedSwipeTracker, which records a path and logs its direction
 * and curves, and BasicSwipeTracker, which raises a static flag for a flick or an arrow key. Tests
 * of the first build their world with Stage and mostly draw with Stroke, often along a path from
 * Line, then read the log, PointTrack or Trail. The flick test feeds raw touches and keys through
 * TouchSource instead. Time passes only through World.Step, one sixtieth of a second per call, so
 * the frames a test steps decide how long a stroke lasts.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class SwipeTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// Hands the frame whatever the test has set, until the test changes it. A null Touch adds no
    /// touch at all.
    /// </summary>
    private sealed class TouchSource : IInputSource
    {
        public TouchPoint? Touch { get; set; }

        public List<Key> Keys { get; } = [];

        public void Read(InputFrame frame, World world)
        {
            if (Touch is { } t)
            {
                frame.Touches.Add(t);
            }

            // Writes each key as up or down on every read, so a key taken out of Keys is reported
            // as released in the next frame.
            foreach (var key in Enum.GetValues<Key>())
            {
                frame.SetKey(key, Keys.Contains(key));
            }
        }
    }

    private static (World World, ScriptedInput Input, CapturingLogSink Log) Stage()
    {
        var world = new World();
        var log = new CapturingLogSink();
        world.Log.AddSink(log);
        var input = new ScriptedInput();
        world.Input.Source = input;
        // The main camera stands ten units back from the plane Z = 0, where the trail test expects
        // a screen position to land.
        var camera = new Entity("Camera") { LocalPosition = new Vector3(0, 0, -10) };
        camera.Add(new Camera { IsMain = true });
        world.Spawn(camera);
        return (world, input, log);
    }

    /// <summary>
    /// Presses at the first point, visits each further point in a frame of its own and releases at
    /// the last. The path needs at least one point.
    /// </summary>
    private static void Stroke(World world, ScriptedInput input, params Vector2[] path)
    {
        input.Press(path[0]);
        world.Step(Frame);
        foreach (var p in path[1..])
        {
            input.PointerPosition = p;
            world.Step(Frame);
        }

        input.Release();
        world.Step(Frame);
        // The tracker reports in the frame after the one that sees the release, so without this
        // second step the log would still be empty.
        world.Step(Frame);
    }

    /// <summary>
    /// Gives one point more than the number of steps, since the start is included: 20 steps of (10,
    /// 0) from (100, 500) make 21 points ending at (300, 500).
    /// </summary>
    private static Vector2[] Line(Vector2 from, Vector2 step, int steps) =>
        Enumerable.Range(0, steps + 1).Select(i => from + (step * i)).ToArray();

    [Fact]
    public void A_straight_drag_reports_its_direction_and_no_curves_and_a_tap_reports_nothing()
    {
        var (world, input, log) = Stage();
        var tracker = world.Spawn(new Entity("Tracker")).Add(new AdvancedSwipeTracker { minSwipeTime = 0.1f });
        world.Step(Frame);

        // The pointer rests for ten frames, about 0.17 seconds and longer than the 0.1 set above,
        // so a long press without movement is what leaves one tracked point and no report.
        Stroke(world, input, Line(new(100, 500), Vector2.Zero, 10));
        Assert.Single(tracker.PointTrack);
        Assert.Empty(log.Entries);

        Stroke(world, input, Line(new(100, 500), new(10, 0), 20));
        Assert.Equal(["Swipe overall direction: (200.0, 0.0)"], log.Messages);
    }

    [Fact]
    public void Slow_movement_is_recorded_once_five_pixels_have_built_up()
    {
        var (world, input, _) = Stage();
        var tracker = world.Spawn(new Entity("Tracker")).Add(new AdvancedSwipeTracker());
        world.Step(Frame);

        input.Press(new(0, 0));
        world.Step(Frame);
        foreach (var x in new[] { 2f, 4f, 6f, 8f, 10f, 12f })
        {
            input.PointerPosition = new(x, 0);
            world.Step(Frame);
        }

        // Distance counts from the last recorded point, not from the previous frame. At 2 and 4 it
        // is too small, 6 is recorded, then 8 and 10 are only 2 and 4 away from it, and 12 is
        // recorded again.
        Assert.Equal([new(0, 0), new(6, 0), new(12, 0)], tracker.PointTrack);
    }

    [Fact]
    public void Each_bend_gives_its_furthest_point_and_points_near_the_chord_neither_start_nor_end_a_curve()
    {
        // The chord runs along the X axis, so each Y is the distance from it. The dip to 5 does
        // not end the first bend, or the 25 after it would count as a bend of its own.
        Vector2[] points = [new(0, 0), new(30, 20), new(50, 40), new(70, 5), new(90, 25), new(120, -5), new(150, -30), new(180, -12), new(200, 0)];

        var curves = AdvancedSwipeTracker.FindCurves(points, points[^1] - points[0]);

        // Each curve is given as the offset of its furthest point from the chord, (0, 40) for the
        // point (50, 40), and not as the point itself. A chord of zero length has no side to bend
        // to and gives none.
        Assert.Equal([new(0, 40), new(0, -30)], curves);
        Assert.Empty(AdvancedSwipeTracker.FindCurves([new(0, 0), new(3, 0), new(0, 0)], Vector2.Zero));
        Assert.Equal("(120.0, -3.5)", AdvancedSwipeTracker.Format(new(120f, -3.5f)));
    }

    [Fact]
    public void Zero_direction_two_point_strokes_and_paused_reports()
    {
        var (world, input, log) = Stage();
        var tracker = world.Spawn(new Entity("Tracker")).Add(new AdvancedSwipeTracker());
        world.Step(Frame);

        // The stroke returns to its start, so the points add up to no direction although the
        // pointer moved 50 pixels each way.
        Stroke(world, input, new(0, 0), new(50, 0), new(0, 0));
        Assert.Equal(["Swipe overall direction: (0.0, 0.0)", "Invalid Direction"], log.Messages);

        log.Entries.Clear();
        Stroke(world, input, new(0, 0), new(0, 50));
        Assert.Equal(["Swipe overall direction: (0.0, 50.0)", "No Curves"], log.Messages);

        log.Entries.Clear();
        input.Press(new(0, 0));
        world.Step(Frame);
        input.PointerPosition = new(60, 0);
        world.Step(Frame);
        input.Release();
        world.Step(Frame);
        // Switched off between the release and the report. The report waits through two frames and
        // comes in the first one after the switch is back on. Only the first entry is compared,
        // because a two-point stroke also logs that it has no curves.
        tracker.canSwipe = false;
        world.Step(Frame);
        world.Step(Frame);
        Assert.Empty(log.Entries);
        tracker.canSwipe = true;
        world.Step(Frame);
        Assert.Equal("Swipe overall direction: (60.0, 0.0)", log.Entries[0].Message);
    }

    [Fact]
    public void The_trail_follows_the_stroke_and_a_press_on_the_interface_starts_none()
    {
        var (world, input, log) = Stage();
        var trail = new Template("Trail", () => new Entity("Trail"));
        var tracker = world.Spawn(new Entity("Tracker")).Add(new AdvancedSwipeTracker { trailPrefab = trail });
        var canvas = new Entity("Canvas");
        canvas.Add(new Canvas());
        canvas.AddChild(new Entity("Button")).Add(new Button { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Offset = new(100, 100), Size = new(100, 100) });
        world.Spawn(canvas);
        world.Step(Frame);

        input.Press(new(540, 960));
        world.Step(Frame);
        Assert.NotNull(tracker.Trail);
        Assert.Equal(0f, tracker.Trail!.Position.Z, 4);
        var first = tracker.Trail.Position;
        input.PointerPosition = new(740, 960);
        world.Step(Frame);
        Assert.True(tracker.Trail.Position.X > first.X);
        // Kept because the tracker drops its own reference on release, and the test must still see
        // that the entity was taken out of the world.
        var placed = tracker.Trail;
        input.Release();
        world.Step(Frame);
        Assert.Null(tracker.Trail);
        Assert.False(placed.IsLive);
        // Lets the report of this stroke come out before the log is cleared, so that the empty log
        // below speaks only for the press on the button.
        world.Step(Frame);

        log.Entries.Clear();
        Stroke(world, input, Line(new(100, 100), new(5, 5), 8));
        Assert.Empty(log.Entries);
        Assert.Null(tracker.Trail);
    }

    /// <summary>
    /// The third number is the frames from touch to release: 10 is about 0.17 seconds, 40 about
    /// 0.67. On the default screen 190 pixels are enough and 180 are not. An exact diagonal of 200
    /// by 200 counts as vertical.
    /// </summary>
    public static TheoryData<Vector2, Vector2, int, string> Flicks => new()
    {
        { new(500, 500), new(500, 690), 10, "up" },
        { new(500, 500), new(500, 320), 10, "Swipe was too short" },
        { new(500, 500), new(700, 700), 10, "up" },
        { new(500, 500), new(200, 510), 10, "left" },
        { new(500, 500), new(800, 500), 10, "right" },
        { new(500, 900), new(500, 600), 10, "down" },
        { new(500, 500), new(800, 500), 40, "Swipe took too long" },
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void Flicks_are_measured_in_screen_widths_and_a_rejected_one_ignores_the_arrow_keys(Vector2 from, Vector2 to, int frames, string expected)
    {
        var world = new World();
        var log = new CapturingLogSink();
        world.Log.AddSink(log);
        var touches = new TouchSource();
        world.Input.Source = touches;
        world.Spawn(new Entity("Flicks")).Add(new BasicSwipeTracker());
        world.Step(Frame);

        touches.Touch = new TouchPoint(0, from, TouchPhase.Began);
        world.Step(Frame);
        // The touch stays at its start until it ends, so the whole distance appears in the last
        // frame. The loop begins at 1 because the frame that ends the touch completes the count.
        touches.Touch = new TouchPoint(0, from, TouchPhase.Moved);
        for (var i = 1; i < frames; i++)
        {
            world.Step(Frame);
        }

        touches.Touch = new TouchPoint(0, to, TouchPhase.Ended);
        // The down arrow joins in the frame that ends the touch. An accepted flick leaves the
        // arrow its effect, while a rejected one must raise no flag at all.
        touches.Keys.Add(Key.Down);
        world.Step(Frame);

        string[] raised =
        [
            .. BasicSwipeTracker.swipedUp ? new[] { "up" } : [],
            .. BasicSwipeTracker.swipedDown ? new[] { "down" } : [],
            .. BasicSwipeTracker.swipedLeft ? new[] { "left" } : [],
            .. BasicSwipeTracker.swipedRight ? new[] { "right" } : [],
        ];
        if (expected.StartsWith("Swipe", StringComparison.Ordinal))
        {
            Assert.Equal(expected, log.Entries.Single().Message);
            Assert.Empty(raised);
        }
        else
        {
            // The flick's own flag, plus the down arrow pressed in the same frame.
            Assert.Equal(new[] { expected, "down" }.Distinct().Order(StringComparer.Ordinal), raised.Order(StringComparer.Ordinal));
        }

        // With touch and key gone, one more frame must clear the flags. They are static and
        // outlive this world, so a flag left up would carry over into the next case.
        touches.Touch = null;
        touches.Keys.Clear();
        world.Step(Frame);
        Assert.False(BasicSwipeTracker.swipedUp || BasicSwipeTracker.swipedDown || BasicSwipeTracker.swipedLeft || BasicSwipeTracker.swipedRight);
    }
}
