/*
 * Builds the level by rejection sampling: random kinds and positions are redrawn until they meet
 * the distinctness and spacing rules. The level number sets how many kinds are drawn, and each
 * kind then gets a tree in a ring around the world centre and a fruit in a smaller ring around
 * that tree. Everything spawned is parented to this entity, and the kinds go to the level manager,
 * which turns them into objectives and a countdown.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Lays out a fresh level when the game scene starts: the asked kinds, a tree and a fruit for each.</summary>
public sealed class LevelCreator : Component
{
    public const float TreeRingInner = 2.8f;
    public const float TreeRingOuter = 5.0f;
    public const float TreeSpacing = 3.5f;
    public const float FruitRingInner = 0.75f;
    public const float FruitRingOuter = 2.0f;
    public const float FruitLimitFromCentre = 6.0f;
    public const float FruitSpacing = 1.3f;
    public const float FruitHeight = 0.11f;
    public const float TreeHeight = 0f;

    public static LevelCreator Instance => Services.OfCurrentWorld<LevelCreator>()!;

    public List<Entity> trees = [];

    public FruitNameToFruit fruitNameToFruit = new();

    /// <summary>How many kinds a level asks for.</summary>
    public static int ObjectiveCount(int level) => level switch
    {
        <= 0 => 1,
        <= 2 => 2,
        <= 4 => 3,
        _ => 4,
    };

    public void CreateLevel()
    {
        trees = [];
        var fruits = new List<Entity>();
        var kinds = new List<FruitName>();
        var random = World.Random;

        var count = ObjectiveCount(GameManager.Instance.Level);
        for (var i = 0; i < count; i++)
        {
            var kind = GetRandomEnum<FruitName>(random);
            // Redrawing keeps the kinds distinct, so the loop can end only while FruitName has at
            // least as many different values as the count, at most four.
            while (kinds.Contains(kind))
            {
                kind = GetRandomEnum<FruitName>(random);
            }

            kinds.Add(kind);
        }

        foreach (var kind in kinds)
        {
            var entry = fruitNameToFruit[kind];

            Vector2 p;
            do
            {
                p = RandomPointInRing(Vector2.Zero, TreeRingInner, TreeRingOuter);
            }
            while (!checkObjectDistances(new Vector3(p.X, TreeHeight, p.Y), TreeSpacing, trees));

            var tree = World.Spawn(entry.treePrefab, new Vector3(p.X, TreeHeight, p.Y), Quaternion.Identity, Entity);
            var yawDegrees = random.Range(0, 360);
            tree.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * (MathF.PI / 180f));
            trees.Add(tree);

            var treeGround = new Vector2(tree.Position.X, tree.Position.Z);
            Vector2 q;
            // A tree at radius 5.0 with a fruit 2.0 further out would reach 7.0, so the inner loop
            // redraws anything beyond 6.0. Only other fruits are checked for spacing: trees stand
            // at least 3.5 apart, which already leaves 3.5 - 2.0 = 1.5 to any other tree.
            do
            {
                do
                {
                    q = RandomPointInRing(treeGround, FruitRingInner, FruitRingOuter);
                }
                while (q.Length() > FruitLimitFromCentre);
            }
            while (!checkObjectDistances(new Vector3(q.X, 0f, q.Y), FruitSpacing, fruits));

            fruits.Add(World.Spawn(entry.prefab, new Vector3(q.X, FruitHeight, q.Y), Quaternion.Identity, Entity));
        }

        // The order drawn is the order asked; two kinds start the countdown at 20 * 2 + 30 = 70
        // seconds.
        LevelManager.Instance.InitializeLevel([.. kinds]);
    }

    /// <summary>A point of the ring around <paramref name="origin"/>; the radius, not the area, is uniform.</summary>
    public Vector2 RandomPointInRing(Vector2 origin, float minRadius, float maxRadius)
    {
        var random = World.Random;
        Vector2 direction;
        // A near-zero vector is redrawn because normalizing it would divide by almost nothing.
        do
        {
            direction = random.InsideUnitCircle();
        }
        while (direction.LengthSquared() < 1e-12f);

        direction = Vector2.Normalize(direction);
        return origin + (direction * random.Range(minRadius, maxRadius));
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.PerScene);

    /// <summary>
    /// Waits for OnBegin because CreateLevel reaches LevelManager through its service registration,
    /// made in OnCreate.
    /// </summary>
    protected override void OnBegin() => CreateLevel();

    private static T GetRandomEnum<T>(SharedRandom random)
        where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[random.Range(0, values.Length)];
    }

    /// <summary>
    /// A gap exactly equal to the distance passes, and so does an empty list, so the first tree and
    /// fruit are never refused here.
    /// </summary>
    private static bool checkObjectDistances(Vector3 pos, float distance, List<Entity> list)
    {
        var clear = true;
        foreach (var entity in list)
        {
            if (Vector3.Distance(pos, entity.Position) < distance)
            {
                clear = false;
            }
        }

        return clear;
    }
}
