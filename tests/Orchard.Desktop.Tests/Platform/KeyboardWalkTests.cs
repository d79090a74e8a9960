using System.Numerics;
using Orchard.Desktop.Platform;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

/// <summary>
/// The whole game by keys alone, headless: the desktop's own steering (the direction keys through the virtual
/// thumb) and the interface's focus, with no pointer anywhere. Title, a level played and won, the wheel spun, the
/// chest room's keys spent, a hat bought and worn, a pause and the quit.
/// </summary>
public sealed class KeyboardWalkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-keys-").FullName;
    private readonly KeysOnly keys = new();
    private readonly World world;

    public KeyboardWalkTests()
    {
        // Two wins already counted, so this one earns a chest room visit.
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), "{\"ints\": {\"" + BonusRounds.WinsTowardChestKey + "\": 2}}");
        world = GameStart.CreateWorld(new WorldOptions { DataPath = folder, Seed = 11 }, autoplay: false);
        world.Input.Source = keys;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static UIManager Panels => UIManager.Instance;

    private static Entity Screens => Panels.Entity;

    [Fact]
    public void Every_screen_is_reached_and_used_by_keys_alone()
    {
        Frames(30);
        Assert.True(Panels.IsOpen(PanelNames.MainMenu));
        Assert.Equal("TapToPlay", world.Interface.Focused?.Entity.Name);

        Tap(Key.Enter);
        Assert.True(Panels.IsOpen(PanelNames.InGame));
        PlayLevel();
        Until(() => Panels.IsOpen(PanelNames.WinPanel), "the win panel");
        var winPanel = Panels.UIPanelsDictionary[PanelNames.WinPanel].UIPanel;

        // The wheel: its Spin has the focus when it opens, and Enter spins it rather than pressing Next beneath.
        FocusOn(winPanel, "FortuneWheelButton");
        Tap(Key.Enter);
        var wheel = Open("FortuneWheel");
        Assert.Equal("Spin", world.Interface.Focused?.Entity.Name);
        var coins = GameManager.Instance.Coins;
        Tap(Key.Enter);
        Assert.True(wheel.Get<WheelPrizes>()!.IsSpinning);
        Until(() => GameManager.Instance.Coins > coins, "the wheel's prize");
        Assert.True(Panels.IsOpen(PanelNames.WinPanel));
        Tap(Key.Escape);
        Assert.False(wheel.ActiveSelf);
        Assert.Equal("FortuneWheelButton", world.Interface.Focused?.Entity.Name);

        // The chest room: three chests opened with the arrows and Space, then back out.
        FocusOn(winPanel, "ChestRoomButton");
        Tap(Key.Enter);
        var room = Open("ChestRoom").Get<ChestRoomManager>()!;
        foreach (var move in new[] { Key.None, Key.Right, Key.Down })
        {
            if (move != Key.None)
            {
                Tap(move);
            }

            Tap(Key.Space);
        }

        Assert.Equal(3, room.chests.Count(chest => !chest.chestButton.IsActive));
        Tap(Key.Escape);
        Assert.False(room.panel.ActiveSelf);

        // The shop: a hat bought (and so worn), taken off and worn again.
        GameManager.Instance.Coins += 1000;
        FocusOn(winPanel, "ShopButton");
        Tap(Key.Enter);
        var shop = Open("Shop");
        FocusOn(shop, "hat_flower");
        var item = () => JsonDataManager.Instance.uiItems.Keys.Single(i => i.id == "hat_flower");
        Tap(Key.Enter);
        Assert.True(item() is { purchased: true, equipped: true });
        Tap(Key.Enter);
        Assert.False(item().equipped);
        Tap(Key.Enter);
        Assert.True(item().equipped);
        Tap(Key.Escape);
        Assert.False(shop.ActiveSelf);

        // On to the next level, paused there, and quit from the pause panel.
        FocusOn(winPanel, "Next");
        Tap(Key.Enter);
        Until(() => Panels.IsOpen(PanelNames.MainMenu), "the next level's title");
        Tap(Key.Space);
        Assert.True(Panels.IsOpen(PanelNames.InGame));
        Tap(Key.Escape);
        var pause = Screens.FindDescendant("Pause")!.Get<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        Tap(Key.Escape);
        Assert.False(pause.IsPaused);
        Tap(Key.Escape);
        FocusOn(pause.panel, "Quit");
        Tap(Key.Enter);
        Assert.True(world.QuitRequested);
        Assert.Equal(1, SaveSystem.Decode(File.ReadAllBytes(Path.Combine(folder, SaveSystem.FileName)), out _)?._level);
    }

    /// <summary>Steers with the direction keys to the asked fruit, then to the basket, until the level is won.</summary>
    private void PlayLevel()
    {
        for (var frame = 0; frame < 60 * 90 && !Panels.IsOpen(PanelNames.WinPanel); frame++)
        {
            keys.Steer = Direction();
            Frames(1);
        }

        keys.Steer = Vector2.Zero;
    }

    // On the screen, from the character towards where it is going: the keys point eight ways.
    private Vector2 Direction()
    {
        var player = PlayerController.Instance;
        if (!player.controlsEnabled || !player.canWinOrlose || world.MainCamera is not { } camera || Goal() is not { } goal)
        {
            return Vector2.Zero;
        }

        var from = camera.WorldToScreen(player.Entity.Position);
        var to = camera.WorldToScreen(goal);
        var way = new Vector2(to.X - from.X, to.Y - from.Y);
        return way.LengthSquared() < 1f ? Vector2.Zero : Vector2.Normalize(way);
    }

    private Vector3? Goal()
    {
        if (Panels.findOrReturn.Text == "Return")
        {
            return LevelManager.Instance.basketTransform.Position;
        }

        var asked = LevelManager.Instance.GetCurrentObjective();
        var fruits = new List<Entity>();
        world.FindAllWithTag(Tags.FRUIT, fruits);
        return fruits.Select(e => e.Get<Fruit>()).FirstOrDefault(f => f is { canTrigger: true } && f.fruitName == asked)?.oldPos;
    }

    private static Entity Open(string name)
    {
        var screen = Screens.FindDescendant(name)!;
        Assert.True(screen.ActiveInHierarchy, name + " is open");
        return screen;
    }

    /// <summary>Tab until <paramref name="name"/> under <paramref name="under"/> has the focus.</summary>
    private void FocusOn(Entity under, string name)
    {
        for (var tries = 0; tries < 30; tries++)
        {
            if (world.Interface.Focused is { } focused && focused.Entity.Name == name && focused.Entity.IsDescendantOf(under))
            {
                return;
            }

            Tap(Key.Tab);
        }

        Assert.Fail($"Tab never reached {name}; the focus is on {world.Interface.Focused?.Entity.Name}.");
    }

    private void Tap(Key key)
    {
        keys.Held = key;
        Frames(1);
        keys.Held = Key.None;
        Frames(2);
    }

    private void Until(Func<bool> condition, string what)
    {
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            if (condition())
            {
                return;
            }

            Frames(1);
        }

        Assert.Fail($"No {what} within 30 s.");
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            world.Step(1.0 / 60.0);
        }
    }

    /// <summary>A keyboard and nothing else; held direction keys steer as they do on the desktop.</summary>
    private sealed class KeysOnly : IInputSource
    {
        private readonly VirtualThumb thumb = new();

        public Key Held { get; set; }

        public Vector2 Steer { get; set; }

        public void Read(InputFrame frame, World world)
        {
            frame.Clear();
            if (Held != Key.None)
            {
                frame.SetKey(Held, true);
            }

            // The nearest of the eight ways the arrow keys point.
            if (Steer != Vector2.Zero)
            {
                var angle = MathF.Round(MathF.Atan2(Steer.Y, Steer.X) / (MathF.PI / 4f)) * (MathF.PI / 4f);
                var (x, y) = (MathF.Round(MathF.Cos(angle)), MathF.Round(MathF.Sin(angle)));
                frame.SetKey(x > 0 ? Key.Right : Key.Left, x != 0);
                frame.SetKey(y > 0 ? Key.Up : Key.Down, y != 0);
            }

            thumb.Drive(frame, world);
        }
    }
}
