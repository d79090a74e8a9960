/*
 * Drives an on-screen stick through scripted pointer presses, drags and releases, and checks where
 * its base and handle sit and what direction it reports. Each test builds its own fixture and
 * stick through LowerHalfStick, on a canvas drawn at half scale, so pointer positions are in
 * screen pixels while widget sizes are in reference units. The axis-shaping theory skips the
 * pointer and hands its input straight to the stick.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests;

public sealed class FloatingJoystickTests
{
    // Half-size screen: 0.5 px per reference unit, so a 100-unit range is 50 px.
    private static (InterfaceFixture Ui, FloatingJoystick Stick) LowerHalfStick()
    {
        var ui = new InterfaceFixture(540, 960);
        var entity = new Entity("Joystick");
        ui.CanvasEntity.AddChild(entity);
        // The anchors span the full width and the lower half, 540 by 480 pixels here, so a press
        // at y 800 misses the stick.
        var stick = entity.Add(new FloatingJoystick { AnchorMin = Vector2.Zero, AnchorMax = new(1f, 0.5f), HandleRange = 100f });
        ui.World.Spawn(entity);
        return (ui, stick);
    }

    [Fact]
    public void Base_appears_at_the_press_and_the_handle_follows_within_range_until_release()
    {
        var (ui, stick) = LowerHalfStick();

        ui.Press(new(100, 100));
        Assert.True(stick.IsShown);
        Assert.Equal(new Vector2(100, 100), stick.BaseScreenPosition);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // 25 px of the 50 px range gives a direction of 0.5.
        ui.Drag(new(125, 100));
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);
        Assert.Equal(new Vector2(125, 100), stick.HandleScreenPosition);

        // The offset (300, -400) is 500 px long, so it is cut to length 1 as (0.6, -0.8). The
        // handle stops 50 px from the base, at (100 + 30, 100 - 40).
        ui.Drag(new(100 + 300, 100 - 400));
        Assert.Equal(0.6f, stick.Horizontal, 5);
        Assert.Equal(-0.8f, stick.Vertical, 5);
        Assert.Equal(130f, stick.HandleScreenPosition.X, 3);
        Assert.Equal(60f, stick.HandleScreenPosition.Y, 3);

        ui.Release(new(400, -300));
        Assert.False(stick.IsShown);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Shown_under_a_held_pointer_it_takes_the_press_from_where_it_went_down()
    {
        var (ui, stick) = LowerHalfStick();
        stick.Entity.SetActive(false);

        // Pressed on a panel that closes while the finger stays down, the stick coming on under it.
        var panel = ui.Add<ImageView>("Panel", new(270, 240), new(540, 480));
        // In pixels the panel covers 0 to 270 across and 0 to 240 up, so it takes this press while
        // the stick is still inactive.
        ui.Press(new(100, 100));
        panel.Entity.SetActive(false);
        stick.Entity.SetActive(true);
        // The base must land at the original press point, not at the drag position; the 50 px
        // between them then reads as a full 1.
        ui.Drag(new(150, 100));

        Assert.True(stick.IsShown);
        Assert.Equal(new Vector2(100, 100), stick.BaseScreenPosition);
        Assert.Equal(1f, stick.Horizontal, 5);

        // A press still held by a live widget is left to it.
        ui.Release(new(150, 100));
        panel.Entity.SetActive(true);
        ui.Press(new(100, 100));
        ui.Drag(new(150, 100));
        Assert.False(stick.IsShown);
    }

    [Fact]
    public void Presses_outside_its_area_or_on_a_button_above_it_leave_it_hidden()
    {
        var (ui, stick) = LowerHalfStick();
        var clicks = 0;
        ui.Add<Button>("Pause", new(540, 480), new(200, 200)).OnClick.AddListener(() => clicks++);

        ui.Press(new(270, 800));
        Assert.False(stick.IsShown);
        ui.Release(new(270, 800));

        // The button is centred on this pixel, (540, 480) in reference units, and was added after
        // the stick, so it lies on top and gets the press.
        ui.Tap(new(270, 240));
        Assert.Equal(1, clicks);
        Assert.False(stick.IsShown);
        Assert.True(ui.World.Interface.IsPointerOverElement());
    }

    /// <summary>
    /// Columns are input, dead zone, snapping and the expected axes. Past the dead zone the input
    /// is not rescaled: (0.3, 0.2) stays as it is. A longer one is cut to length 1, so (3, 4) gives
    /// (0.6, 0.8). A snapped axis becomes 1 or -1 if it is the larger of the two and 0 if not,
    /// while an unsnapped axis keeps its value.
    /// </summary>
    public static TheoryData<Vector2, float, AxisSnap, float, float> Readings => new()
    {
        { new(0.05f, 0f), 0.1f, AxisSnap.None, 0f, 0f },
        { new(0.3f, 0.2f), 0.1f, AxisSnap.None, 0.3f, 0.2f },
        { new(3f, 4f), 0f, AxisSnap.None, 0.6f, 0.8f },
        { new(0.3f, 0.2f), 0f, AxisSnap.Both, 1f, 0f },
        { new(-0.2f, 0.3f), 0f, AxisSnap.Both, 0f, 1f },
        { new(0.3f, -0.3f), 0f, AxisSnap.Both, 0f, -1f },
        { new(0.3f, 0.2f), 0f, AxisSnap.Horizontal, 1f, 0.2f },
        { new(0.2f, 0.3f), 0f, AxisSnap.Horizontal, 0f, 0.3f },
        { new(0.3f, -0.2f), 0f, AxisSnap.Vertical, 0.3f, 0f },
        { new(0.2f, -0.3f), 0f, AxisSnap.Vertical, 0.2f, -1f },
        { new(0.02f, 0.01f), 0.1f, AxisSnap.Both, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Dead_zone_clamping_and_snapping_shape_the_axes(Vector2 input, float deadZone, AxisSnap snap, float horizontal, float vertical)
    {
        var (_, stick) = LowerHalfStick();
        stick.DeadZone = deadZone;
        stick.Snapping = snap;

        stick.SetInput(input);

        Assert.Equal(horizontal, stick.Horizontal, 5);
        Assert.Equal(vertical, stick.Vertical, 5);
    }

    [Fact]
    public void Hiding_the_stick_mid_press_ends_the_press()
    {
        var (ui, stick) = LowerHalfStick();

        ui.Press(new(100, 100));
        ui.Drag(new(100, 125));
        Assert.Equal(new Vector2(0f, 0.5f), stick.Direction);

        // No release is sent: deactivating the entity must by itself clear the direction.
        stick.Entity.SetActive(false);
        Assert.False(stick.IsShown);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
