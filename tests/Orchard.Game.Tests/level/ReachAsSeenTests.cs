using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>
/// Reach and delivery as a player sees them: walking until the drawn character overlaps the drawn ring (or the drawn
/// dirt patch) is enough, from every side. What is drawn is measured here from the meshes themselves, projected
/// through the main camera, not from the game's own idea of the figure.
/// </summary>
public sealed class ReachAsSeenTests
{
    private const int Directions = 8;

    // Surely drawn: the ring's bright middle, and the dirt patch short of its wavy rim.
    private const float SeenRingRadius = PropMeshes.MarkerRingRadius;
    private const float SeenPatchRadius = PropMeshes.DirtRadius * 0.9f;

    [Fact]
    public void Walking_until_the_drawn_character_overlaps_the_drawn_ring_takes_the_fruit_in_forty_starts_from_every_side()
    {
        var tried = new int[Directions];
        for (var seed = 1; seed <= 40; seed++)
        {
            for (var d = 0; d < Directions; d++)
            {
                using var kit = new LevelKit(level: seed % 6, seed: seed, onDisk: false);
                var fruit = kit.FruitOf(kit.Manager.Objectives[0]);
                var ground = fruit.oldPos with { Y = 0f };
                var start = ground + (2.4f * OnGround(d * MathF.Tau / Directions));
                if (!ClearWalk(start, ground))
                {
                    continue;
                }

                kit.TapEmptySpot();
                SetAsideAllBut(kit, fruit);
                kit.Player.Teleport(start);
                kit.Step();
                var ring = fruit.Get<AskedFruitMarker>()!.ring;
                Assert.True(ring.ActiveSelf, $"seed {seed}: the asked fruit shows no ring");

                kit.WalkTo(() => fruit.oldPos, () => fruit.justShowed || SeenOverlap(kit, ring.Position, SeenRingRadius), maxSeconds: 4);
                kit.Step(2);
                Assert.True(fruit.justShowed, $"seed {seed}, side {d}: the drawn character overlaps the ring and the fruit stays");
                tried[d]++;
            }
        }

        Assert.All(tried, count => Assert.True(count >= 30, $"only {count} of 40 starts could walk from one side"));
    }

    [Fact]
    public void Walking_a_fruit_until_the_drawn_character_is_over_the_drawn_patch_delivers_it_from_every_side()
    {
        for (var seed = 1; seed <= 3; seed++)
        {
            for (var d = 0; d < Directions; d++)
            {
                using var kit = new LevelKit(level: 0, seed: seed);
                kit.TapEmptySpot();
                var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
                kit.Player.Teleport(fruit.Entity.Position with { Y = 0f });
                kit.StepUntil(() => kit.Player.hasFruit && kit.Player.controlsEnabled);

                var basket = kit.Manager.basketTransform.Get<BasketTrigger>()!;
                kit.Player.Teleport(3.2f * OnGround(d * MathF.Tau / Directions));
                kit.Step();
                kit.WalkTo(() => Vector3.Zero, () => !basket.canTrigger || SeenOverlap(kit, Vector3.Zero, SeenPatchRadius), maxSeconds: 4);
                kit.Step(2);
                Assert.False(basket.canTrigger, $"seed {seed}, side {d}: drawn over the patch with a fruit and nothing delivered");
                Assert.False(kit.Player.hasFruit && kit.Player.controlsEnabled);
            }
        }
    }

