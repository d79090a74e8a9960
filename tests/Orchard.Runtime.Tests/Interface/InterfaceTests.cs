/*
 * Checks the canvas interface from layout to input: where widgets land on screen, which widget a
 * pointer or touch hits, who hears a press and its release, when a button clicks and how it is
 * tinted. Tests build an InterfaceFixture, place widgets with its Add method and move a scripted
 * pointer, with each press, drag or release taking one step of the world. Results are read from
 * click counters, from the log sink or from PressRecorder, which writes down the pointer events it
 * hears. Hits and hover are worked out during a step, so moving the pointer alone changes nothing
 * until the next one.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests;

public sealed class InterfaceTests
{
    /// <summary>
    /// Each entry holds the name of the recorder's own entity, and a press adds the event's target,
    /// so a test can tell who handled the press from what was actually hit.
    /// </summary>
    private sealed class PressRecorder : Component, IPointerPressHandler, IPointerReleaseHandler
    {
        public List<string> Heard { get; } = [];

        public bool ClearEligibleOnRelease { get; set; }

        public void OnPointerPressed(PointerEvent e) => Heard.Add($"press {Entity.Name} {e.Target?.Entity.Name}");

        public void OnPointerReleased(PointerEvent e)
        {
            Heard.Add($"release {Entity.Name} {e.Position.X}");
            if (ClearEligibleOnRelease)
            {
                // Release handlers run before the click is decided, so clearing the flag here
                // cancels the click for this press.
                e.EligibleForClick = false;
            }
        }
    }

    /// <summary>
    /// Reports the listed touches again on each read until the list is changed, and parks the
    /// pointer at (-1, -1), off the screen, so that only touches can be over a widget.
    /// </summary>
    private sealed class TouchSource : IInputSource
    {
        public List<TouchPoint> Touches { get; } = [];

        public void Read(InputFrame frame, World world)
        {
            frame.PointerPosition = new Vector2(-1, -1);
            frame.Touches.AddRange(Touches);
        }
    }

    /// <summary>
    /// At scale 1 the panel's upper right corner is (1060, 1900); the badge's corner sits 10 in
    /// from it at (1050, 1890), and its 100 by 50 size puts its origin at (950, 1840). In landscape
    /// the scale is 1080 / 1920 = 0.5625, which makes the canvas 607.5 wide and starts it at (1920
    /// - 607.5) / 2 = 656.25. The panel's margin of 20 adds 11.25, giving 667.5.
    /// </summary>
    public static TheoryData<int, int, RectF, RectF> Layouts => new()
    {
        { 1080, 1920, new RectF(20, 20, 1040, 1880), new RectF(950, 1840, 100, 50) },
        { 540, 960, new RectF(10, 10, 520, 940), new RectF(475, 920, 50, 25) },

        // Landscape window: the portrait reference is scaled to the height and centred across.
        { 1920, 1080, new RectF(667.5f, 11.25f, 585, 1057.5f), new RectF(1190.625f, 1035, 56.25f, 28.125f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Stretched_and_corner_anchored_rects_follow_the_screen(int width, int height, RectF panelRect, RectF badgeRect)
    {
        var ui = new InterfaceFixture(width, height);
        var panelEntity = new Entity("Panel");
        ui.CanvasEntity.AddChild(panelEntity);
        var panel = panelEntity.Add(new ImageView());
        panel.Stretch();
        // On stretched anchors the size is added to the parent's, so -40 leaves a margin of 20 on
        // each side.
        panel.Size = new Vector2(-40, -40);
        var badge = new Entity("Badge");
        panelEntity.AddChild(badge);
        var badgeView = badge.Add(new ImageView { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, Size = new(100, 50), Offset = new(-10, -10) });
        // A second widget on the same entity shares the first one's rect, so its own size of 999
        // must have no effect.
        var sharing = badge.Add(new Button { Size = new(999, 999) });
        ui.World.Spawn(panelEntity);

        AssertRect(panelRect, panel.ScreenRect);
        AssertRect(badgeRect, badgeView.ScreenRect);
        AssertRect(badgeRect, sharing.ScreenRect);
    }

    /// <summary>
    /// The button covers x 400 to 600 and its label x 425 to 475. Pressing at 450 therefore hits
    /// the label and releasing at 550 hits the bare button, which still counts as one button.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool, bool, int> ClickCases => new()
    {
        { "press and release on the button", new(500, 500), new(500, 500), true, false, 1 },
        { "press on its label, release on the button beside it", new(450, 500), new(550, 500), true, false, 1 },
        { "released elsewhere", new(500, 500), new(900, 900), true, false, 0 },
        { "pressed elsewhere, released on it", new(900, 900), new(500, 500), true, false, 0 },
        { "not interactable", new(500, 500), new(500, 500), false, false, 0 },
        { "release handler takes the click away", new(500, 500), new(500, 500), true, true, 0 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_needs_press_and_release_over_the_same_interactable_button(string why, Vector2 pressAt, Vector2 releaseAt, bool interactable, bool clearEligible, int expectedClicks)
    {
        var ui = new InterfaceFixture();
        var button = ui.Add<Button>("Play", new(500, 500), new(200, 100));
        ui.Add<TextLabel>("Label", new(50, 50), new(50, 50), button.Entity);
        button.Entity.Add(new PressRecorder { ClearEligibleOnRelease = clearEligible });
        button.Interactable = interactable;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Press(pressAt);
        // The idle frames check that a press held for longer still clicks, and that no second
        // click follows the release.
        ui.Step();
        ui.Release(releaseAt);
        ui.Step();

        // Assert.True is used so that a failure prints the description of the case.
        Assert.True(expectedClicks == clicks, why);
    }

    [Fact]
    public void A_click_taken_away_from_one_press_leaves_the_next_press_clickable()
    {
        var ui = new InterfaceFixture();
        var button = ui.Add<Button>("Play", new(500, 500), new(200, 100));
        var recorder = button.Entity.Add(new PressRecorder { ClearEligibleOnRelease = true });
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The recorder cancels this tap's click. The flag belongs to one press, so the second tap
        // starts eligible again and gives the only click.
        ui.Tap(new(500, 500));
        recorder.ClearEligibleOnRelease = false;
        ui.Tap(new(500, 500));

        Assert.Equal(1, clicks);
        Assert.Equal(["press Play Play", "release Play 500", "press Play Play", "release Play 500"], recorder.Heard);
    }

    [Fact]
    public void Listeners_run_in_order_and_a_failing_one_is_logged_without_stopping_the_frame()
    {
        var ui = new InterfaceFixture();
        var button = ui.Add<Button>("Play", new(500, 500), new(200, 100));
        var calls = new List<int>();
        button.OnClick.AddListener(() => calls.Add(1));
        button.OnClick.AddListener(() => calls.Add(2));
        // The throwing listener stays registered and is called on both taps, which accounts for
        // the two logged errors beside the two full runs of the others.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        ui.Tap(new(500, 500));
        ui.Tap(new(500, 500));

        Assert.Equal([1, 2, 1, 2], calls);
        Assert.Equal(2, ui.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Press_goes_to_the_nearest_handler_and_release_to_the_pressed_widgets_handler_wherever_it_ends()
    {
        var ui = new InterfaceFixture();
        var card = ui.Add<ImageView>("Card", new(500, 500), new(400, 400));
        var cardHandler = card.Entity.Add(new PressRecorder());
        var icon = ui.Add<ImageView>("Icon", new(200, 200), new(50, 50), card.Entity);
        // Child centres are measured from the parent's lower-left corner: the card starts at 300,
        // so the icon is centred on 500, and the icon starts at 475, so this one is too. All three
        // lie under (500, 500), with Plain on top.
        var plain = ui.Add<ImageView>("Plain", new(25, 25), new(10, 10), icon.Entity);
        var other = ui.Add<ImageView>("Other", new(900, 900), new(100, 100));
        var otherHandler = other.Entity.Add(new PressRecorder());

        ui.Press(new(500, 500));
        Assert.True(ui.World.Input.PointerPressed);
        ui.Release(new(900, 900));

        // Neither Plain nor Icon has a handler yet, so the press climbs to Card while the target
        // stays Plain. The release goes to Card as well, although the pointer is over Other by
        // then.
        Assert.Equal(["press Card Plain", "release Card 900"], cardHandler.Heard);
        Assert.Empty(otherHandler.Heard);

        // With a handler on Icon the climb stops there, so Card's list stays at the two entries
        // from before.
        var iconHandler = icon.Entity.Add(new PressRecorder());
        ui.Tap(new(500, 500));
        Assert.Equal(["press Icon Plain", "release Icon 500"], iconHandler.Heard);
        Assert.Equal(2, cardHandler.Heard.Count);
        Assert.Same(plain, ui.World.Interface.Hovered);
    }

    [Fact]
    public void Pointer_over_element_counts_only_shown_blocking_widgets()
    {
        var ui = new InterfaceFixture();
        var panel = ui.Add<ImageView>("Panel", new(500, 500), new(200, 200));
        var pass = ui.Add<ImageView>("Decoration", new(100, 100), new(100, 100));
        pass.BlocksPointer = false;
        // Steps after moving the pointer, because the answer reflects the last frame and not the
        // position just set.
        var at = new Func<Vector2, bool>(p =>
        {
            ui.Input.PointerPosition = p;
            ui.Step();
            return ui.World.Interface.IsPointerOverElement();
        });

        Assert.True(at(new(500, 500)));
        Assert.False(at(new(100, 100)));
        Assert.False(at(new(800, 800)));
        panel.Entity.SetActive(false);
        Assert.False(at(new(500, 500)));
        panel.Entity.SetActive(true);
        ui.Canvas.Enabled = false;
        Assert.False(at(new(500, 500)));

        ui.Canvas.Enabled = true;
        var touches = new TouchSource();
        // From here only the touches can hit. Touch 7 is over the panel, touch 3 is over empty
        // space and id 1 does not exist; the call without an id asks about the parked pointer.
        ui.World.Input.Source = touches;
        touches.Touches.Add(new TouchPoint(7, new(500, 500), TouchPhase.Began));
        touches.Touches.Add(new TouchPoint(3, new(800, 800), TouchPhase.Began));
        ui.Step();
        Assert.True(ui.World.Interface.IsPointerOverElement(7));
        Assert.False(ui.World.Interface.IsPointerOverElement(3));
        Assert.False(ui.World.Interface.IsPointerOverElement(1));
        Assert.False(ui.World.Interface.IsPointerOverElement());
    }

    [Fact]
    public void Raycast_lists_every_blocking_widget_topmost_first_by_canvas_order_then_tree_order()
    {
        var ui = new InterfaceFixture();
        var back = ui.Add<ImageView>("Back", new(500, 500), new(400, 400));
        // Back starts at (300, 300), so this child is centred on (500, 500) and lies under the
        // tested point with the others.
        ui.Add<ImageView>("BackChild", new(200, 200), new(100, 100), back.Entity);
        ui.Add<ImageView>("Front", new(500, 500), new(300, 300));
        ui.Add<ImageView>("Ghost", new(500, 500), new(300, 300)).BlocksPointer = false;
        var popupRoot = new Entity("Popup");
        popupRoot.Add(new Canvas { SortOrder = 5 });
        ui.World.Spawn(popupRoot);
        ui.Add<ImageView>("Dialog", new(500, 500), new(200, 200), popupRoot);
        // Puts the main canvas below the popup's order of 5, so Dialog comes first. Within a
        // canvas, later siblings come before earlier ones and children before their parent; Ghost
        // is left out because it does not block.
        ui.Canvas.SortOrder = 1;

        var hits = new List<Widget>();
        ui.World.Interface.RaycastAll(new(500, 500), hits);
        Assert.Equal(["Dialog", "Front", "BackChild", "Back"], hits.Select(w => w.Entity.Name));

        ui.Canvas.SortOrder = 9;
        // The same list is passed again and must end up with just the four new hits, so RaycastAll
        // replaces what the list held.
        ui.World.Interface.RaycastAll(new(500, 500), hits);
        Assert.Equal(["Front", "BackChild", "Back", "Dialog"], hits.Select(w => w.Entity.Name));
    }

    [Fact]
    public void Enter_clicks_the_first_shown_interactable_submit_button()
    {
        var ui = new InterfaceFixture();
        var hidden = ui.Add<Button>("Hidden", new(100, 100), new(10, 10));
        var disabled = ui.Add<Button>("Disabled", new(200, 100), new(10, 10));
        var plain = ui.Add<Button>("Plain", new(300, 100), new(10, 10));
        var first = ui.Add<Button>("First", new(400, 100), new(10, 10));
        var second = ui.Add<Button>("Second", new(500, 100), new(10, 10));
        var clicked = new List<string>();
        foreach (var b in new[] { hidden, disabled, plain, first, second })
        {
            // Hidden and Disabled carry the submit flag like First, so only their state can rule
            // them out, while Plain is ruled out by the missing flag alone.
            b.SubmitWithEnter = b != plain;
            var name = b.Entity.Name;
            b.OnClick.AddListener(() => clicked.Add(name));
        }

        hidden.Entity.SetActive(false);
        disabled.Interactable = false;
        // The key stays down through both steps, so a single click shows that only the moment of
        // pressing counts.
        ui.Input.SetKey(Key.Enter, true);
        ui.Step();
        ui.Step();

        Assert.Equal(["First"], clicked);
    }

    [Fact]
    public void Button_tints_its_picture_by_hover_press_and_interactable()
    {
        var ui = new InterfaceFixture();
        var button = ui.Add<Button>("Play", new(500, 500), new(200, 100));
        // The picture shares the button's entity. The button writes StateTint and leaves Color
        // alone, and the drawn colour is the product of the two.
        var picture = button.Entity.Add(new ImageView { Color = new Rgba(1, 0, 0, 1) });

        ui.Input.PointerPosition = new(500, 500);
        ui.Step();
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoveredTint, picture.StateTint);
        ui.Press(new(500, 500));
        Assert.True(button.IsPressed);
        Assert.Equal(new Rgba(1, 0, 0, 1) * button.PressedTint, picture.DrawnColor);
        // Letting go away from the button ends press and hover in the same step, so the tint goes
        // straight back to normal.
        ui.Release(new(900, 900));
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
        Assert.Equal(button.NormalTint, picture.StateTint);
        // No step follows, so the disabled tint has to be in place as soon as the property is set
        // or the tint is read.
        button.Interactable = false;
        Assert.Equal(button.DisabledTint, picture.StateTint);
    }

    /// <summary>
    /// Compares to three decimals, since scaled layouts are computed in floating point.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
