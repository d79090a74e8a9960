/*
 * Covers the running of a level: the countdown, the order of objectives with their labels and
 * icons, and the material values that trees and grass receive from the player's position. Most
 * tests start level 0 through LevelKit and then set up their own state, by calling
 * InitializeLevel, setting the time or spawning a tree or blade. World.Step with the fixed Step is
 * used where a number depends on single physics steps, and kit.Step where frames just have to
 * pass. PlayerController's canWinOrlose serves as the sign that a level is still undecided: both
 * the win and the failure clear it.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class LevelManagerTests
{
    /// <summary>
    /// Seconds per world step, taken as one physics step. The countdown and fading numbers below
    /// depend on it.
    /// </summary>
    private const double Step = 0.02;

    /// <summary>
    /// The time is 20 × count + 30, so three objectives give 90 seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 50f, "0/1")]
    [InlineData(2, 70f, "0/2")]
    [InlineData(3, 90f, "0/3")]
    [InlineData(4, 110f, "0/4")]
    public void A_level_gets_twenty_seconds_per_objective_plus_thirty(int count, float seconds, string progress)
    {
        using var kit = new LevelKit(0, 1);
        var kinds = Enum.GetValues<FruitName>()[..count];
        // Replaces the objectives the kit's level started with by the first kinds of the enum.
        kit.Manager.InitializeLevel(kinds);

        Assert.Equal(seconds, kit.Manager.time);
        Assert.Equal(0, kit.Manager.objectiveIndex);
        Assert.Equal(progress, kit.Panels.objectiveCount.Text);
        Assert.Same(LevelCreator.Instance.fruitNameToFruit[kinds[0]].icon, kit.Panels.currentObjectiveImage.Picture);
    }

    [Fact]
    public void The_countdown_waits_for_the_first_press()
    {
        using var kit = new LevelKit(0, 1);
        var label = kit.Panels.timeText.Text;
        // Two seconds pass without a tap, and the 50 seconds of a one-objective level must remain
        // untouched.
        kit.Step(120);

        Assert.Equal(50f, kit.Manager.time);
        Assert.Equal(label, kit.Panels.timeText.Text);
    }

    [Fact]
    public void Reaching_exactly_zero_does_not_fail_the_next_step_does_once()
    {
        using var kit = new LevelKit(0, 1);
        kit.TapEmptySpot();
        // Two steps of 0.02 use this up exactly. The level is still running at that point, and the
        // third step, which finds the time already at zero, fails it.
        kit.Manager.time = 0.04f;

        kit.World.Step(Step);
        kit.World.Step(Step);
        Assert.Equal(0f, kit.Manager.time);
        Assert.True(kit.Manager.canTimeDecrease);
        Assert.True(kit.Player.canWinOrlose);

        kit.World.Step(Step);
        Assert.Equal(0f, kit.Manager.time);
        Assert.False(kit.Manager.canTimeDecrease);
        Assert.False(kit.Player.canWinOrlose);
        Assert.Equal("00:00", kit.Panels.timeText.Text);

        // Later steps neither count nor fail again.
        kit.Player.canWinOrlose = true;
        kit.Step(30);
        // The flag was set again by hand, so a second failure during the 30 frames would show by
        // clearing it.
        Assert.True(kit.Player.canWinOrlose);
        Assert.Equal(0f, kit.Manager.time);
    }

    /// <summary>
    /// Rounding comes before splitting, so 59.9996 becomes 60 and gives 1:00 rather than 0:60.
    /// Minutes wrap at the hour: 3661 seconds is 1 h 1 min 1 s and yields (1, 1).
    /// </summary>
    [Theory]
    [InlineData(110f, 1, 50)]
    [InlineData(9.4f, 0, 9)]
    [InlineData(59.9996f, 1, 0)]
    [InlineData(0f, 0, 0)]
    [InlineData(3661f, 1, 1)]
    public void The_label_shows_minutes_and_seconds_of_the_rounded_time(float time, int minutes, int seconds) =>
        Assert.Equal((minutes, seconds), LevelManager.SplitTime(time));

    [Fact]
    public void Objectives_advance_in_order_and_the_last_one_wins()
    {
        using var kit = new LevelKit(0, 1);
        kit.Manager.InitializeLevel([FruitName.Lemon, FruitName.Coconut]);
        var icons = LevelCreator.Instance.fruitNameToFruit;

        kit.Manager.CompleteAnObjective();
        Assert.Equal(FruitName.Coconut, kit.Manager.GetCurrentObjective());
        Assert.Equal("1/2", kit.Panels.objectiveCount.Text);
        Assert.True(kit.Player.canWinOrlose);

        // After the last delivery there is no next kind, so the icon stays on Coconut while the
        // count reaches 2/2 and the level is decided.
        kit.Manager.CompleteAnObjective();
        Assert.Equal("2/2", kit.Panels.objectiveCount.Text);
        Assert.Same(icons[FruitName.Coconut].icon, kit.Panels.currentObjectiveImage.Picture);
        Assert.False(kit.Player.canWinOrlose);
    }

    [Fact]
    public void Every_delivery_is_signalled_once_after_it_is_counted_and_the_last_after_the_win()
    {
        using var kit = new LevelKit(0, 1);
        kit.Manager.InitializeLevel([FruitName.Lemon, FruitName.Coconut]);
        var heard = new List<(int Index, string Progress, bool Playing)>();
        // The handler records the state at the moment of the signal, which is what reveals the
        // order: the index and label have already moved on, and at the last delivery the win has
        // already cleared the flag.
        kit.Manager.ObjectiveDelivered += () => heard.Add((kit.Manager.objectiveIndex, kit.Panels.objectiveCount.Text, kit.Player.canWinOrlose));

        kit.Manager.CompleteAnObjective();
        kit.Manager.CompleteAnObjective();

        Assert.Equal([(1, "1/2", true), (2, "2/2", false)], heard);
    }

    /// <summary>
    /// Trees closer than 4, or 2.4 for FTREE, head for 0.2, the others for 1; the limit itself
    /// counts as far. One fading step covers 6% of the remaining gap, so two leave 0.94 × 0.94 =
    /// 0.8836 of it: 0.2 + 0.3 × 0.8836 = 0.46508 and 1 - 0.5 × 0.8836 = 0.5582. When the gap is
    /// small the value lands on its target, as 0.205 and 0.9895 do.
    /// </summary>
    [Theory]
    [InlineData(Tags.TREE, 3.99f, 0.5f, 0.46508f)]
    [InlineData(Tags.TREE, 4.0f, 0.5f, 0.5582f)]
    [InlineData(Tags.FTREE, 2.39f, 0.5f, 0.46508f)]
    [InlineData(Tags.FTREE, 2.4f, 0.5f, 0.5582f)]
    [InlineData(Tags.TREE, 1f, 0.205f, 0.2f)]
    [InlineData(Tags.TREE, 6f, 0.9895f, 1f)]
    public void Trees_near_the_player_fade_one_step_at_a_time(string tag, float distance, float alpha, float expected)
    {
        using var kit = new LevelKit(0, 1);
        var (tree, shared) = SpawnTree(kit, tag, alpha, distance);

        kit.World.Step(Step);

        // The tree's own materials are stepped twice per physics step.
        Assert.Equal(expected, tree.Get<Renderer>()!.Materials[0].GetFloat(ShaderProperties.AlphaClip), 4);
        // The material passed in at creation keeps its value, so other users of it would not fade
        // along.
        Assert.Equal(alpha, shared.GetFloat(ShaderProperties.AlphaClip));
    }

    /// <summary>
    /// Near trees rest at 0.2 and far ones at 1, so both rows start at their target.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f)]
    [InlineData(1.0f, 6f)]
    public void Trees_already_at_their_alpha_are_not_written(float alpha, float distance)
    {
        using var kit = new LevelKit(0, 1);
        var (tree, _) = SpawnTree(kit, Tags.TREE, alpha, distance);
        var material = tree.Get<Renderer>()!.Materials[0];
        var version = material.Version;

        kit.World.Step(Step);

        // An unchanged version shows that no write took place, which comparing the value alone
        // could not tell.
        Assert.Equal(version, material.Version);
    }

    [Fact]
    public void A_tree_whose_renderers_are_all_on_children_never_changes()
    {
        using var kit = new LevelKit(0, 1);
        var tree = new Entity("Tree") { Tag = Tags.TREE };
        var crown = tree.AddChild(new Entity("Crown"));
        crown.Add(Renderer.Create(FruitMeshes.For(FruitName.Apple), ArtMaterials.Tree()));
        // At distance 0 the tree would fade if its own entity had a renderer, so the unchanged 1
        // below cannot be put down to distance.
        tree.Position = kit.Player.Entity.Position;
        kit.World.Spawn(tree);

        kit.World.Step(Step);

        Assert.Equal(1f, crown.Get<Renderer>()!.DrawnMaterials[0].GetFloat(ShaderProperties.AlphaClip));
    }

    /// <summary>
    /// On the camera's side the value is d / 5 + 0.45, so 0.01 gives 0.452; on the far side and at
    /// 0 it is d / 5.5 + 0.5, so 0.01 gives 0.50182. The result is not capped: 2.8 gives 1.00909,
    /// while at 3.0 the blade is out of range and gets a plain 1.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 1.0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-0.01f, 0.452f)]
    [InlineData(0.01f, 0.50182f)]
    [InlineData(2.8f, 1.00909f)]
    public void Grass_gets_its_transparency_from_the_distance_and_the_cameras_side(float awayFromCamera, float expected)
    {
        using var kit = new LevelKit(0, 1);
        var body = new Vector3(0.5f, 0.7f, 0.5f);
        kit.Player.Teleport(body);
        kit.World.Step(Step);

        // Along the ground, away from the camera (negative: towards it).
        var cameraForward = kit.World.MainCamera!.Entity.Forward;
        var away = Vector3.Normalize(cameraForward with { Y = 0f });
        var grass = new Entity("Grass") { Tag = Tags.GRASS };
        grass.Add(Renderer.Create(PropMeshes.GrassBlade, ArtMaterials.Grass()));
        // The blade stands on the ground and the body 0.7 above it. That height must not count: at
        // an offset of 0 it would turn the expected 0.5 into 0.627.
        grass.Position = (body with { Y = 0f }) + (away * awayFromCamera);
        kit.World.Spawn(grass);

        // The follow camera stands at the player's feet; the rule wants one that stands back from the field.
        kit.World.MainCamera!.Entity.Position = body - (away * 10f);
        // The side is judged during this step, so the camera has to be moved before it.
        kit.World.Step(Step);

        var material = grass.Get<Renderer>()!.Materials[0];
        Assert.Equal(expected, material.GetFloat(ShaderProperties.Transparency), 4);
        // The material receives the body's full position, height included, unlike the distance,
        // which is taken along the ground.
        Assert.Equal(new Vector4(body, 0f), material.GetVector(ShaderProperties.ObstaclePosition));
    }

    [Fact]
    public void Every_blade_of_the_field_holds_the_value_of_its_distance_as_the_player_crosses_it()
    {
        using var kit = new LevelKit(0, 1);
        var blades = new List<Entity>();
        kit.World.FindAllWithTag(Tags.GRASS, blades);
        // Makes sure the field really is populated, since the loops below would pass on an empty
        // list.
        Assert.True(blades.Count > 1000);

        // Across the field and back out of it, so blades the player leaves must return to the far value.
        foreach (var at in (ReadOnlySpan<Vector2>)[new(-6f, 2f), new(-5.5f, 3f), new(0f, 0f), new(3f, -4f), new(7.5f, -7.5f), new(7.5f, -7.5f)])
        {
            var body = new Vector3(at.X, 0.3f, at.Y);
            kit.Player.Teleport(body);
            kit.World.Step(Step);
            kit.World.Step(Step);

            // The camera follows during the frame, so which side of the player a blade was on is not checked here.
            var ground = body with { Y = 0f };
            foreach (var blade in blades)
            {
                var d = Vector3.Distance(ground, blade.Position with { Y = 0f });
                var value = blade.Get<Renderer>()!.DrawnMaterials[0].GetFloat(ShaderProperties.Transparency);
                if (d > LevelManager.GrassRadius)
                {
                    Assert.Equal(1f, value);
                }
                else
                {
                    // Either side's formula is accepted: at distance 1 the value may be 0.65 or
                    // about 0.6818.
                    Assert.True(MathF.Abs(value - ((d / 5f) + 0.45f)) < 1e-5f || MathF.Abs(value - ((d / 5.5f) + 0.5f)) < 1e-5f, $"{value} at {d}");
                }

                // Blades out of range must carry the player's current position as well.
                Assert.Equal(new Vector4(body, 0f), blade.Get<Renderer>()!.DrawnMaterials[0].GetVector(ShaderProperties.ObstaclePosition));
            }
        }
    }

    // The field outlives a level and its blades are reached through the groups they stand in: only the active ones
    // carrying the tag change, and those a level left see-through come back once the next level starts elsewhere.
    [Fact]
    public void Only_active_tagged_blades_change_and_those_a_level_left_see_through_come_back_after_it()
    {
        using var kit = new LevelKit(0, 1);
        var corner = new Vector3(6f, 0.3f, -6f);
        var blades = new List<Entity>();
        kit.World.FindAllWithTag(Tags.GRASS, blades);
        // Within 1.5 of the corner both formulas stay well below 1, at most about 0.77, so every
        // blade picked here must turn see-through unless it is excluded.
        var near = blades.Where(b => Vector3.Distance(b.Position with { Y = 0f }, corner with { Y = 0f }) < 1.5f).ToArray();
        Assert.True(near.Length > 4);
        // One blade loses its tag and the next is switched off; both must keep the value 1 while
        // their neighbours change.
        near[0].Tag = "";
        near[1].SetActive(false);
        static float Transparency(Entity blade) => blade.Get<Renderer>()!.DrawnMaterials[0].GetFloat(ShaderProperties.Transparency);

        kit.Player.Teleport(corner);
        kit.World.Step(Step);
        kit.World.Step(Step);

        Assert.Equal([1f, 1f], [Transparency(near[0]), Transparency(near[1])]);
        Assert.All(near[2..], blade => Assert.True(Transparency(blade) < 1f, $"{Transparency(blade)}"));

        GameManager.Instance.ReloadLevel();
        kit.Step(3);

        // The restarted player has to be far from the corner, or the blades there would rightly
        // still be see-through and the next check would mean nothing.
        Assert.True(Vector3.Distance(kit.Player.rb.Position, corner) > 5f);
        Assert.All(near[2..], blade => Assert.Equal(1f, Transparency(blade)));
    }

    /// <summary>
    /// Puts the player in place and a tree at the given distance along X, and returns the material
    /// the tree was created with so that a test can check it is left alone. It moves the player, so
    /// a teleport after it would change the distance.
    /// </summary>
    private static (Entity Tree, Material Shared) SpawnTree(LevelKit kit, string tag, float alpha, float distance)
    {
        var shared = ArtMaterials.Tree();
        shared.SetFloat(ShaderProperties.AlphaClip, alpha);
        var tree = new Entity("Tree") { Tag = tag };
        tree.Add(Renderer.Create(FruitMeshes.For(FruitName.Apple), shared));

        // The player stands high above the ground: only the plane counts.
        var player = new Vector3(-3f, 2.5f, 4f);
        kit.Player.Teleport(player);
        // The player's height of 2.5 is left out of the distance. If it counted, the 3.99 row
        // would measure about 4.71 and fall on the far side of the limit.
        tree.Position = new Vector3(player.X + distance, 0f, player.Z);
        kit.World.Spawn(tree);
        return (tree, shared);
    }
}
