/*
 * Compares the two tests for a pointer over the interface, using one button on a canvas and
 * scripted input. TouchScript feeds the mouse position and touches into the frame during
 * world.Step, and the static checks are read after it. The overlay check also accepts the first
 * touch in the frame it begins, while the other looks at the mouse alone.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class PointerOverInterfaceTests
{
    private sealed class TouchScript : IInputSource
    {
        public Vector2 Pointer;
        public List<TouchPoint> Touches { get; } = [];

        public void Read(InputFrame frame, World world)
        {
            frame.PointerPosition = Pointer;
            frame.Touches.AddRange(Touches);
        }
    }

    private static readonly Vector2 OnButton = new(100, 100);
    private static readonly Vector2 Elsewhere = new(900, 1500);

    /// <summary>
    /// Columns are the case name, mouse position, touches, and the expected overlay and any-canvas
    /// answers. A held touch or a second finger on the button does not count, even for the overlay
    /// check.
    /// </summary>
    public static TheoryData<string, Vector2, TouchPoint[], bool, bool> Cases => new()
    {
        { "mouse over", OnButton, [], true, true },
        { "mouse away", Elsewhere, [], false, false },
        { "new touch over", Elsewhere, [new(3, OnButton, TouchPhase.Began)], true, false },
        { "held touch over", Elsewhere, [new(3, OnButton, TouchPhase.Stationary)], false, false },
        { "second touch over", Elsewhere, [new(3, Elsewhere, TouchPhase.Began), new(4, OnButton, TouchPhase.Began)], false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_overlay_test_also_takes_a_fresh_first_touch_and_the_any_test_only_the_mouse(
        string name, Vector2 mouseAt, TouchPoint[] touches, bool overlay, bool any)
    {
        var world = new World();
        var script = new TouchScript { Pointer = mouseAt };
        script.Touches.AddRange(touches);
        world.Input.Source = script;
        var canvas = new Entity("Canvas");
        canvas.Add(new Canvas());
        // With both anchors at zero, Offset alone places the button, so OnButton hits it and
        // Elsewhere is far outside its 80 by 80 area.
        canvas.AddChild(new Entity("Button")).Add(new Button { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Offset = OnButton, Size = new Vector2(80, 80) });
        world.Spawn(canvas);
        // One step is needed before asking, as it reads the scripted input into the frame.
        world.Step(1.0 / 60.0);

        Assert.True(overlay == Extensions.IsPointerOverUI_OverlayCanvas(), name);
        Assert.True(any == Extensions.IsPointerOverUI_AnyCanvas(), name);
    }
}
