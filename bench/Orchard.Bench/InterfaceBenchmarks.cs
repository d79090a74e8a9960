/*
 * Measures the cost of one interface frame while a pointer press is held. Setup builds the canvas,
 * presses once and steps the world so that the joystick takes the press; it is never released, so
 * each call of Frame is one more step of the same drag. The world, the input and the draw list
 * live across calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orchard.Runtime;

namespace Orchard.Bench;

/// <summary>
/// A steady frame of a busy interface: the joystick held and dragged under a stack of panels and buttons,
/// then the draw list walked as the renderer does. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private readonly ScriptedInput input = new();
    private readonly List<Widget> drawList = [];
    private World world = null!;
    private int frame;

    [Params(200)]
    public int Widgets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { Seed = 1 });
        world.Input.Source = input;
        var canvas = new Entity("Canvas");
        canvas.Add(new Canvas());
        var stick = canvas.AddChild(new Entity("Joystick")).Add(new FloatingJoystick { AnchorMin = Vector2.Zero, AnchorMax = new(1f, 0.5f) });
        // With 200 this makes 20 panels, each with an image, four labelled buttons and a slider.
        for (var p = 0; p < Widgets / 10; p++)
        {
            var panel = canvas.AddChild(new Entity("Panel " + p));
            panel.Add(new ImageView { AnchorMin = new(0f, 0.6f), AnchorMax = Vector2.One, BlocksPointer = false });
            for (var b = 0; b < 4; b++)
            {
                var button = panel.AddChild(new Entity("Button " + b));
                button.Add(new Button { Offset = new(b * 120, 0), Size = new(100, 80) });
                button.Add(new ImageView());
                button.AddChild(new Entity("Label")).Add(new TextLabel { Text = "Play", BlocksPointer = false });
            }

            panel.AddChild(new Entity("Bar")).Add(new Slider { Size = new(400, 30) });
        }

        world.Spawn(canvas);
        input.Press(new(500, 300));
        world.Step(1.0 / 60.0);
        // Without this check a press caught by another widget would go unnoticed, and Frame would
        // measure an interface with no drag.
        if (!stick.IsShown)
        {
            throw new InvalidOperationException("The joystick should hold the press.");
        }
    }

    [Benchmark]
    public int Frame()
    {
        frame++;
        // The pointer moves on each frame, within x 500 to 539 and y 300 to 324, and the path
        // repeats after 200 frames.
        input.PointerPosition = new Vector2(500 + (frame % 40), 300 + (frame % 25));
        world.Step(1.0 / 60.0);
        world.Interface.CollectDrawList(drawList);
        // Returning the count keeps the work from being optimised away as unused.
        return drawList.Count;
    }
}
