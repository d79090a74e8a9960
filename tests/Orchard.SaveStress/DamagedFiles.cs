/*
 * Measure has the game write one good file, then in each round damages a copy, loads it under a
 * stopwatch and, if it was accepted, checks for lost purchases and for a working next save. Run
 * does this with a fixed seed, prints the totals and turns them into a pass or fail number. All
 * rounds share one folder, world, manager and shop, so what one load leaves in them is there for
 * the next. The follow-up checks alter the file and its side copies, so their order matters.
 */
using System.Diagnostics;
using System.Text.Json;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.SaveStress;

/// <summary>
/// Loads many damaged copies of a good file the game wrote, the way the game loads it, and checks that nothing
/// escapes, that no load is slow, and that a file the game accepted never breaks the save that follows.
/// </summary>
public static class DamagedFiles
{
    /// <summary>
    /// One accepted file can count in both BrokenSaves and LostPurchases, and LostPurchases can
    /// rise only for the shop file. The times are in milliseconds and include loads that were
    /// rejected or threw.
    /// </summary>
    public sealed record Outcome(int Loads, int Accepted, int Escaped, int BrokenSaves, int LostPurchases, double SlowestMs, double P99Ms);

    /// <summary>
    /// The count must be at least 1, since the slowest time is read from the end of the array. The
    /// same seed and good file give the same sequence of damage.
    /// </summary>
    public static Outcome Measure(PlayerFile file, int count, int seed)
    {
        var folder = Directory.CreateTempSubdirectory("orchard-damaged-").FullName;
        try
        {
            var log = new Log();
            var errors = new CapturingLogSink();
            log.AddSink(errors);
            var (world, manager, shop) = PlayerFiles.Start(folder, log);
            var path = Path.Combine(folder, PlayerFiles.NameOf(file));
            var good = GoodFile(file, world, manager, shop, path);
            var random = new Random(seed);
            var times = new double[count];
            int accepted = 0, escaped = 0, broken = 0, lost = 0;
            for (var i = 0; i < count; i++)
            {
                // Load judges preferences and the shop by the errors in this sink, so an entry
                // left from an earlier round would make a good load look rejected.
                errors.Entries.Clear();
                File.WriteAllBytes(path, Damage(good, random));
                // Started after the damaged file is written, so only the load is timed.
                var clock = Stopwatch.StartNew();
                try
                {
                    var ok = Load(file, world, manager, shop, path, log, errors);
                    times[i] = clock.Elapsed.TotalMilliseconds;
                    if (ok)
                    {
                        accepted++;
                        // This must come before SavesAgain, which makes the shop write the file
                        // anew and would hide what the load had kept.
                        lost += LostAPurchase(file, path) ? 1 : 0;
                        broken += SavesAgain(file, world, manager, shop, path) ? 0 : 1;
                    }
                }
                catch (Exception e)
                {
                    // An exception from the two checks after the load also lands here, and the
                    // time then includes them.
                    times[i] = clock.Elapsed.TotalMilliseconds;
                    // Every escape is counted, but only the first five are printed.
                    if (escaped++ < 5)
                    {
                        Console.WriteLine($"  escaped: {e.GetType().Name}: {e.Message}");
                    }
                }
            }

            // Sorting puts the slowest last and lets the percentile be read by position: with 1000
            // loads it is index 990.
            Array.Sort(times);
            return new Outcome(count, accepted, escaped, broken, lost, times[^1], times[(int)(count * 0.99)]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns 0 only when nothing escaped, no later save broke, no purchase was lost and the
    /// slowest load stayed under 100 ms. The number accepted is printed but not judged.
    /// </summary>
    public static int Run(PlayerFile file, int count)
    {
        var clock = Stopwatch.StartNew();
        var outcome = Measure(file, count, seed: 5);
        Console.WriteLine(
            $"{PlayerFiles.NameOf(file)}: {outcome.Loads} damaged files, {outcome.Accepted} accepted, {outcome.Escaped} exceptions escaped, " +
            $"{outcome.BrokenSaves} later saves broken, {outcome.LostPurchases} purchases lost, slowest load {outcome.SlowestMs:0.###} ms (99th percentile {outcome.P99Ms:0.###} ms), {clock.Elapsed.TotalSeconds:0} s");
        return outcome.Escaped == 0 && outcome.BrokenSaves == 0 && outcome.LostPurchases == 0 && outcome.SlowestMs < 100 ? 0 : 1;
    }

    /// <summary>
    /// The game's own code writes the file, so the damage starts from its real format. These values
    /// matter later: SavesAgain changes Counter from 9, and LostAPurchase looks for the two
    /// unlocked items.
    /// </summary>
    private static byte[] GoodFile(PlayerFile file, World world, GameManager manager, JsonDataManager shop, string path)
    {
        switch (file)
        {
            case PlayerFile.Save:
                (manager.Score, manager.Level, manager.Coins) = (1234, 11, 560);
                SaveSystem.SaveGameState(manager);
                break;
            case PlayerFile.Preferences:
                world.Preferences.SetInt("SoundOn", 1);
                world.Preferences.SetInt("NoAds", 1);
                world.Preferences.SetInt("Counter", 9);
                world.Preferences.SetFloat("LastSavedGameState", 43210.5f);
                world.Preferences.SetString("PlayerName", "Ann");
                world.Preferences.SetString("BannerUrl", "http://127.0.0.1/banner.png");
                // The file must be on disk before it is read back below.
                world.Preferences.Flush();
                break;
            default:
                shop.UnlockItem("hat_cap");
                shop.UnlockItem("colour_red");
                shop.UnlockItem("colour_red");
                break;
        }

        return File.ReadAllBytes(path);
    }

    // Loads as the game does at start; true when the file was taken up as good content.
    private static bool Load(PlayerFile file, World world, GameManager manager, JsonDataManager shop, string path, Log log, CapturingLogSink errors)
    {
        switch (file)
        {
            case PlayerFile.Save:
                // This fills the manager, whose score, level and coins SavesAgain later compares
                // with the saved file. It gives no verdict here, so the file is read a second time
                // to get one.
                manager.LoadBinaryData();
                // Data that decodes but exceeds one of the game's maximums does not count as
                // accepted.
                return SaveSystem.LoadGameState(world, out var state) is { } data && state == PlayerFileState.Read
                    && data._level <= GameManager.MaxLevel && data._score <= GameManager.MaxScore && data._coins <= GameManager.MaxCoins;
            case PlayerFile.Preferences:
                _ = new PreferenceStore(path, log);
                return !errors.Entries.Exists(e => e.Level == LogLevel.Error);
            default:
                shop.LoadItems();
                return !errors.Entries.Exists(e => e.Level == LogLevel.Error);
        }
    }

    // An accepted shop file that made a bought item one for sale, with no copy of the file kept beside it.
    // The accepted load rewrote the file with what it took.
    private static bool LostAPurchase(PlayerFile file, string path)
    {
        if (file != PlayerFile.Shop)
        {
            return false;
        }

        // Noted before the delete. Removing the copy keeps one round's copy from excusing a loss
        // in a later round.
        var kept = File.Exists(path + Runtime.PlayerFile.NewerSuffix);
        File.Delete(path + Runtime.PlayerFile.NewerSuffix);
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        // GoodFile unlocked both items, so either one listed as not purchased is a loss, unless
        // the old file was kept.
        return !kept && document.RootElement.GetProperty("itemList").EnumerateArray()
            .Any(i => i.GetProperty("id").GetString() is "hat_cap" or "colour_red" && !i.GetProperty("purchased").GetBoolean());
    }

    // After an accepted load, the game's next save must write a file that reads back whole.
    private static bool SavesAgain(PlayerFile file, World world, GameManager manager, JsonDataManager shop, string path)
    {
        // Clears the copy an earlier load may have set aside, so the next round starts without it.
        File.Delete(path + Runtime.PlayerFile.DamagedSuffix);
        switch (file)
        {
            case PlayerFile.Save:
                SaveSystem.SaveGameState(manager);
                // Decoding the written bytes and comparing them with the manager shows that the
                // values reached the disk, not just that the save returned.
                return SaveSystem.Decode(File.ReadAllBytes(path), out _) is { } saved
                    && (saved._score, saved._level, saved._coins) == (manager.Score, manager.Level, manager.Coins);
            case PlayerFile.Preferences:
                var sink = new CapturingLogSink();
                var log = new Log();
                log.AddSink(sink);
                var store = new PreferenceStore(path, log);
                // The good file holds 9, so reading 10 through a second, fresh store proves that
                // this write reached the file.
                store.SetInt("Counter", 10);
                store.Flush();
                var again = new PreferenceStore(path, log);
                return again.GetInt("Counter") == 10 && !sink.Entries.Exists(e => e.Level == LogLevel.Error);
            default:
                // Unlocking also writes the shop file, so no separate save call is needed.
                shop.UnlockItem("hat_crown");
                try
                {
                    using var document = JsonDocument.Parse(File.ReadAllBytes(path));
                    return document.RootElement.GetProperty("itemList").GetArrayLength() == 3;
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    // Unreadable JSON or a missing or mistyped list is a broken save, not an
                    // escaped exception.
                    return false;
                }
        }
    }

    // One of the ways files get damaged: flipped bits, a stray byte, a cut, an insertion, a run wiped, a number overwritten.
    private static byte[] Damage(byte[] good, Random random)
    {
        var bytes = good.ToList();
        // One to three edits, as the upper bound is exclusive. The loop also stops once a cut has
        // emptied the file, when there is no byte left to pick.
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    // Flips a single bit: with bit 3 drawn, 0x41 becomes 0x49.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    // Cuts off everything from here on; a cut at 0 leaves an empty file.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 9)).Select(_ => (byte)random.Next(256)));
                    break;
                case 4:
                    // A run of 1 to 16 bytes, shortened at the end of the file: at byte 95 of 100
                    // it is at most 5.
                    var length = Math.Min(random.Next(1, 17), bytes.Count - at);
                    var fill = random.Next(2) == 0 ? (byte)0 : (byte)0xFF;
                    for (var i = 0; i < length; i++)
                    {
                        bytes[at + i] = fill;
                    }

                    break;
                case 5:
                    // Extreme values and -1 test any length, count or number that happens to lie
                    // here. Near the end of the file only the bytes that fit are written.
                    var value = random.Next(4) switch { 0 => int.MaxValue, 1 => int.MinValue, 2 => -1, _ => random.Next() };
                    var four = BitConverter.GetBytes(value);
                    for (var i = 0; i < 4 && at + i < bytes.Count; i++)
                    {
                        bytes[at + i] = four[i];
                    }

                    break;
                default:
                    bytes.RemoveAt(at);
                    break;
            }
        }

        return [.. bytes];
    }
}
