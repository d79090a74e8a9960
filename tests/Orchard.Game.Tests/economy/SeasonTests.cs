/*
 * Checks the arithmetic that maps a level counter to a season, a year and a range of ten levels,
 * and that following Next walks these ranges without a gap or overlap.
 */
namespace Orchard.Game.Tests;

public sealed class SeasonTests
{
    /// <summary>
    /// Level 22 is in block 22 / 10 = 2, Autumn; level 40 is in block 4, which wraps to Spring of
    /// year 2. A negative level falls in the first season but does not begin it.
    /// </summary>
    [Theory]
    [InlineData(0, SeasonName.Spring, 1, true)]
    [InlineData(9, SeasonName.Spring, 1, false)]
    [InlineData(10, SeasonName.Summer, 1, true)]
    [InlineData(22, SeasonName.Autumn, 1, false)]
    [InlineData(39, SeasonName.Winter, 1, false)]
    [InlineData(40, SeasonName.Spring, 2, true)]
    [InlineData(GameManager.MaxLevel, SeasonName.Spring, 25001, true)]
    [InlineData(-3, SeasonName.Spring, 1, false)]
    public void A_level_counter_falls_in_its_season_of_ten(int level, SeasonName name, int year, bool begins)
    {
        var season = Season.OfLevel(level);

        Assert.Equal(new Season(name, year), season);
        Assert.Equal(begins, Season.Begins(level));
        Assert.True(season.Contains(Math.Max(level, 0)));
        Assert.Equal(Season.LEVELS_PER_SEASON - 1, season.LastLevel - season.FirstLevel);
    }

    [Fact]
    public void Seasons_follow_each_other_through_the_years_with_their_levels_end_to_end()
    {
        var season = Season.First;
        for (var i = 0; i < 9; i++)
        {
            var next = season.Next;
            Assert.Equal(season.LastLevel + 1, next.FirstLevel);
            Assert.Equal(season, Season.FromIndex(season.Index));
            Assert.Equal(season, Season.OfLevel(season.FirstLevel));
            season = next;
        }

        // Nine steps from index 0 lead to index 9: 9 % 4 = 1 is Summer, and 9 / 4 = 2 full years
        // have passed, so the year is 3.
        Assert.Equal(new Season(SeasonName.Summer, 3), season);
        Assert.Equal("Summer", season.ToString());
    }
}
