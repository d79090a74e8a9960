/*
 * Plays the real game on a temporary data folder and checks what scene loads, level results and
 * button clicks do to the panels, the game state and the analytics file. Play brings the game to
 * its main scene; a test then acts through the manager singletons, steps frames so that loads can
 * finish, and reads the file back. Describe turns a JSON record into one short line, so that a
 * whole sequence can be compared in order.
 */
using System.Text.Json;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class EventHubTests
{
    /// <summary>
    /// Asserts the scene after three frames, so a start that takes longer fails here and not in a
    /// later, less telling check.
    /// </summary>
    private static GameManager Play(GameFixture game)
    {
        var manager = game.StartGame();
        game.Steps(3);
        Assert.True(manager.IsScene(SceneName.GameScene));
        return manager;
    }

    private static string[] OpenPanels()
    {
        var open = new List<string>();
        foreach (var (name, entry) in UIManager.Instance.UIPanelsDictionary)
        {
            if (entry.UIPanel.ActiveSelf)
            {
                open.Add(name.ToString());
            }
        }

        return [.. open];
    }

    private static List<JsonElement> ReadAnalytics(GameFixture game)
    {
        var lines = File.ReadAllLines(Path.Combine(game.DataPath!, JsonlAnalyticsSink.FileName));
        // Clone gives the element its own data, so it can be read without holding on to the
        // document it was parsed from.
        return [.. lines.Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    /// <summary>
    /// Absent members become empty text, and the double spaces they leave are closed up: without a
    /// status, "app-events app-event  LevelStarted: level=0" loses its second space. A record that
    /// has parameters but no "level" makes GetProperty throw.
    /// </summary>
    private static string Describe(JsonElement e)
    {
        string? Text(string key) => e.TryGetProperty(key, out var v) ? v.GetString() : null;
        var level = e.TryGetProperty("parameters", out var p) ? " level=" + p.GetProperty("level").GetInt32() : "";
        return $"{Text("service")} {Text("type")} {Text("status")} {Text("name")}{level}".Replace("  ", " ", StringComparison.Ordinal).Trim();
    }

    [Fact]
    public void Game_scene_load_opens_the_main_menu_reports_a_start_and_plays()
    {
        using var game = new GameFixture();
        var manager = Play(game);

        Assert.Equal(["MainMenu"], OpenPanels());
        Assert.True(manager.IsGameState(GameState.Playing));
        Assert.Equal(
            ["app-events activation", "progression progression start Level000", "app-events app-event LevelStarted: level=0"],
            ReadAnalytics(game).Select(Describe));
    }

    [Fact]
    public void Start_up_scene_load_only_logs()
    {
        using var game = new GameFixture();
        var manager = Play(game);
        // Panel and state are first moved away from the MainMenu and Playing that a game scene
        // load leaves, so any reaction to the start-up scene would show.
        UIManager.Instance.OpenPanel(PanelNames.InGame, true);
        manager.SetGameState(GameState.Paused);
        var reported = ReadAnalytics(game).Count;

        EventCenter.Instance.OnSceneLoaded(SceneName._preload);

        Assert.Equal("[EventCenter] OnSceneLoaded - _preload", game.Lines.Last());
        Assert.Equal(["InGame"], OpenPanels());
        Assert.True(manager.IsGameState(GameState.Paused));
        Assert.Equal(reported, ReadAnalytics(game).Count);
    }

    [Fact]
    public void Advance_and_retry_report_the_level_played_then_the_next_start()
    {
        using var game = new GameFixture();
        var manager = Play(game);

        manager.Level = 9;
        EventCenter.Instance.OnLevelAdvanced();
        // The frames let the start of level 10 be reported before Level is overwritten with 5.
        game.Steps(3);
        manager.Level = 5;
        EventCenter.Instance.OnLevelFailed();
        game.Steps(3);

        // Skip(3) passes over the activation and the two start records of level 0. Advancing from
        // 9 completes 9 and starts 10, while failing at 5 starts 5 again.
        Assert.Equal(
            [
                "progression progression complete Level009",
                "app-events app-event LevelCompleted: level=9",
                "progression progression start Level010",
                "app-events app-event LevelStarted: level=10",
                "progression progression fail Level005",
                "app-events app-event LevelFailed: level=5",
                "progression progression start Level005",
                "app-events app-event LevelStarted: level=5",
            ],
            ReadAnalytics(game).Skip(3).Select(Describe));
        Assert.Contains("[EventCenter] OnLevelAdvanced - 9", game.Lines);
        Assert.Equal(5, manager.Level);
    }

    [Fact]
    public void Analytics_lines_are_compact_with_their_members_in_order()
    {
        using var game = new GameFixture();
        Play(game);

        var lines = File.ReadAllLines(Path.Combine(game.DataPath!, JsonlAnalyticsSink.FileName));

        // Index 0 is the activation. The time is the fixture's standing clock, and members without
        // a value are left out: the second line has no status, the first no parameters.
        Assert.Equal("""{"time":"2024-05-01T12:00:00.000Z","service":"progression","type":"progression","status":"start","name":"Level000"}""", lines[1]);
        Assert.Equal("""{"time":"2024-05-01T12:00:00.000Z","service":"app-events","type":"app-event","name":"LevelStarted:","parameters":{"level":0}}""", lines[2]);
    }

    /// <summary>
    /// Longer numbers stay whole, as 1000 shows. For -5 two zeros go in front of the sign, where
    /// padding the text to three characters would give "0-5".
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(9, "009")]
    [InlineData(10, "010")]
    [InlineData(42, "042")]
    [InlineData(99, "099")]
    [InlineData(100, "100")]
    [InlineData(1000, "1000")]
    [InlineData(-5, "00-5")]
    public void Format_level_pads_to_three_digits(int level, string expected) =>
        Assert.Equal(expected, ProgressionAnalyticsManager.FormatLevel(level));

    [Fact]
    public void Button_event_is_a_design_event()
    {
        using var game = new GameFixture();
        Play(game);

        ProgressionAnalyticsManager.Instance.ButtonEvent("Shop");

        Assert.Equal("progression design Button:Shop", Describe(ReadAnalytics(game).Last()));
    }

    [Theory]
    [InlineData(PanelNames.WinPanel, 1)]
    [InlineData(PanelNames.FailPanel, 0)]
    public void Result_button_acts_once_per_opening(PanelNames panel, int levelAfter)
    {
        using var game = new GameFixture();
        var manager = Play(game);
        UIManager.Instance.OpenPanel(panel, true);
        var button = UIManager.Instance.UIPanelsDictionary[panel].UIPanel.FindInDescendants<Button>()!;

        // No frame passes between the clicks, so the second reaches the button before any scene
        // load could replace the panel. A win must raise the level from 0 to 1, not 2, and a fail
        // must leave it at 0 with one fail record.
        button.Click();
        button.Click();
        game.Steps(3);

        Assert.Equal(levelAfter, manager.Level);
        Assert.Single(ReadAnalytics(game), e => Describe(e).StartsWith("progression progression " + (levelAfter == 1 ? "complete" : "fail"), StringComparison.Ordinal));

        // Opening the panel again has to arm the same button once more, or a later result could
        // not be answered.
        UIManager.Instance.OpenPanel(panel, true);
        Assert.True(button.Interactable);
    }
}
