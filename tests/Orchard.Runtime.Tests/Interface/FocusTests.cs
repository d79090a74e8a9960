/*
 * Plays scripted keys, pad buttons and pointer taps against buttons on a canvas and checks which
 * one holds the focus and which ones were clicked. Buttons made through the Button helper append
 * their name to the shared clicked list, so its contents give both the clicks and their order. The
 * Tap helpers run whole frames, and Focused reads the name of the widget the interface currently
 * focuses. Focus is settled during a step, so tests call Step after changing the layout and before
 * reading it.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests;

/// <summary>Keyboard and gamepad focus: which buttons the keys reach, how the focus moves, and what presses.</summary>
public sealed class FocusTests
{
    private readonly InterfaceFixture ui = new();
    private readonly List<string> clicked = [];

    /// <summary>
    /// The parent defaults to the canvas, which puts the button outside any screen; the centre is
    /// measured from the parent's lower-left corner.
    /// </summary>
    private Button Button(string name, Vector2 centre, Entity? parent = null, bool submit = false, bool back = false)
    {
        var button = ui.Add<Button>(name, centre, new(100, 100), parent);
        button.SubmitWithEnter = submit;
        button.ClickedByBack = back;
        button.OnClick.AddListener(() => clicked.Add(name));
        return button;
    }

    /// <summary>A screen over everything so far: a backdrop over the whole interface that takes the pointer.</summary>
    private Entity Screen(string name)
    {
        var screen = new Entity(name);
        ui.CanvasEntity.AddChild(screen);
        screen.Add(new ImageView()).Stretch();
        return screen;
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that tapping the same key
    /// again counts as a new press. Shift goes down in the same frame as the key.
    /// </summary>
    private void Tap(Key key, bool shift = false)
    {
        ui.Input.SetKey(Key.Shift, shift);
        ui.Input.SetKey(key, true);
        ui.Step();
        ui.Input.SetKey(key, false);
        ui.Input.SetKey(Key.Shift, false);
        ui.Step();
    }

    private void Tap(PadButton button)
    {
        ui.Input.SetButton(button, true);
        ui.Step();
        ui.Input.SetButton(button, false);
        ui.Step();
    }

    private string? Focused => ui.World.Interface.Focused?.Entity.Name;

    [Fact]
    public void Tab_and_shift_tab_walk_the_buttons_in_reading_order_and_wrap_round()
    {
        // Two rows: the higher one reads first, each left to right, whatever order they were made in.
        Button("BottomRight", new(700, 300));
        Button("TopRight", new(700, 900));
        Button("BottomLeft", new(300, 320));
        // TopLeft is 20 units lower than TopRight yet must be read first, so a small difference in
        // height still counts as one row. Sorting by height alone would fail here.
        Button("TopLeft", new(300, 880));
        ui.Step();
        // With no submit button and no screen over the field, nothing takes the focus by itself.
        Assert.Null(Focused);

        var seen = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            Tap(Key.Tab);
            seen.Add(Focused);
        }

        Assert.Equal(["TopLeft", "TopRight", "BottomLeft", "BottomRight", "TopLeft"], seen);
        // The fifth Tab wrapped to TopLeft, so one step back wraps the other way to BottomRight,
        // and the left shoulder button then goes back once more.
        Tap(Key.Tab, shift: true);
        Assert.Equal("BottomRight", Focused);
        Tap(PadButton.LeftShoulder);
        Assert.Equal("BottomLeft", Focused);
        Assert.True(ui.World.Interface.FocusVisible);
    }

    [Fact]
    public void Only_the_top_most_screen_takes_the_keys_and_closing_it_gives_the_focus_back()
    {
        var next = Button("Next", new(540, 600), submit: true);
        var wheelButton = Button("WheelButton", new(540, 300));
        ui.Step();
        Assert.Equal("Next", Focused);
        // Moves the focus off the button it started on, so that closing the wheel later shows a
        // real return to WheelButton and not a fresh start on Next.
        Tap(Key.Tab);
        Assert.Equal("WheelButton", Focused);

        var wheel = Screen("Wheel");
        var spin = Button("Spin", new(540, 400), wheel, submit: true);
        var close = Button("Close", new(900, 1700), wheel, back: true);
        ui.Step();
        Assert.True(ui.World.Interface.CoversField);
        Assert.Equal("Spin", Focused);

        // Enter presses the wheel's own button, never the one under its backdrop.
        Tap(Key.Enter);
        // With Spin disabled, the next Enter must click nothing, not even Next, which is also a
        // submit button but lies under the backdrop. Tab then finds Close, the only usable button
        // left on the wheel.
        spin.Interactable = false;
        Tap(Key.Enter);
        Tap(Key.Tab);
        Assert.Equal("Close", Focused);
        Tap(Key.Escape);
        Assert.Equal(["Spin", "Close"], clicked);

        wheel.SetActive(false);
        ui.Step();
        Assert.False(ui.World.Interface.CoversField);
        Assert.Equal("WheelButton", Focused);
        // WheelButton is not a submit button; Space clicks it because it has the focus.
        Tap(Key.Space);
        Assert.Equal(["Spin", "Close", "WheelButton"], clicked);
        _ = (next, close);
    }

    [Fact]
    public void A_button_over_every_screen_is_reached_but_never_where_a_screens_focus_starts()
    {
        var room = Screen("Room");
        Button("Chest", new(540, 900), room);
        Button("Close", new(900, 1500), room, back: true);

        // Drawn over the screen, first in reading order.
        var setting = Button("Setting", new(900, 1800));
        // Must be set before the step, which picks the starting focus. Setting hangs from the
        // canvas, not from the room, and at y 1800 it would otherwise come before Chest.
        setting.FocusFirst = false;
        ui.Step();
        Assert.Equal("Chest", Focused);

        Tap(Key.Tab);
        Assert.Equal("Setting", Focused);
        Tap(Key.Enter);
        Assert.Equal(["Setting"], clicked);
    }

    [Fact]
    public void On_a_screen_the_directions_move_to_the_nearest_button_that_way_and_round_to_the_far_end()
    {
        var screen = Screen("Chests");
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // Columns lie at x 270, 540 and 810, rows at y 1200, 930 and 660, so Chest1 is top
                // left and Chest9 bottom right.
                Button($"Chest{(row * 3) + column + 1}", new(270 + (column * 270), 1200 - (row * 270)), screen);
            }
        }

        ui.Step();
        Assert.Equal("Chest1", Focused);
        var path = new List<string?>();
        // From Chest1: Right to 2, Down to 5 and 8, Down again wraps to 2, Left to 1, Left wraps
        // to 3, Left to 2, and Up wraps to 8.
        foreach (var key in new[] { Key.Right, Key.Down, Key.Down, Key.Down, Key.Left, Key.Left, Key.Left, Key.Up })
        {
            Tap(key);
            path.Add(Focused);
        }

        Assert.Equal(["Chest2", "Chest5", "Chest8", "Chest2", "Chest1", "Chest3", "Chest2", "Chest8"], path);
        Tap(PadButton.DPadRight);
        Assert.Equal("Chest9", Focused);

        // A corner button over the screen, high above the end of the top row, as the sound toggle sits: Right at the
        // row's end goes round the row, not up to it.
        Button("Corner", new(870, 1900)).FocusFirst = false;
        // Up twice goes from Chest9 through 6 to 3. After the wrap to Chest1, Down twice and Right
        // twice lead back to 9 for the pad press.
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("Chest3", Focused);
        Tap(Key.Right);
        Assert.Equal("Chest1", Focused);
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(PadButton.A);
        Assert.Equal(["Chest9"], clicked);
    }

    [Fact]
    public void Where_nothing_covers_the_field_the_directions_are_left_to_steer_and_enter_presses_nothing_unfocused()
    {
        Button("Sound", new(900, 1800));
        ui.Step();

        // Down must not put the focus on Sound, or the Enter after it would click the button.
        Tap(Key.Down);
        Tap(Key.Enter);

        Assert.False(ui.World.Interface.CoversField);
        Assert.Null(Focused);
        Assert.Empty(clicked);
    }

    [Fact]
    public void A_press_acted_on_is_used_up_for_the_rest_of_the_frame_and_the_pointer_hides_the_ring()
    {
        var screen = Screen("Pause");
        Button("Resume", new(540, 900), screen, submit: true, back: true);
        var heardEscape = false;
        // The probe listens from OnFrame, so the interface has to use up Escape before that phase
        // runs. The |= keeps a hit from any of the frames.
        ui.World.Spawn(new Entity("Listener")).Add(new FrameProbe(() => heardEscape |= ui.World.Input.WasKeyPressed(Key.Escape)));
        ui.Step();

        Tap(Key.Tab);
        Assert.True(ui.World.Interface.FocusVisible);
        Tap(Key.Escape);
        Assert.Equal(["Resume"], clicked);
        Assert.False(heardEscape);

        // The tap lands on the backdrop, well away from Resume, so it hides the ring without a
        // click.
        ui.Tap(new(100, 100));
        Assert.False(ui.World.Interface.FocusVisible);
    }

    /// <summary>
    /// Runs the given action in each OnFrame, which lets a test look at the input from inside a
    /// step.
    /// </summary>
    private sealed class FrameProbe(Action onFrame) : Component
    {
        protected internal override void OnFrame() => onFrame();
    }
}
