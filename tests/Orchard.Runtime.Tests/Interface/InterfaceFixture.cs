using System.Numerics;

namespace Orchard.Runtime.Tests;

/// <summary>A world with one canvas and a scripted pointer, stepped a frame at a time.</summary>
internal sealed class InterfaceFixture
{
    public InterfaceFixture(int width = 1080, int height = 1920)
    {
        Log.AddSink(LogSink);
        World = new World(new WorldOptions { Log = Log });
        World.Screen.Width = width;
        World.Screen.Height = height;
        World.Input.Source = Input;
        CanvasEntity = new Entity("Canvas");
        Canvas = CanvasEntity.Add(new Canvas());
        World.Spawn(CanvasEntity);
    }

    public Log Log { get; } = new();

    public CapturingLogSink LogSink { get; } = new();

    public World World { get; }

    public ScriptedInput Input { get; } = new();

    public Entity CanvasEntity { get; }

    public Canvas Canvas { get; }

    /// <summary>A widget on a new entity under <paramref name="parent"/> (the canvas by default), centred at a point measured from the parent's lower-left corner.</summary>
    public T Add<T>(string name, Vector2 centre, Vector2 size, Entity? parent = null)
        where T : Widget, new()
    {
        var entity = new Entity(name);
        (parent ?? CanvasEntity).AddChild(entity);
        var widget = entity.Add(new T
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Offset = centre,
            Size = size,
        });
        if (!entity.IsLive)
        {
            World.Spawn(entity);
        }

        return widget;
    }

    public void Step() => World.Step(1.0 / 60.0);

    public void Press(Vector2 at)
    {
        Input.Press(at);
        Step();
    }

    public void Drag(Vector2 to)
    {
        Input.PointerPosition = to;
        Step();
    }

    public void Release(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.Release();
        Step();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }
}
