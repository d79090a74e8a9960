/*
 * Builds levels with a fixed seed through LevelKit and compares what a season may change, such as
 * meshes, sky and light colours and drifting air, with what it must leave alone: layout,
 * objectives, time and the shared random sequence. Level numbers count from zero here, and the
 * season turns between 9 and 10. Some tests play a built level, while others read the mesh and
 * palette tables directly for each season. Mesh checks by reference rely on the tables handing
 * back the same mesh object for the same season.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>A season changes how the orchard looks, never where things are, and keeps what is played with easy to see.</summary>
public sealed class SeasonSceneryTests
{
    // The same number of asked kinds in each: levels 6, 16, 26 and 36 as players count them.
    public static TheoryData<int> OneLevelOfEachSeason => [5, 15, 25, 35];

    /// <summary>
    /// Read from the enum, so a season added there is tested without a change here.
    /// </summary>
    public static TheoryData<SeasonName> Seasons => [.. Enum.GetValues<SeasonName>()];

    private static ParticleSystem Air(LevelKit kit) => kit.World.MainCamera!.Entity.FindInDescendants<ParticleSystem>()!;

    [Fact]
    public void The_same_seed_builds_the_same_layout_fruit_and_countdown_in_every_season()
    {
        // Boils a level down to one string, so that a single comparison covers everything and a
        // failure shows both versions. Trees, fruit and grass are read before play; objectives,
        // time and the next random draw are read after it.
        string Level(int level)
        {
            using var kit = new LevelKit(level, seed: 11);
            var fruits = new List<Fruit>();
            kit.World.FindAll(fruits);
            var blades = new List<Entity>();
            kit.World.FindAllWithTag(Tags.GRASS, blades);
            var trees = string.Join(" ", LevelCreator.Instance.trees.Select(t => $"{t.Name}@{t.Position}/{t.Rotation}"));
            var fruit = string.Join(" ", fruits.Select(f => $"{f.fruitName}@{f.oldPos}"));
            // The factor of three makes swapped coordinates show: a blade at x 1, z 2 adds 7,
            // while one at x 2, z 1 adds 5.
            var grass = blades.Aggregate(0.0, (sum, b) => sum + b.Position.X + (3 * b.Position.Z));

            // Played for a while with the air drifting: the shared random source is where it would be without it.
            kit.TapEmptySpot();
            kit.Step(600);
            // The random draw comes last because drawing moves the source on. If the air had taken
            // even one number from the shared source, this value would differ between seasons.
            return $"{string.Join(",", kit.Manager.Objectives)} {kit.Manager.time} | {trees} | {fruit} | {grass} | next draw {kit.World.Random.Value}";
        }

        var spring = Level(5);
        Assert.Equal(spring, Level(15));
        Assert.Equal(spring, Level(25));
        Assert.Equal(spring, Level(35));
    }

    [Theory]
    [MemberData(nameof(OneLevelOfEachSeason))]
    public void The_field_the_trees_the_sky_and_the_light_are_the_seasons(int level)
    {
        using var kit = new LevelKit(level, seed: 2);
        var season = Season.OfLevel(level).Name;
        var look = SeasonLook.For(season);
        var camera = kit.World.MainCamera!;
        var globals = kit.World.ShaderGlobals;

        Assert.Same(PropMeshes.FieldIn(season), kit.World.Roots.Single(e => e.Name == "Field").Get<Renderer>()!.Mesh);
        // A tree's name is its FruitName followed by "Tree", so cutting off that ending gives the
        // kind whose mesh is expected. A name that breaks the pattern makes Enum.Parse throw.
        Assert.All(LevelCreator.Instance.trees, tree =>
            Assert.Same(TreeMeshes.For(Enum.Parse<FruitName>(tree.Name[..^"Tree".Length]), season), tree.Get<Renderer>()!.Mesh));
        Assert.Equal(look.Sky, camera.Background);
        Assert.True(camera.SkyHaze > 0f);
        Assert.Equal(look.Sun, globals.GetColor(ShaderProperties.SunColor));
        Assert.Equal(look.SkyLight, globals.GetColor(ShaderProperties.SkyLight));
        Assert.Equal(look.GroundBounce, globals.GetColor(ShaderProperties.GroundLight));
    }

    [Fact]
    public void The_kept_grass_takes_the_new_seasons_colours_when_the_season_turns()
    {
        // Level 9 is the last of spring, so a single advance crosses into summer.
        using var kit = new LevelKit(9, seed: 4);
        var blades = new List<Entity>();
        kit.World.FindAllWithTag(Tags.GRASS, blades);
        Assert.All(blades, b => Assert.Same(PropMeshes.GrassBladeIn(SeasonName.Spring), b.Get<Renderer>()!.Mesh));

        GameManager.Instance.AdvanceLevel();
        kit.Step(3);

        var after = new List<Entity>();
        kit.World.FindAllWithTag(Tags.GRASS, after);
        // The same entities in the same order: the blades are kept and given another mesh, not
        // spawned again.
        Assert.Equal(blades, after);
        Assert.All(after, b => Assert.Same(PropMeshes.GrassBladeIn(SeasonName.Summer), b.Get<Renderer>()!.Mesh));
    }

    [Theory]
    [MemberData(nameof(OneLevelOfEachSeason))]
    public void The_air_is_full_from_the_first_frame_and_spread_over_the_whole_picture(int level)
    {
        using var kit = new LevelKit(level, seed: 5);
        var air = Air(kit);
        var camera = kit.World.MainCamera!;

        // Already full as the level opens, and kept so while the character walks off to a corner.
        Assert.InRange(air.ParticleCount, SeasonAir.Alive * 2 / 3, SeasonAir.Alive * 3 / 2);
        kit.TapEmptySpot();
        // Walking makes the camera's surroundings change, so air that stayed behind at the
        // starting place would fail the checks below.
        kit.WalkTo(() => new Vector3(-6f, 0f, 6f), () => kit.Player.Entity.Position.Z > 5f);
        kit.Step(300);
        Assert.InRange(air.ParticleCount, SeasonAir.Alive * 2 / 3, SeasonAir.Alive * 3 / 2);

        // Every quarter of the picture has its share of what is in view, and most of the air is in view.
        var inView = new int[4];
        foreach (var p in air.Particles)
        {
            var at = camera.WorldToViewport(p.Position);
            if (at.X is >= 0f and <= 1f && at.Y is >= 0f and <= 1f)
            {
                // Column gives 0 or 1 and row adds 0 or 2, so a particle at (0.7, 0.2) counts in
                // quarter 1 and one at (0.3, 0.9) in quarter 2.
                inView[(at.X < 0.5f ? 0 : 1) + (at.Y < 0.5f ? 0 : 2)]++;
            }
        }

        Assert.True(inView.Sum() > air.ParticleCount / 2, $"{inView.Sum()} of {air.ParticleCount} in view");
        // An eighth is half of an even share: with 80 particles in view an even quarter has 20,
        // and each must have more than 10.
        Assert.All(inView, quarter => Assert.True(quarter > inView.Sum() / 8, string.Join(" ", inView)));
    }

    [Theory]
    [MemberData(nameof(Seasons))]
    public void Every_seasons_plants_and_edges_keep_their_shape_stay_light_and_fade_where_they_can_cover_the_character(SeasonName season)
    {
        foreach (var kind in Enum.GetValues<FruitName>())
        {
            var tree = TreeMeshes.For(kind, season);
            // The fade tag decides which radius applies to a kind. The tree's reach must stay
            // below it, so that a character the tree can cover is already near enough for the tree
            // to fade.
            var radius = FieldBuilder.FadeTag(kind) == Tags.TREE ? LevelManager.TreeRadius : LevelManager.FTreeRadius;
            Assert.InRange(tree.VertexCount, 1, 1499);
            Assert.True(FieldBuilder.CoverReach(tree) < radius, $"{season} {kind} covers the character from beyond {radius}");

            // Only spring's blossom adds to a tree; the rest of the year it is the same shape, recoloured.
            if (season != SeasonName.Spring)
            {
                Assert.Equal(TreeMeshes.For(kind, SeasonName.Summer).Positions, tree.Positions);
            }
        }

        // Walls, fences and grass are compared with their seasonless meshes by vertex position, so
        // a season may recolour them but not move a vertex.
        Assert.Equal(PropMeshes.Wall.Positions, PropMeshes.WallIn(season).Positions);
        Assert.Equal(PropMeshes.Fence.Positions, PropMeshes.FenceIn(season).Positions);
        Assert.Equal(PropMeshes.GrassBlade.Positions, PropMeshes.GrassBladeIn(season).Positions);
        Assert.Equal(PropMeshes.GrassBlade.Uv2, PropMeshes.GrassBladeIn(season).Uv2);
    }

    [Theory]
    [MemberData(nameof(Seasons))]
    public void The_fruit_the_asked_ring_and_the_arrow_stand_out_from_every_ground(SeasonName season)
    {
        var look = SeasonLook.For(season);
        Rgba[] fruit = [Palette.AppleRed, Palette.BananaYellow, Palette.CoconutBrown, Palette.EggplantPurple, Palette.LemonYellow, Palette.TomatoRed];
        // The marker is tinted per season, so the tinted colour is what has to stand out, not the
        // plain arrow colour.
        var marker = Palette.Arrow * look.Marker;

        foreach (var ground in (ReadOnlySpan<Rgba>)[look.Ground, look.GroundLight])
        {
            Assert.All(fruit, f => Assert.True(Distance(f, ground) > 0.3f, $"{f} on {ground}"));
            Assert.True(Distance(marker, ground) > 0.3f, $"marker {marker} on {ground}");
        }
    }

    /// <summary>
    /// Straight-line distance between two colours, ignoring alpha. A difference of 0.2 in each
    /// channel gives about 0.35 and passes the 0.3 limit; 0.1 in each gives about 0.17 and fails.
    /// </summary>
    private static float Distance(Rgba a, Rgba b) => new Vector3(a.R - b.R, a.G - b.G, a.B - b.B).Length();
}
