using System.Text.Json;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The coin balance, shown by play: the built-in player plays levels headless, visiting the chest room and the wheel
/// whenever they are earned and taking each day's gift, with the calendar turning a day every
/// <see cref="LevelsPerDay"/> levels; then the game's own analytics file is read, as any analysis of the game would, for
/// the coins of each level by source, the purse, and what became affordable, found or collected.
/// </summary>
public static class BalanceRun
{
    /// <summary>A casual player's day: about a quarter of an hour.</summary>
    public const int LevelsPerDay = 5;

    private const double FrameSeconds = 1.0 / 60.0;
    private const int FramesPerLevelCap = 60 * 60 * 3;

    /// <summary>Plays <paramref name="levels"/> levels from a new player's start, seeded by <paramref name="seed"/>.</summary>
    public static BalanceReport Play(int levels, int seed)
    {
        var folder = Directory.CreateTempSubdirectory("orchard-balance-").FullName;
        try
        {
            var calendar = new Calendar(new DateTimeOffset(2026, 3, 2, 9, 0, 0, TimeSpan.Zero));
            var world = GameStart.CreateWorld(new WorldOptions { DataPath = folder, Seed = seed, WallClock = calendar, Log = new Log() }, autoplay: true);
            for (var frame = 0; frame < FramesPerLevelCap * levels && GameManager.Instance.Level < levels; frame++)
            {
                calendar.Now = calendar.Start.AddDays(GameManager.Instance.Level / LevelsPerDay).AddSeconds(frame * FrameSeconds % 3600.0);
                world.Step(FrameSeconds);
            }

            world.Quit();
            return BalanceReport.Read(File.ReadAllLines(Path.Combine(folder, JsonlAnalyticsSink.FileName)), levels, ShopCatalogue.Articles);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class Calendar(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Start { get; } = start;

        public DateTimeOffset Now { get; set; } = start;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
