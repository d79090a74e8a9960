using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// A built-in player that plays through the pointer alone. Each frame it looks at what a person would see
/// (the open panel and its buttons, the asked fruit's icon and the prompt, where the character, the fruit and
/// the basket are on screen) and decides what the pointer does: a tap to begin (after taking the daily gift when
/// one waits), a press and drag on the floating joystick towards the asked fruit and then the basket, hands off
/// while a pick-up plays, and a tap on the win or fail panel's button.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    // Frames to keep still after a tap on a panel button, while its scene reload comes in.
    private const int SettleFrames = 30;

    // A fruit this far from where it lay is flying: a pick-up or its return is playing.
    private const float FlyingDistance = 0.05f;

    // Drag this far beyond the joystick's range, so the stick is fully deflected.
    private const float DragOvershoot = 1.5f;

    // Closer than this (in world units) the character is where it is going.
    private const float ArrivedDistance = 0.05f;

    // Steering without moving for this long means the press was lost: lift and press again.
    private const float StuckSeconds = 1.5f;

    private readonly List<Widget> hits = [];
    private readonly List<Button> buttons = [];
    private readonly List<Entity> fruits = [];

    private bool held;
    private Vector2 position;
    private int settle;
    private Vector3 lastCharacterPosition;
    private double stillSince;

    public void Read(InputFrame frame, World world)
    {
        Decide(world);
        frame.PointerHeld = held;
        frame.PointerPosition = position;
    }

    private void Decide(World world)
    {
        if (settle > 0)
        {
            settle--;
            held = false;
            return;
        }

        var panels = UIManager.Instance;
        var player = PlayerController.Instance;
        if (panels is null || player is null || !player.Entity.IsLive || player.IsDestroyed)
        {
            held = false;
            return;
        }

        if (OpenScreen(panels.Entity, ProgressBuilder.DailyGiftName) is { } giftScreen)
        {
            Tap(ButtonNamed(giftScreen, ProgressBuilder.CollectName) is { Interactable: true } collect ? collect : ButtonNamed(giftScreen, ExtrasBuilder.CloseName));
            return;
        }

        if (panels.IsOpen(PanelNames.WinPanel) || panels.IsOpen(PanelNames.FailPanel))
        {
            var panel = panels.IsOpen(PanelNames.WinPanel) ? PanelNames.WinPanel : PanelNames.FailPanel;
            AfterLevel(panels, panels.UIPanelsDictionary[panel].UIPanel);
            return;
        }

        if (panels.IsOpen(PanelNames.MainMenu))
        {
            if (ButtonNamed(panels.Entity, ProgressBuilder.GiftButtonName) is { IsActive: true } gift
                && gift.Entity.FindDescendant(ExtrasBuilder.WaitingBadgeName) is { ActiveInHierarchy: true })
            {
                Tap(gift);
                return;
            }

            TapEmptySpot(world);
            return;
        }

        if (!panels.IsOpen(PanelNames.InGame))
        {
            held = false;
            return;
        }

        Steer(world, panels, player);
    }

    /// <summary>
    /// On the win or fail panel: first a season chest offered, opened; then whatever bonus room waits (its button
    /// lit), played to its end and closed; then the panel's own button.
    /// </summary>
    private void AfterLevel(UIManager panels, Entity panel)
    {
        var screens = panels.Entity;
        if (OpenScreen(screens, ProgressBuilder.SeasonChestName) is { } seasonChest)
        {
            Tap(ButtonNamed(seasonChest, ProgressBuilder.ChestButtonName));
            return;
        }

        if (OpenScreen(screens, ExtrasBuilder.ChestRoomName) is { } room)
        {
            var lid = room.Get<ChestRoomManager>() is { SelectKey.ActiveInHierarchy: true } manager ? ClosedChest(manager) : null;
            Tap(lid ?? ButtonNamed(room, ExtrasBuilder.CloseName));
            return;
        }

        if (OpenScreen(screens, ExtrasBuilder.WheelName) is { } wheel)
        {
            var prizes = wheel.Get<WheelPrizes>();
            var spin = ButtonNamed(wheel, ExtrasBuilder.SpinName);
            if (prizes is { IsSpinning: true } || wheel.FindDescendant(ExtrasBuilder.PrizeName) is { ActiveInHierarchy: true })
            {
                // Watching the wheel stop and its prize fly.
                held = false;
                return;
            }

            Tap(spin is { IsActive: true, Interactable: true } ? spin : ButtonNamed(wheel, ExtrasBuilder.CloseName));
            return;
        }

        if (OpenScreen(screens, ExtrasBuilder.ShopName) is { } shop)
        {
            Tap(ButtonNamed(shop, ExtrasBuilder.CloseName));
            return;
        }

        if (ButtonNamed(panel, ExtrasBuilder.ChestRoomButtonName) is { IsActive: true, Interactable: true } chests)
        {
            Tap(chests);
            return;
        }

        if (ButtonNamed(panel, ExtrasBuilder.WheelButtonName) is { IsActive: true, Interactable: true } spinWaits
            && spinWaits.Entity.FindDescendant(ExtrasBuilder.WaitingBadgeName) is { ActiveInHierarchy: true })
        {
            Tap(spinWaits);
            return;
        }

        TapButtonOf(panel);
    }

    private static Entity? OpenScreen(Entity screens, string name) =>
        screens.FindDescendant(name) is { ActiveInHierarchy: true } screen ? screen : null;

    private static Button? ButtonNamed(Entity under, string name) => under.FindDescendant(name)?.Get<Button>();

    private static Button? ClosedChest(ChestRoomManager room)
    {
        foreach (var chest in room.chests)
        {
            if (chest.chestButton.IsActive)
            {
                return chest.chestButton;
            }
        }

        return null;
    }

    /// <summary>Press, then release over <paramref name="button"/>: a click.</summary>
    private void Tap(Button? button)
    {
        if (held || button is null)
        {
            held = false;
            settle = SettleFrames;
            return;
        }

        position = button.ScreenRect.Center;
        held = true;
    }

    /// <summary>A click on the panel's first live button; a panel with none yet is looked at again next frame.</summary>
    private void TapButtonOf(Entity panel)
    {
        var button = FirstLiveButton(panel);
        if (held || button is not null)
        {
            Tap(button);
        }
    }

    private Button? FirstLiveButton(Entity panel)
    {
        buttons.Clear();
        panel.CollectInDescendants(buttons);
        foreach (var button in buttons)
        {
            if (button.Interactable && button.IsActive)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>A tap where no button is, which starts the level.</summary>
    private void TapEmptySpot(World world)
    {
        if (held)
        {
            held = false;
            return;
        }

        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        for (var row = 1; row <= 9; row++)
        {
            var candidate = new Vector2(screen.X * 0.5f, screen.Y * (row / 10f));
            if (!IsOverButton(world, candidate))
            {
                position = candidate;
                held = true;
                return;
            }
        }
    }

    private bool IsOverButton(World world, Vector2 point)
    {
        world.Interface.RaycastAll(point, hits);
        foreach (var widget in hits)
        {
            for (var e = widget.Entity; e is not null; e = e.Parent)
            {
                if (e.Get<Button>() is { IsActive: true })
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void Steer(World world, UIManager panels, PlayerController player)
    {
        var joystick = panels.joystick;
        var camera = world.MainCamera;
        if (camera is null || !joystick.IsActive)
        {
            held = false;
            return;
        }

        // Hands off while a fruit flies to or from the character.
        if (AnyFruitFlying(world))
        {
            held = false;
            return;
        }

        var target = Target(world, panels);
        if (target is null)
        {
            held = false;
            return;
        }

        var character = player.Entity.Position;
        var goal = target.Value;
        var toGoal = new Vector2(goal.X - character.X, goal.Z - character.Z);
        if (toGoal.Length() < ArrivedDistance)
        {
            held = false;
            return;
        }

        if (!held || !joystick.IsShown)
        {
            if (held)
            {
                held = false;
                return;
            }

            // Press low on the joystick's area, away from any button.
            position = PressPoint(world, joystick);
            held = true;
            lastCharacterPosition = character;
            stillSince = world.Clock.RealTime;
            return;
        }

        if (Vector3.DistanceSquared(character, lastCharacterPosition) > 1e-8f)
        {
            lastCharacterPosition = character;
            stillSince = world.Clock.RealTime;
        }
        else if (world.Clock.RealTime - stillSince > StuckSeconds)
        {
            held = false;
            return;
        }

        var from = camera.WorldToScreen(character);
        var to = camera.WorldToScreen(goal);
        var onScreen = new Vector2(to.X - from.X, to.Y - from.Y);
        if (onScreen.LengthSquared() < 1e-6f)
        {
            return;
        }

        var range = joystick.HandleRange * Canvas.ScaleFor(world.Screen);
        position = joystick.BaseScreenPosition + (Vector2.Normalize(onScreen) * range * DragOvershoot);
    }

    /// <summary>
    /// Where a thumb rests: the lower middle of the joystick's area, well below the character at the screen's
    /// centre, so neither the joystick nor the hand hides it.
    /// </summary>
    private Vector2 PressPoint(World world, FloatingJoystick joystick)
    {
        var area = joystick.ScreenRect;
        for (var row = 1; row <= 3; row++)
        {
            var candidate = new Vector2(area.Center.X, area.Y + (area.Height * (row / 5f)));
            if (!IsOverButton(world, candidate))
            {
                return candidate;
            }
        }

        return area.Center;
    }

    private bool AnyFruitFlying(World world)
    {
        world.FindAllWithTag(Tags.FRUIT, fruits);
        foreach (var entity in fruits)
        {
            if (entity.Get<Fruit>() is { canTrigger: true } fruit && Vector3.Distance(entity.Position, fruit.oldPos) > FlyingDistance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The basket while the prompt says "Return", else the resting fruit whose icon is shown.</summary>
    private Vector3? Target(World world, UIManager panels)
    {
        if (panels.findOrReturn.Text == "Return")
        {
            return LevelManager.Instance.basketTransform.Position;
        }

        var icon = panels.currentObjectiveImage.Picture;
        var creator = LevelCreator.Instance;
        if (icon is null || creator is null)
        {
            return null;
        }

        world.FindAllWithTag(Tags.FRUIT, fruits);
        foreach (var entity in fruits)
        {
            if (entity.Get<Fruit>() is { canTrigger: true } fruit && creator.fruitNameToFruit.TryGetValue(fruit.fruitName, out var entry) && entry.icon == icon)
            {
                return entity.Position;
            }
        }

        return null;
    }
}
