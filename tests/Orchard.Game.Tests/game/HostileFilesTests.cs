/*
 * Puts awkward files or storage faults in the game's way and checks both the manager's counters
 * and what remains on disk. Most tests prepare the save path, run StartAndQuit, then decode the
 * written save through Saved. Files must be in place before the game starts, as progress is loaded
 * then, and preference files need a Restart as well. A save that can be read but not used is
 * copied to a ".damaged" file before being replaced, whereas one that cannot be read is left
 * untouched.
 */
using Orchard.Runtime;
using Orchard.Runtime.Tests;

namespace Orchard.Game.Tests;

/// <summary>Progress survives what files and the disk do: bounds on counters, damaged and unreadable saves, failing writes.</summary>
public sealed class HostileFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// fixture and Dispose ends it.
    /// </summary>
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private PlayerData? Saved() => SaveSystem.Decode(File.ReadAllBytes(game.SavePath), out _);

    /// <summary>
    /// Two steps bring the game scene up before the callback changes progress, and Quit then
    /// triggers the save. The returned manager's counters can still be read afterwards.
    /// </summary>
    private GameManager StartAndQuit(Action<GameManager>? play = null)
    {
        var manager = game.StartGame();
        game.Steps(2);
        play?.Invoke(manager);
        game.World.Quit();
        return manager;
    }

    [Theory]
    [InlineData(GameManager.MaxLevel, 7, GameManager.MaxCoins, true)]
    [InlineData(GameManager.MaxLevel + 1, 7, 3, false)]
    [InlineData(int.MaxValue, 7, 3, false)]
    [InlineData(4, GameManager.MaxScore + 1, 3, false)]
    [InlineData(4, 7, int.MaxValue, false)]
    public void Counters_past_what_play_reaches_are_refused_and_the_file_is_kept(int level, int score, int coins, bool accepted)
    {
        var bytes = ForeignSaves.PlayerData(score, "1.0", level, coins);
        File.WriteAllBytes(game.SavePath, bytes);

        var manager = StartAndQuit();

        // One counter past its bound rejects the whole save: level 4 with too high a score yields
        // 0, 0, 0 and not level 4.
        Assert.Equal(accepted ? (level, score, coins) : (0, 0, 0), (manager.Level, manager.Score, manager.Coins));
        if (!accepted)
        {
            Assert.Contains(game.Lines, l => l.EndsWith("more than play can reach; it is not used, and kept.", StringComparison.Ordinal));
            Assert.Equal(bytes, File.ReadAllBytes(game.SavePath + ".damaged"));
            // Quitting wrote a fresh save at level 0, so the copy is now what holds the refused
            // numbers.
            Assert.Equal(0, Saved()!._level);
        }
    }

    [Fact]
    public void No_counter_overflows_at_its_bound()
    {
        var manager = game.StartGame();
        manager.Level = GameManager.MaxLevel;
        manager.Coins = GameManager.MaxCoins;
        // Level, coins and gathered coins all sit at their bounds, so both the level increment and
        // the coin sum would pass them; the advance has to leave level and coins where they are.
        manager.AccumulatedCoin = GameManager.MaxCoins;

        manager.AdvanceLevel();
        manager.Coins += int.MaxValue / 2;

        Assert.Equal((GameManager.MaxLevel, GameManager.MaxCoins), (manager.Level, manager.Coins));
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_when_newer_progress_replaces_it()
    {
        // Keeping the first 100 bytes gives a save that begins correctly and breaks off.
        var damaged = SaveSystem.Encode(new PlayerData(5, "1.0", 11, 3))[..100];
        File.WriteAllBytes(game.SavePath, damaged);

        StartAndQuit(m => m.Level = 2);

        Assert.Equal(damaged, File.ReadAllBytes(game.SavePath + ".damaged"));
        Assert.Equal(2, Saved()!._level);
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_never_written_over()
    {
        // A FIFO occupies the path, so a save appears to exist although its content cannot be
        // read.
        Fifo.Make(game.SavePath);

        var manager = StartAndQuit(m => m.Level = 2);

        // Still zero length: no save was written in its place. The progress made lives on only in
        // the manager.
        Assert.Equal(0, new FileInfo(game.SavePath).Length);
        Assert.Contains("Progress not saved: the save file that could not be read is kept as it is.", game.Lines);
        Assert.False(File.Exists(game.SavePath + ".damaged"));
        Assert.Equal(2, manager.Level);
    }

    [Fact]
    public void A_prize_saved_at_once_keeps_the_same_care_for_damaged_and_unreadable_saves()
    {
        var damaged = SaveSystem.Encode(new PlayerData(5, "1.0", 11, 3))[..100];
        File.WriteAllBytes(game.SavePath, damaged);
        game.StartGame();
        game.Steps(2);

        // Crediting saves immediately, so the checks below hold without a Quit.
        CoinPurse.Instance.Credit(CoinSource.Wheel, 40);

        Assert.Equal(damaged, File.ReadAllBytes(game.SavePath + ".damaged"));
        Assert.Equal(40, Saved()!._coins);

        using var unreadable = new GameFixture();
        Fifo.Make(unreadable.SavePath);
        unreadable.StartGame();
        unreadable.Steps(2);

        // Instance is read again here because it now has to give the purse of the second game,
        // whose log is checked below.
        CoinPurse.Instance.Credit(CoinSource.Wheel, 40);

        Assert.Equal(0, new FileInfo(unreadable.SavePath).Length);
        Assert.Contains("Progress not saved: the save file that could not be read is kept as it is.", unreadable.Lines);
    }

    [Fact]
    public void Progress_is_saved_when_the_preferences_hold_numbers_no_flush_could_write()
    {
        File.WriteAllBytes(game.SavePath, SaveSystem.Encode(new PlayerData(0, "1.0", 11, 0)));
        // Both numbers lie beyond the float range of about 3.4e38, so as floats they would be
        // infinite, which plain JSON cannot express.
        File.WriteAllText(Path.Combine(game.DataPath!, PreferenceStore.FileName), """{"floats":{"LastSavedGameState":3.5e38,"Volume":-3.5e38}}""");
        // The preferences are read when a world is created, so the file written just above needs a
        // restart to be seen.
        game.Restart();

        StartAndQuit(m => m.AdvanceLevel());

        Assert.Equal(12, Saved()!._level);
        Assert.DoesNotContain(game.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Progress_is_saved_while_the_preference_file_cannot_be_written()
    {
        File.WriteAllBytes(game.SavePath, SaveSystem.Encode(new PlayerData(0, "1.0", 11, 0)));
        // A directory bearing the preference file's name makes writing that file fail while the
        // save beside it stays writable.
        Directory.CreateDirectory(Path.Combine(game.DataPath!, PreferenceStore.FileName));
        game.Restart();

        StartAndQuit(m => m.AdvanceLevel());

        Assert.Equal(12, Saved()!._level);
    }

    /// <summary>
    /// Throws on its first entry and accepts the rest, like a disk that is full for a moment.
    /// </summary>
    private sealed class FailingOnceSink : ILogSink
    {
        private bool failed;

        public void Write(in LogEntry entry)
        {
            if (!failed)
            {
                failed = true;
                throw new IOException("No space left on device");
            }
        }
    }

    [Fact]
    public void A_log_write_failing_while_the_game_manager_starts_loses_no_progress()
    {
        File.WriteAllBytes(game.SavePath, SaveSystem.Encode(new PlayerData(0, "1.0", 11, 0)));
        // Added before the game starts, so the one failure falls on the first line logged during
        // start-up. Level 11 must still load and advance to 12.
        game.World.Log.AddSink(new FailingOnceSink());

        var manager = StartAndQuit(m => m.AdvanceLevel());

        Assert.Equal(12, manager.Level);
        Assert.Equal(12, Saved()!._level);
    }

    [Fact]
    public void A_failed_flush_to_disk_keeps_the_previous_save()
    {
        var previous = SaveSystem.Encode(new PlayerData(0, "1.0", 11, 0));
        File.WriteAllBytes(game.SavePath, previous);
        var manager = game.StartGame();
        manager.AdvanceLevel();

        // The fault applies to this thread until the scope is disposed, so Quit has to run inside
        // it.
        using (AtomicFile.FailOnThisThread(StorageFault.SyncFails))
        {
            game.World.Quit();
        }

        Assert.Equal(previous, File.ReadAllBytes(game.SavePath));
        Assert.Contains(game.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Could not save game state", StringComparison.Ordinal));
        // The failed attempt must also clear away its temporary file, leaving the earlier save
        // with level 11 as it was.
        Assert.Empty(Directory.GetFiles(game.DataPath!, "*.tmp"));
    }
}
