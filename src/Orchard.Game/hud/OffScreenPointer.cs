using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// A pointer at the edge of the picture towards where the player is to go next when it is out of sight: the
/// nearest resting fruit of the asked kind, or the basket while a fruit is carried. Hidden while it is in sight.
/// Tinted like the season's ring and arrow, so it stands out from the ground it points over.
/// </summary>
public sealed class OffScreenPointer : Component
{
    /// <summary>How far inside the picture's edges the pointer sits, in reference units.</summary>
    public float margin = 90f;

    /// <summary>The band along the top kept for the timer and the objective card, in reference units.</summary>
    public float topBand = 440f;

    private readonly List<Entity> fruits = [];
    private ImageView image = null!;
    private Rgba builtColor;
    private int tintedForLevel = -1;

    protected override void OnBegin()
    {
        image = Get<ImageView>()!;
        builtColor = image.Color;
    }

    protected override void OnAfterFrame()
    {
        var camera = World.MainCamera;
        var target = camera is null ? null : Target();
        if (target is not { } goal)
        {
            image.Enabled = false;
            return;
        }

        // Relative to the picture's middle, in reference units (y up).
        var scale = Canvas.ScaleFor(World.Screen);
        var screen = camera!.WorldToScreen(goal);
        var middle = new Vector2(World.Screen.Width, World.Screen.Height) * 0.5f;
        var at = (new Vector2(screen.X, screen.Y) - middle) / scale;

        var halfWidth = (Canvas.ReferenceWidth * 0.5f) - margin;
        var top = (Canvas.ReferenceHeight * 0.5f) - topBand;
        var bottom = -(Canvas.ReferenceHeight * 0.5f) + margin;
        var inSight = MathF.Abs(at.X) <= halfWidth && at.Y <= top && at.Y >= bottom;
        image.Enabled = !inSight;
        if (inSight || at == Vector2.Zero)
        {
            return;
        }

        if (GameManager.Instance is { } game && game.Level != tintedForLevel)
        {
            tintedForLevel = game.Level;
            image.Color = builtColor * SeasonLook.For(Season.OfLevel(tintedForLevel)).Marker;
        }

        // Along the line from the middle, stopped at the edge of the free field.
        var reach = MathF.Min(halfWidth / MathF.Max(MathF.Abs(at.X), 1e-3f), (at.Y > 0f ? top : -bottom) / MathF.Max(MathF.Abs(at.Y), 1e-3f));
        image.Offset = at * MathF.Min(reach, 1f);
        Entity.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(at.Y, at.X));
    }

    private Vector3? Target()
    {
        var player = PlayerController.Instance;
        var level = LevelManager.Instance;
        if (player is null || level is null || !player.canWinOrlose)
        {
            return null;
        }

        if (player.hasFruit)
        {
            return level.basketTransform.Position;
        }

        if (level.objectiveIndex >= level.Objectives.Length)
        {
            return null;
        }

        var asked = level.GetCurrentObjective();
        var from = player.Entity.Position;
        Vector3? nearest = null;
        // By tag: looking through every component of the field each frame would cost more than the pointer itself.
        World.FindAllWithTag(Tags.FRUIT, fruits);
        foreach (var entity in fruits)
        {
            if (entity.Get<Fruit>() is { IsActive: true } fruit && fruit.canTrigger && fruit.fruitName == asked
                && (nearest is null || Vector3.DistanceSquared(fruit.oldPos, from) < Vector3.DistanceSquared(nearest.Value, from)))
            {
                nearest = fruit.oldPos;
            }
        }

        return nearest;
    }
}