    [Fact]
    public void Standing_in_front_of_the_patch_with_the_body_drawn_over_it_delivers()
    {
        using var kit = new LevelKit(level: 1, seed: 2);
        kit.TapEmptySpot();
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        kit.Player.Teleport(fruit.Entity.Position with { Y = 0f });
        kit.StepUntil(() => kit.Player.hasFruit && kit.Player.controlsEnabled);

        // Towards the camera from the basket: the feet are off the dirt, the legs and body are drawn over it.
        var toCamera = -Vector3.Normalize(kit.World.MainCamera!.Entity.Forward with { Y = 0f });
        kit.Player.Teleport(toCamera * (PropMeshes.DirtRadius + 0.5f));
        kit.Step();
        Assert.True(SeenOverlap(kit, Vector3.Zero, SeenPatchRadius));

        var basket = kit.Manager.basketTransform.Get<BasketTrigger>()!;
        kit.Step(3);
        Assert.False(basket.canTrigger);
        kit.StepUntil(() => kit.Manager.objectiveIndex == 1, maxSeconds: 2);
    }

    /// <summary>A direction on the ground, measured from the picture's right towards its top.</summary>
    private static Vector3 OnGround(float angle)
    {
        var right = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        var up = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        return (MathF.Cos(angle) * right) + (MathF.Sin(angle) * up);
    }

    // Inside the fences, and nowhere near a teleporter on the way.
    private static bool ClearWalk(Vector3 start, Vector3 goal)
    {
        var limit = FieldBuilder.FieldHalf - 0.7f;
        if (MathF.Abs(start.X) > limit || MathF.Abs(start.Z) > limit)
        {
            return false;
        }

        foreach (var pad in (ReadOnlySpan<Vector3>)[new(-FieldBuilder.TeleporterOffset, 0f, -FieldBuilder.TeleporterOffset), new(FieldBuilder.TeleporterOffset, 0f, FieldBuilder.TeleporterOffset)])
        {
            var along = Math.Clamp(Vector3.Dot(pad - start, goal - start) / (goal - start).LengthSquared(), 0f, 1f);
            if (Vector3.Distance(pad, start + ((goal - start) * along)) < 1.2f)
            {
                return false;
            }
        }

        return true;
    }

    // The other fruit would come to the character on the way; only the asked one is walked to.
    private static void SetAsideAllBut(LevelKit kit, Fruit asked)
    {
        var fruits = new List<Fruit>();
        kit.World.FindAll(fruits);
        foreach (var other in fruits.Where(f => f != asked))
        {
            other.canTrigger = false;
        }
    }

    /// <summary>Whether the character's drawn pixels' box overlaps the drawn disc of <paramref name="radius"/> on the ground at <paramref name="centre"/>.</summary>
    private static bool SeenOverlap(LevelKit kit, Vector3 centre, float radius)
    {
        var camera = kit.World.MainCamera!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var renderers = new List<Renderer>();
        kit.Player.playerModel.CollectInDescendants(renderers);
        foreach (var renderer in renderers.Where(r => r.Enabled && r.Mesh is not null))
        {
            var matrix = renderer.Entity.WorldMatrix;
            foreach (var p in renderer.Mesh!.Positions)
            {
                var s = camera.WorldToScreen(Vector3.Transform(p, matrix));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }

        // The disc's outline as drawn, a convex polygon, against the box: separated along some axis, or overlapping.
        var outline = new Vector2[48];
        for (var i = 0; i < outline.Length; i++)
        {
            var angle = i * MathF.Tau / outline.Length;
            var s = camera.WorldToScreen(centre + new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle)));
            outline[i] = new Vector2(s.X, s.Y);
        }

        Vector2[] box = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
        var axes = new List<Vector2> { Vector2.UnitX, Vector2.UnitY };
        for (var i = 0; i < outline.Length; i++)
        {
            var edge = outline[(i + 1) % outline.Length] - outline[i];
            axes.Add(new Vector2(-edge.Y, edge.X));
        }

        return axes.All(axis =>
        {
            var (a0, a1) = (outline.Min(p => Vector2.Dot(p, axis)), outline.Max(p => Vector2.Dot(p, axis)));
            var (b0, b1) = (box.Min(p => Vector2.Dot(p, axis)), box.Max(p => Vector2.Dot(p, axis)));
            return a0 < b1 && b0 < a1;
        });
    }
}
