using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Teaches the first level by showing: until the player first moves, a hand presses on the character and drags from
/// it towards the asked fruit, again and again, the floating joystick's base left where it pressed. The first move
/// sends it away for the rest of the level.
/// </summary>
public sealed class DragHint : Component
{
    /// <summary>The level, counted from 0, that teaches.</summary>
    public const int TaughtLevel = 0;

    /// <summary>Seconds of one press, drag and lift.</summary>
    public const float CycleSeconds = 2.2f;

    /// <summary>How far the hand drags, in reference units, at most.</summary>
    public const float DragLength = 300f;

    /// <summary>Ground distance the character goes from where play began that counts as having moved.</summary>
    public const float MovedDistance = 0.05f;

    public ImageView hand = null!;
    public ImageView shadow = null!;
    public ImageView press = null!;

    private LevelManager? level;
    private Vector3 startedAt;
    private bool taught;
    private float clock;

    public bool IsShowing => hand.Entity.ActiveSelf;

    protected override void OnAfterFrame()
    {
        var show = Teaching(out var from, out var toward);
        if (show)
        {
            clock = (clock + World.Clock.RealDelta) % CycleSeconds;
            Animate(from, toward);
        }
        else
        {
            clock = 0f;
        }

        if (show != hand.Entity.ActiveSelf)
        {
            hand.Entity.SetActive(show);
            shadow.Entity.SetActive(show);
            press.Entity.SetActive(show);
        }
    }

    // Whether the hint shows this frame, and then from where (the character) and which way (the fruit), in reference
    // units from the middle of the picture.
    private bool Teaching(out Vector2 from, out Vector2 toward)
    {
        from = toward = Vector2.Zero;
        if (LevelManager.Instance is not { } current || PlayerController.Instance is not { } player || World.MainCamera is not { } camera)
        {
            return false;
        }

        if (current != level)
        {
            level = current;
            taught = GameManager.Instance.Level != TaughtLevel;
            startedAt = player.Entity.Position;
        }

        var moved = player.Entity.Position - startedAt;
        taught |= new Vector2(moved.X, moved.Z).Length() > MovedDistance;
        if (taught || player.isStart || !player.controlsEnabled || !player.canWinOrlose || Asked(current) is not { } fruit)
        {
            return false;
        }

        from = InReference(camera, player.Entity.Position);
        var offset = InReference(camera, fruit) - from;
        if (offset.LengthSquared() < 1f)
        {
            return false;
        }

        toward = Vector2.Normalize(offset) * MathF.Min(DragLength, offset.Length() * 0.8f);
        return true;
    }

    private static Vector3? Asked(LevelManager level)
    {
        if (level.objectiveIndex >= level.Objectives.Length || LevelCreator.Instance is not { } creator)
        {
            return null;
        }

        var kind = level.GetCurrentObjective();
        var placed = creator.Entity.Children;
        for (var i = 0; i < placed.Count; i++)
        {
            if (placed[i].Get<Fruit>() is { canTrigger: true } fruit && fruit.fruitName == kind)
            {
                return fruit.oldPos;
            }
        }

        return null;
    }

    private Vector2 InReference(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreen(world);
        var middle = new Vector2(World.Screen.Width, World.Screen.Height) * 0.5f;
        return (new Vector2(screen.X, screen.Y) - middle) / Canvas.ScaleFor(World.Screen);
    }

    // Down on the character, along towards the fruit, a moment held, then lifted away.
    private void Animate(Vector2 from, Vector2 toward)
    {
        var t = clock / CycleSeconds;
        var along = SmoothStep((t - 0.18f) / 0.42f);
        var fade = t < 0.12f ? t / 0.12f : t > 0.75f ? MathF.Max(0f, 1f - ((t - 0.75f) / 0.15f)) : 1f;
        var pressing = t is > 0.1f and < 0.72f;
        var tip = from + (toward * along);

        // The fingertip, not the picture's middle, is on the point; lifted, the hand rises a little off it.
        var size = hand.Size;
        var lift = pressing ? 0f : 18f;
        var middle = tip + new Vector2((0.5f - InterfaceIcons.HandFingertip.X) * size.X, ((InterfaceIcons.HandFingertip.Y - 0.5f) * size.Y) + lift);
        hand.Offset = middle;
        shadow.Offset = middle + new Vector2(6f, -6f);
        hand.Color = hand.Color.WithAlpha(fade);
        shadow.Color = shadow.Color.WithAlpha(0.35f * fade);
        press.Offset = from;
        press.Color = press.Color.WithAlpha(pressing ? 0.25f * fade : 0f);
    }

    private static float SmoothStep(float x)
    {
        var t = Math.Clamp(x, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
