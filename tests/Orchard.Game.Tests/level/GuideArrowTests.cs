/*
 * Moves a fruit-carrying player through places behind the basket and requires the guide arrow to
 * be hidden wherever it would overlap the character on screen. Seen projects the vertices of an
 * entity into a screen box, and Overlap compares the boxes of player and arrow after each step. A
 * last check in front of the basket shows that the hiding is undone.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>The guide arrow over the basket never covers the character.</summary>
public sealed class GuideArrowTests
{
    [Fact]
    public void Coming_from_behind_the_basket_the_character_is_never_drawn_under_the_arrow()
    {
        using var kit = new LevelKit(level: 1, seed: 3);
        kit.TapEmptySpot();
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective());
        kit.Player.Teleport(fruit.Entity.Position with { Y = 0f });
        kit.StepUntil(() => kit.Player.hasFruit && kit.Player.controlsEnabled);
        var arrow = kit.Manager.arrow;
        Assert.True(arrow.Enabled);

        // The camera's forward direction flattened to the ground points away from the viewer;
        // normalised, it makes d a true distance from the origin.
        var behind = Vector3.Normalize(kit.World.MainCamera!.Entity.Forward with { Y = 0f });
        var covered = 0;
        for (var d = 1.3f; d <= 3.5f; d += 0.1f)
        {
            kit.Player.Teleport(behind * d);
            kit.Step();
            var drawn = arrow.Enabled && arrow.Entity.ActiveInHierarchy;
            if (Overlap(Seen(kit, kit.Player.playerModel), Seen(kit, arrow.Entity)))
            {
                covered++;
                Assert.False(drawn, $"{d:F1} behind the basket the arrow is drawn over the character");
            }
        }

        // Without this count the test would also pass if the boxes never met and nothing was
        // checked.
        Assert.True(covered > 3, "no place behind the basket put the character under the arrow");

        // In front of the basket the two are apart, and the arrow shows again.
        kit.Player.Teleport(-behind * 3f);
        kit.Step();
        Assert.True(arrow.Entity.ActiveInHierarchy && arrow.Enabled);
        Assert.True(kit.Player.hasFruit);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: 0 to 1 and 1
    /// to 2 fail on 1 &lt; 1.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>The screen box of every vertex drawn under <paramref name="root"/>, shown or not.</summary>
    private static (Vector2 Min, Vector2 Max) Seen(LevelKit kit, Entity root)
    {
        var camera = kit.World.MainCamera!;
        var renderers = new List<Renderer>();
        // A hidden arrow must still be measured, or its overlap would vanish as soon as it is
        // hidden.
        root.CollectInDescendants(renderers, includeInactive: true);
        // The box starts inside out so that the first vertex sets both corners. With no mesh it
        // stays that way and overlaps nothing.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in renderers.Where(r => r.Mesh is not null))
        {
            foreach (var p in renderer.Mesh!.Positions)
            {
                var s = camera.WorldToScreen(Vector3.Transform(p, renderer.Entity.WorldMatrix));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }

        return (min, max);
    }
}
