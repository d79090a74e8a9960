using System.Numerics;
using System.Text.Json;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>
/// A level of the real game scene, played through the pointer: a scripted finger that taps, and that holds
/// and drags the floating joystick towards a point of the field, as a person would.
/// </summary>
public sealed class LevelKit : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>Without <paramref name="onDisk"/> the player's data is kept in memory only.</summary>
    public LevelKit(int level, int seed, bool onDisk = true)
    {
        Game = new GameFixture(withDataFolder: onDisk);
        Game.World.Input.Source = Finger;
        var manager = Game.StartGame();
        manager.Level = level;
        Game.World.Random.Reseed(seed);
        Game.Steps(3);
        Assert.True(manager.IsScene(SceneName.GameScene));
    }

    public GameFixture Game { get; }

    public ScriptedInput Finger { get; } = new();

    public World World => Game.World;

    public PlayerController Player => PlayerController.Instance;

    public LevelManager Manager => LevelManager.Instance;

    public UIManager Panels => UIManager.Instance;

    public double Time => World.Clock.Time;

    public Fruit FruitOf(FruitName kind)
    {
        var fruits = new List<Fruit>();
        World.FindAll(fruits);
        return fruits.Single(f => f.fruitName == kind);
    }

    public bool IsOpen(PanelNames name) => Panels.UIPanelsDictionary[name].UIPanel.ActiveSelf;

    public PanelNames[] OpenPanels() => [.. Panels.UIPanelsDictionary.Where(e => e.Value.UIPanel.ActiveSelf).Select(e => e.Key)];

    public void Step(int frames = 1) => Game.Steps(frames);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of frames.</summary>
    public double StepUntil(Func<bool> condition, double maxSeconds = 30)
    {
        for (var i = 0; i < maxSeconds / Frame; i++)
        {
            if (condition())
            {
                return Time;
            }

            Step();
        }

        Assert.Fail("The condition did not come true in time.");
        return Time;
    }

    /// <summary>A press and a release at a screen point where no button is.</summary>
    public void TapEmptySpot()
    {
        Finger.Press(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.3f));
        Step();
        Finger.Release();
        Step();
    }

    public void Tap(Widget widget)
    {
        Finger.Press(widget.ScreenRect.Center);
        Step();
        Finger.Release();
        Step();
    }

    /// <summary>Holds the joystick and steers towards <paramref name="goal"/> until <paramref name="done"/> holds.</summary>
    public double WalkTo(Func<Vector3> goal, Func<bool> done, double maxSeconds = 20)
    {
        var joystick = Panels.joystick;
        var press = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.3f);
        Finger.Press(press);
        Step();
        for (var i = 0; i < maxSeconds / Frame; i++)
        {
            if (done())
            {
                Finger.Release();
                return Time;
            }

            var camera = World.MainCamera!;
            var from = camera.WorldToScreen(Player.Entity.Position);
            var to = camera.WorldToScreen(goal());
            var direction = new Vector2(to.X - from.X, to.Y - from.Y);
            if (direction.LengthSquared() > 1e-6f)
            {
                Finger.PointerPosition = joystick.BaseScreenPosition + (Vector2.Normalize(direction) * 400f);
            }

            Step();
        }

        Finger.Release();
        Assert.Fail("The walk did not arrive in time.");
        return Time;
    }

    /// <summary>
    /// Starts the level and delivers every asked fruit by standing the character at it and then in the basket,
    /// leaving <paramref name="secondsLeft"/> on the countdown before the last one goes in (when given).
    /// </summary>
    public void DeliverAll(float? secondsLeft = null)
    {
        if (Panels.IsOpen(PanelNames.MainMenu))
        {
            TapEmptySpot();
        }

        while (Manager.objectiveIndex < Manager.Objectives.Length)
        {
            var delivered = Manager.objectiveIndex + 1;
            var fruit = FruitOf(Manager.GetCurrentObjective());
            Player.Teleport(fruit.Entity.Position with { Y = 0f });
            StepUntil(() => Player.hasFruit && Player.controlsEnabled);
            if (delivered == Manager.Objectives.Length && secondsLeft is { } left)
            {
                Manager.time = left;
            }

            Player.Teleport(Manager.basketTransform.Position);
            StepUntil(() => Manager.objectiveIndex == delivered);
            Player.Teleport(FieldBuilder.PlayerStart);
            StepUntil(() => Player.controlsEnabled || Manager.objectiveIndex == Manager.Objectives.Length);
        }
    }

    public string[] Progression() => AnalyticsFile.Progression(Game);

    public void Dispose() => Game.Dispose();
}

/// <summary>The analytics lines a game wrote into its data folder.</summary>
public static class AnalyticsFile
{
    public static List<JsonElement> Read(GameFixture game) =>
        [.. File.ReadAllLines(Path.Combine(game.DataPath!, JsonlAnalyticsSink.FileName)).Select(l => JsonDocument.Parse(l).RootElement.Clone())];

    /// <summary>The progression reports as "status name", in order.</summary>
    public static string[] Progression(GameFixture game) =>
        [.. Read(game).Where(e => e.GetProperty("type").GetString() == "progression")
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("name").GetString())];

    /// <summary>The "level" parameter of every level-start app event, in order.</summary>
    public static List<int> StartedLevels(GameFixture game) =>
        [.. Read(game).Where(e => e.TryGetProperty("name", out var n) && n.GetString() == "LevelStarted:")
            .Select(e => e.GetProperty("parameters").GetProperty("level").GetInt32())];
}
