/*
 * Drives the game manager through a GameFixture, which supplies a world, a data folder and a
 * captured log. StartGame hands back the manager while the start-up scene is still current; two
 * steps later the game scene has been loaded, so tests that need it step first. Scene loads take
 * effect over steps, while counters, time scale and settings answer at once. Tests of persistence
 * go through Quit or Restart and then start again, so that values have to come back from disk.
 */
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class GameManagerTests
{
    [Fact]
    public void A_fresh_install_starts_at_zero_with_default_settings()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();

        Assert.Equal((0, 0, 0), (manager.Level, manager.Score, manager.Coins));
        Assert.Equal("1.0", manager.Version);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Save file not found", StringComparison.Ordinal));
        Assert.Equal("RandomDude", manager.PlayerName);
        Assert.Equal(-1f, manager.LastSavedGameState);

        // Paused by hand first, so finding it cleared after one step shows that the sound setting
        // is applied to the audio.
        game.World.Audio.Paused = true;
        game.Steps(1);

        // The fallback of -1 tells a default that was really stored from a missing key.
        Assert.Equal(1, game.World.Preferences.GetInt("SoundOn", -1));
        Assert.False(game.World.Audio.Paused);
        Assert.True(manager.VibrationOn);
        // A second store reads the file itself, which proves the default reached the disk without
        // a quit.
        Assert.Equal(1, new PreferenceStore(Path.Combine(game.DataPath!, PreferenceStore.FileName), new Log()).GetInt("VibrationOn", -1));
    }

    [Fact]
    public void Sound_off_pauses_audio_and_is_kept_in_the_preference_file()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();

        manager.SoundOn = false;

        Assert.True(game.World.Audio.Paused);
        Assert.False(manager.SoundOn);
        // The restart drops the running world, so the 0 read next comes from the preference file.
        game.Restart();
        Assert.Equal(0, game.World.Preferences.GetInt("SoundOn", -1));
    }

    [Fact]
    public void Counters_refuse_negative_values_and_version_refuses_the_empty_text()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        manager.Score = 4;
        manager.Coins = 5;
        manager.Level = 6;
        manager.AccumulatedCoin = 7;

        // Refused values are ignored, not clamped: a score of 4 stays 4 and does not fall to 0.
        manager.Score = -1;
        manager.Coins = -1;
        manager.Level = -1;
        manager.AccumulatedCoin = -1;
        manager.Version = "";

        Assert.Equal((4, 5, 6, 7, "1.0"), (manager.Score, manager.Coins, manager.Level, manager.AccumulatedCoin, manager.Version));
        // Null is accepted, unlike the empty text, so code that reads the version must allow for
        // it.
        manager.Version = null;
        Assert.Null(manager.Version);
    }

    [Fact]
    public void Advancing_adds_the_gathered_coins_and_logs_reload_before_advance()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        // Reaches the game scene first, because the unload line checked below must name that
        // scene.
        game.Steps(3);
        manager.Level = 3;
        manager.Coins = 10;
        manager.AccumulatedCoin = 7;

        manager.AdvanceLevel();

        // Level 3 becomes 4, the 7 gathered coins join the 10 held to make 17, and the gathered
        // count is cleared.
        Assert.Equal((4, 17, 0), (manager.Level, manager.Coins, manager.AccumulatedCoin));
        var lines = game.Lines.ToList();
        // The reload line already carries the new level. No step runs after AdvanceLevel, so the
        // unload is reported within the call itself, between the reload line and the advance line.
        var reload = lines.IndexOf("Reload Level 4");
        Assert.True(reload >= 0);
        Assert.Equal("Advancing to Level: 4", lines[reload + 2]);
        Assert.Equal("[EventCenter] OnSceneUnloaded - Game Scene", lines[reload + 1]);
    }

    [Fact]
    public void Decreasing_stops_at_level_zero()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        manager.Level = 1;

        manager.DecreaseLevel();
        // The second call finds level 0 and leaves it there, but still writes its log line.
        manager.DecreaseLevel();

        Assert.Equal(0, manager.Level);
        Assert.Equal(["Decreasing Level to: 0", "Decreasing Level to: 0"], game.Lines.Where(l => l.StartsWith("Decreasing", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(GameState.None, 0.5f)]
    [InlineData(GameState.MainMenu, 1f)]
    [InlineData(GameState.Paused, 0f)]
    [InlineData(GameState.Playing, 1f)]
    public void Game_states_set_the_time_scale(GameState state, float scale)
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        // Starts from a scale no listed state sets, so the None row shows that this state leaves
        // the scale alone and the MainMenu and Playing rows show a real change to 1.
        game.World.Clock.Scale = 0.5f;

        manager.SetGameState(state);

        Assert.Equal(scale, game.World.Clock.Scale);
        Assert.True(manager.IsGameState(state));
        Assert.Equal("Setting GameState " + state, game.Lines.Last());
    }

    [Fact]
    public void Starting_loads_the_game_scene_and_reports_leaving_and_arriving()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();

        // Only what the load itself reports: the start-up scene's own creation lines are not part of it.
        game.LogSink.Entries.Clear();
        // The load spans two steps: after the first the flag is up and the old scene is still
        // current, after the second the new scene is in place and the flag is down.
        game.Steps(1);
        Assert.True(manager.loadingScene);
        Assert.True(manager.IsScene(SceneName._preload));
        game.Steps(1);

        Assert.True(manager.IsScene(SceneName.GameScene));
        Assert.Equal(1, manager.currentSceneId);
        Assert.False(manager.loadingScene);
        Assert.True(manager.IsGameState(GameState.Playing));
        Assert.Equal(
            ["[EventCenter] OnSceneUnloaded - _preload", "[EventCenter] OnSceneLoaded - Game Scene", "Setting Up Main Menu Scene Canvas", "Setting GameState Playing"],
            game.Lines);
    }

    [Fact]
    public void Two_reloads_in_one_frame_load_once()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        game.Steps(2);
        var before = game.Lines.Count();

        manager.ReloadLevel();
        manager.ReloadLevel();
        game.Steps(3);

        var after = game.Lines.Skip(before).ToList();
        Assert.Single(after, "[EventCenter] OnSceneUnloaded - Game Scene");
        Assert.Single(after, "[EventCenter] OnSceneLoaded - Game Scene");
        // Both requests are logged, yet they lead to a single unload and a single load.
        Assert.Equal(2, after.Count(l => l == "Reload Level 0"));
    }

    [Fact]
    public void Loading_by_id_finds_the_scene_or_only_warns()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        game.Steps(2);
        var before = game.Lines.Count();

        manager.LoadSceneAsyncByID(7);
        game.Steps(2);
        // Compares all entries added since the count was taken, so a stray scene load or a second
        // message would also fail here.
        Assert.Equal([new LogEntry(LogLevel.Warning, "Cannot find scene by that id")], game.LogSink.Entries.Skip(before));

        manager.LoadSceneAsyncByID(0);
        game.Steps(2);
        Assert.True(manager.IsScene(SceneName._preload));
        Assert.Equal(0, manager.currentSceneId);
    }

    [Fact]
    public void Loading_the_start_up_scene_again_keeps_the_first_managers_and_their_counters()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        game.Steps(2);
        manager.Level = 5;
        var hub = EventCenter.Instance;

        // _preload again: its copies of the long-lived components meet the kept originals.
        manager.LoadSceneAsync(SceneName._preload);
        game.Steps(4);

        Assert.Same(manager, GameManager.Instance);
        Assert.Same(hub, EventCenter.Instance);
        Assert.True(manager.IsActive);
        Assert.Equal(5, manager.Level);
        Assert.True(manager.IsScene(SceneName._preload));
        var managers = new List<GameManager>();
        // FindAll returns how many it found; one means the copy brought by the reloaded scene did
        // not survive beside the original.
        Assert.Equal(1, game.World.FindAll(managers));
        Assert.Single(game.Lines, "[EventCenter] OnSceneUnloaded - Game Scene");
        // The first start has already logged an unload of _preload, so the search begins at the
        // game scene's unload.
        Assert.DoesNotContain("[EventCenter] OnSceneUnloaded - _preload", game.Lines.SkipWhile(l => l != "[EventCenter] OnSceneUnloaded - Game Scene"));
    }

    [Fact]
    public void Progress_saved_on_quit_is_restored_on_the_next_start()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        game.Steps(2);
        (manager.Level, manager.Score, manager.Coins) = (8, 120, 33);

        game.World.Quit();
        game.Restart();
        var restored = game.StartGame();

        // A different manager instance rules out that the counters simply stayed in memory.
        Assert.NotSame(manager, restored);
        Assert.Equal((8, 120, 33), (restored.Level, restored.Score, restored.Coins));
        Assert.Contains("Loading Game State", game.Lines);
    }

    [Fact]
    public void A_file_from_another_writer_is_taken_and_its_negative_counters_refused()
    {
        using var game = new GameFixture();
        File.WriteAllBytes(game.SavePath, ForeignSaves.PlayerData(score: -3, version: "0.9", level: 6, coins: -8));

        var manager = game.StartGame();

        // Each negative counter is dropped by itself while the valid level 6 is kept. The file's
        // version "0.9" does not replace the running "1.0".
        Assert.Equal((0, 6, 0, "1.0"), (manager.Score, manager.Level, manager.Coins, manager.Version));
    }

    [Fact]
    public void A_damaged_save_starts_at_zero_with_a_warning_and_stays_until_the_next_save()
    {
        using var game = new GameFixture();
        File.WriteAllBytes(game.SavePath, [0, 1, 0, 0, 0, 9]);

        var manager = game.StartGame();

        Assert.Equal((0, 0, 0), (manager.Level, manager.Score, manager.Coins));
        Assert.Contains(game.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Save file ", StringComparison.Ordinal));
        // Starting alone must not touch the bad file.
        Assert.Equal([0, 1, 0, 0, 0, 9], File.ReadAllBytes(game.SavePath));
    }

    [Fact]
    public void A_save_holding_another_record_starts_at_zero_and_the_manager_says_so()
    {
        using var game = new GameFixture();
        var other = SaveSystem.Encode(new PlayerData(5, "1.0", 7, 9));
        var at = other.AsSpan().IndexOf("PlayerData"u8);
        // Offset 9 is the last letter of the name, so it becomes "PlayerDatb". The length is
        // unchanged and the rest still parses, which leaves the record's name as the one thing
        // wrong.
        other[at + 9] = (byte)'b';
        File.WriteAllBytes(game.SavePath, other);

        var manager = game.StartGame();

        Assert.Equal((0, 0, 0), (manager.Level, manager.Score, manager.Coins));
        Assert.Contains(game.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("No progress restored", StringComparison.Ordinal));
    }
}
