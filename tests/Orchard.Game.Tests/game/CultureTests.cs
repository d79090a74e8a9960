/*
 * Plays the same autoplayed game under several cultures and compares every log message and every
 * byte of the files left behind. Seed, step length and wall clock are fixed for each run, which
 * leaves the culture as the intended difference. Play sets the culture before it creates the
 * world, quits before it reads the folder, and puts the old culture back at the end.
 */
using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>What the game writes does not depend on the player's language settings.</summary>
public sealed class CultureTests
{
    [Fact]
    public void A_game_played_under_a_turkish_or_a_german_culture_writes_the_same_files_and_log_as_under_the_invariant_one()
    {
        var invariant = Play(CultureInfo.InvariantCulture);

        // These two expose common slips: Turkish maps "i" to a dotted capital when upper-casing,
        // and German writes 0.5 as "0,5".
        foreach (var name in new[] { "tr-TR", "de-DE" })
        {
            var played = Play(CultureInfo.GetCultureInfo(name));
            Assert.Equal(invariant.Log, played.Log);
            // Both dictionaries sort by ordinal name, so equal sets of files give equal key
            // sequences; this also makes the lookup by file name below succeed.
            Assert.Equal(invariant.Files.Keys, played.Files.Keys);
            foreach (var (file, bytes) in invariant.Files)
            {
                Assert.True(bytes.AsSpan().SequenceEqual(played.Files[file]), $"{file} differs under {name}");
            }
        }
    }

    private static (List<string> Log, SortedDictionary<string, byte[]> Files) Play(CultureInfo culture)
    {
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        var folder = Directory.CreateTempSubdirectory("orchard-culture-").FullName;
        try
        {
            CultureInfo.CurrentCulture = culture;
            CultureInfo.CurrentUICulture = culture;
            var sink = new CapturingLogSink();
            var log = new Log();
            log.AddSink(sink);
            // Real time would differ between runs and could reach the files or the log, so the
            // clock starts at a fixed instant and moves only with the frames.
            var clock = new ManualClock(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
            var world = GameStart.CreateWorld(new WorldOptions { DataPath = folder, Seed = 5, Log = log, WallClock = clock }, autoplay: true);
            for (var frame = 0; frame < 60 * 40; frame++)
            {
                clock.Now += TimeSpan.FromSeconds(1.0 / 60.0);
                world.Step(1.0 / 60.0);
            }

            // Quitting lets the game write its progress, so the files must be collected after it.
            world.Quit();
            var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var path in Directory.GetFiles(folder))
            {
                files[Path.GetFileName(path)] = File.ReadAllBytes(path);
            }

            return ([.. sink.Messages], files);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
            // Each run has a folder of its own, removed even when the run throws, so no save leaks
            // into the next run.
            Directory.Delete(folder, recursive: true);
        }
    }
}
