/*
 * Plays the same seeded game three times, with its particles as built, with more and with none,
 * and requires the same record of play from all three. Play runs the built-in player and notes
 * each new layout and chest deal as it appears, then adds the chest and wheel prizes from the
 * analytics file. A particle effect that drew from the random numbers of the game would shift
 * later draws and make the lists differ.
 */
using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>What only shows draws its numbers apart from what plays, so new or busier effects never re-deal a seeded game.</summary>
public sealed class VisualRandomTests
{
    private const int Levels = 7;

    public enum Particles
    {
        AsBuilt,
        More,
        None,
    }

    [Fact]
    public void More_or_fewer_particles_in_a_seeded_game_leave_its_layouts_chest_deals_and_wheel_prizes_as_they_were()
    {
        var asBuilt = Play(Particles.AsBuilt);
        Assert.Equal(Levels, asBuilt.Count(line => line.StartsWith("level ", StringComparison.Ordinal)));
        Assert.Contains(asBuilt, line => line.StartsWith("chests ", StringComparison.Ordinal));
        Assert.Contains(asBuilt, line => line.StartsWith("Wheel ", StringComparison.Ordinal));

        Assert.Equal(asBuilt, Play(Particles.More));
        Assert.Equal(asBuilt, Play(Particles.None));
    }

    // The built-in player's first levels, seeded: each level's asked kinds and where its trees and fruit stand,
    // each chest room's deal, and every chest and wheel prize paid, in order.
    private static List<string> Play(Particles particles)
    {
        using var game = new GameFixture();
        game.World.Input.Source = new Autoplayer();
        game.World.Reseed(1);
        game.StartGame();
        if (particles == Particles.More)
        {
            // An extra looping emitter, kept across scene loads so that it runs through all
            // levels. At 600 particles a second living one second, about 600 are alive, below the
            // capacity of 1024.
            var fountain = game.World.Spawn(new Entity("fountain"));
            fountain.KeepAcrossLoads();
            fountain.Add(new ParticleSystem { Loops = true, EmissionRate = 600f, Capacity = 1024, Lifetime = 1f });
        }

        var seen = new List<string>();
        var systems = new List<ParticleSystem>();
        List<Entity>? trees = null;
        string? deal = null;
        // Stops at six minutes of game time if the player gets stuck; the count of level lines
        // then falls short and the test fails.
        for (var frame = 0; frame < 60 * 60 * 6 && GameManager.Instance.Level < Levels; frame++)
        {
            game.World.Step(1.0 / 60.0);
            if (particles == Particles.None)
            {
                // Repeated after every step, because scene loads and effects can bring new
                // systems.
                game.World.FindAll(systems);
                systems.ForEach(s =>
                {
                    s.Stop();
                    s.Clear();
                });
            }

            // A new list object marks a new layout, so the comparison is by reference, and a level
            // is noted once and not every frame.
            if (Services.OfCurrentWorld<LevelCreator>() is { } creator && !ReferenceEquals(creator.trees, trees))
            {
                trees = creator.trees;
                var fruit = new List<Fruit>();
                game.World.FindAll(fruit);
                seen.Add($"level {GameManager.Instance.Level}: {string.Join(",", LevelManager.Instance.Objectives)} | "
                    + string.Join(" ", trees.Select(t => Place(t.Position))) + " | " + string.Join(" ", fruit.Select(f => Place(f.Entity.Position))));
            }

            // Compared by its text, so a room is noted when its deal differs from the last one
            // seen.
            if (game.World.FindFirst<ChestRoomManager>() is { } room && string.Join(",", room.chests.Select(c => c.rewardCoin)) is var dealt && dealt != deal)
            {
                deal = dealt;
                seen.Add("chests " + dealt);
            }
        }

        // The prizes go last, in file order. "is var p" matches anything and merely names the
        // value, so the empty string is not reached.
        seen.AddRange(AnalyticsFile.Read(game)
            .Where(e => e.TryGetProperty("parameters", out var p) && p.TryGetProperty("source", out var s) && s.GetString() is "Chest" or "Wheel")
            .Select(e => e.GetProperty("parameters") is var p ? $"{p.GetProperty("source").GetString()} {p.GetProperty("amount").GetInt32()}" : string.Empty));
        return seen;
    }

    /// <summary>
    /// Four decimals in the invariant culture give the same text on any machine; height is left
    /// out.
    /// </summary>
    private static string Place(System.Numerics.Vector3 at) => string.Create(CultureInfo.InvariantCulture, $"{at.X:F4},{at.Z:F4}");
}
