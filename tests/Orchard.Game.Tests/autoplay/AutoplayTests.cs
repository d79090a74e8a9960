/*
 * Lets Autoplayer drive a seeded game through the input for four minutes of game time, then reads
 * the analytics file to check that starts and results alternate and the levels run on from 0
 * without a gap.
 */
namespace Orchard.Game.Tests;

public sealed class AutoplayTests
{
    [Fact]
    public void The_built_in_player_plays_level_after_level_through_the_input_alone()
    {
        using var game = new GameFixture();
        game.World.Input.Source = new Autoplayer();
        game.World.Reseed(1);
        game.StartGame();
        game.Steps(60 * 60 * 4);

        var progression = AnalyticsFile.Progression(game);
        var levels = AnalyticsFile.StartedLevels(game);

        // Each level: a start, then its result, then the next level's start.
        Assert.True(levels.Count >= 6, string.Join(", ", progression));
        for (var i = 0; i + 1 < progression.Length; i += 2)
        {
            Assert.StartsWith("start ", progression[i], StringComparison.Ordinal);
            Assert.Matches("^(complete|fail) ", progression[i + 1]);
            // "start " is six characters long, so both sides reduce to the level and must name the
            // same one.
            Assert.Equal(progression[i][6..], progression[i + 1][(progression[i + 1].IndexOf(' ', StringComparison.Ordinal) + 1)..]);
        }

        Assert.Equal(Enumerable.Range(0, levels.Count), levels.Distinct());
        Assert.Equal(levels.Count - 1, GameManager.Instance.Level);
    }
}
