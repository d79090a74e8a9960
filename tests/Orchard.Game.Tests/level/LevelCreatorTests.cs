/*
 * Generates levels from known seeds and holds the placement of trees and fruits against the limits
 * that LevelCreator itself declares. LevelCreator.Instance is read while a LevelKit is alive,
 * since the kit starts the game. Objectives, trees and fruits are compared as parallel lists,
 * where one index stands for one kind.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class LevelCreatorTests
{
    /// <summary>
    /// Allows for float rounding at the edges of the rings and spacings.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The count grows by one at levels 1, 3 and 5 and then stays at 4, as the row for level 40
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 4)]
    [InlineData(40, 4)]
    public void Levels_follow_the_placement_rules_over_many_seeds(int level, int objectives)
    {
        for (var seed = 1; seed <= 12; seed++)
        {
            using var kit = new LevelKit(level, seed);
            var kinds = kit.Manager.Objectives;
            var trees = LevelCreator.Instance.trees;
            var fruits = new List<Fruit>();
            kit.World.FindAll(fruits);

            Assert.Equal(objectives, kinds.Length);
            Assert.Equal(kinds.Length, kinds.Distinct().Count());
            // The order is compared too, and the loop below relies on it to pair fruits[i] with
            // trees[i].
            Assert.Equal(kinds, fruits.Select(f => f.fruitName));
            Assert.Equal(kinds.Select(k => k + "Tree"), trees.Select(t => t.Name));

            for (var i = 0; i < trees.Count; i++)
            {
                var tree = trees[i].Position;
                Assert.Equal(0f, tree.Y);
                Assert.InRange(new Vector2(tree.X, tree.Z).Length(), LevelCreator.TreeRingInner - Tolerance, LevelCreator.TreeRingOuter + Tolerance);
                // For a turn about Y, the quaternion holds the sine of half the angle in Y and the
                // cosine in W. With both at 0.7071, Atan2 gives 45° and the yaw is 90°.
                var yaw = 2.0 * Math.Atan2(trees[i].Rotation.Y, trees[i].Rotation.W) * 180.0 / Math.PI;
                // Brings the angle into 0 to 360, so that -90 becomes 270, before testing that it
                // is a whole number of degrees.
                yaw = ((yaw % 360.0) + 360.0) % 360.0;
                Assert.True(Math.Abs(yaw - Math.Round(yaw)) < 1e-2 || Math.Abs(yaw - 360.0) < 1e-2, $"yaw {yaw}");

                var fruit = fruits[i].Entity;
                var at = fruits[i].oldPos;
                Assert.Equal(LevelCreator.FruitHeight, at.Y, 5);
                Assert.Equal(Quaternion.Identity, fruit.Rotation);
                Assert.InRange(Vector2.Distance(new(at.X, at.Z), new(tree.X, tree.Z)), LevelCreator.FruitRingInner - Tolerance, LevelCreator.FruitRingOuter + Tolerance);
                Assert.True(new Vector2(at.X, at.Z).Length() <= LevelCreator.FruitLimitFromCentre + Tolerance);

                // Starting below i compares each pair once and no item with itself.
                for (var j = 0; j < i; j++)
                {
                    Assert.True(Vector3.Distance(tree, trees[j].Position) >= LevelCreator.TreeSpacing - Tolerance);
                    Assert.True(Vector3.Distance(at with { Y = 0f }, fruits[j].oldPos) >= LevelCreator.FruitSpacing - Tolerance);
                }
            }
        }
    }

    [Fact]
    public void Kinds_are_drawn_from_the_shared_random_source()
    {
        FruitName[] Draw(int seed)
        {
            using var kit = new LevelKit(5, seed);
            return kit.Manager.Objectives;
        }

        Assert.Equal(Draw(7), Draw(7));
        // Twenty seeds with four kinds each give 80 draws, which together must contain every
        // FruitName. The seeds are fixed, so the outcome does not vary between runs.
        var seen = Enumerable.Range(1, 20).SelectMany(Draw).Distinct().Count();
        Assert.Equal(Enum.GetValues<FruitName>().Length, seen);
    }

    [Fact]
    public void Ring_points_stay_inside_their_ring()
    {
        using var kit = new LevelKit(0, 3);
        // An origin away from zero shows that the ring is laid around the given point.
        var origin = new Vector2(2f, -1f);
        for (var i = 0; i < 500; i++)
        {
            var p = LevelCreator.Instance.RandomPointInRing(origin, 0.75f, 2f);
            Assert.InRange(Vector2.Distance(p, origin), 0.75f - Tolerance, 2f + Tolerance);
        }

        // A ring of no width fixes the radius exactly.
        Assert.Equal(1.5f, Vector2.Distance(LevelCreator.Instance.RandomPointInRing(origin, 1.5f, 1.5f), origin), 4);
    }
}
