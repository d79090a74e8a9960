/*
 * Tests the manager that opens and closes interface panels by enum value, by text, in arrays and
 * after a delay. The fixture registers one inactive panel for each enum value except those a test
 * omits, and each panel's setup event appends its name to a list. Two views of the outcome follow:
 * Open tells which panels are active now, while Setups keeps the order in which setups ran,
 * repeats included. Warnings are read from the captured log.
 */
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class PanelTests
{
    private sealed class Fixture
    {
        public Fixture(params PanelNames[] omitted)
        {
            World = new World();
            World.Log.AddSink(Log);
            Root = new Entity("Interface");
            Manager = Root.Add<UIManager>();
            foreach (var name in Enum.GetValues<PanelNames>())
            {
                // An omitted name gets neither an entity nor a dictionary entry, which is how a
                // test provokes the missing key warning.
                if (Array.IndexOf(omitted, name) >= 0)
                {
                    continue;
                }

                var panel = Root.AddChild(new Entity(name.ToString()));
                // Panels start inactive, so whatever Open reports was opened by the test.
                panel.SetActive(false);
                var setup = new UIPanelSetupEvent();
                setup.AddListener(() => Setups.Add(name));
                Manager.UIPanelsDictionary.Add(name, new UIPanelAndSetup(panel, setup));
            }

            World.Spawn(Root);
            World.Step(1 / 60.0);
        }

        public World World { get; }

        public CapturingLogSink Log { get; } = new();

        public Entity Root { get; }

        public UIManager Manager { get; }

        public List<PanelNames> Setups { get; } = [];

        /// <summary>
        /// The result follows the dictionary, which is filled in enum order, not the order of
        /// opening. InGame therefore comes before WinPanel even when WinPanel was opened first; use
        /// Setups to check order.
        /// </summary>
        public PanelNames[] Open()
        {
            var open = new List<PanelNames>();
            foreach (var (name, entry) in Manager.UIPanelsDictionary)
            {
                if (entry.UIPanel.ActiveSelf)
                {
                    open.Add(name);
                }
            }

            return [.. open];
        }

        public void StepRealSeconds(double seconds, double frame = 1 / 60.0)
        {
            // The small margin keeps rounding in the running sum from adding a frame: 1.9 seconds
            // at 1/60 is 114 frames. A length that is no whole number of frames is rounded up, so
            // 2.5 seconds at 1/3 takes 8.
            for (var t = 0.0; t < seconds - 1e-9; t += frame)
            {
                World.Step(frame);
            }
        }
    }

    [Fact]
    public void Missing_entry_warns_and_closes_nothing_even_when_closing_others()
    {
        var f = new Fixture(PanelNames.WinPanel);
        f.Manager.OpenPanel(PanelNames.MainMenu);

        // The key is looked up before anything is closed, so a missing panel leaves MainMenu open
        // despite the request to close others.
        f.Manager.OpenPanel(PanelNames.WinPanel, true);

        Assert.Equal([PanelNames.MainMenu], f.Open());
        Assert.Contains(f.Log.Entries, e => e is { Level: LogLevel.Warning, Message: "No value for key: WinPanel exists" });
        f.Manager.ClosePanel(PanelNames.WinPanel);
        // The single entry is the warning from opening; closing a missing panel by enum value adds
        // none.
        Assert.Single(f.Log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reopening_an_open_panel_keeps_it_open_and_runs_its_setup_again(bool closeOthers)
    {
        var f = new Fixture();
        f.Manager.OpenPanel(PanelNames.MainMenu);
        f.Manager.OpenPanel(PanelNames.InGame);

        f.Manager.OpenPanel(PanelNames.InGame, closeOthers);

        Assert.Equal(closeOthers ? [PanelNames.InGame] : [PanelNames.MainMenu, PanelNames.InGame], f.Open());
        // InGame appears twice because setup runs on each request, whether or not the panel was
        // already open.
        Assert.Equal([PanelNames.MainMenu, PanelNames.InGame, PanelNames.InGame], f.Setups);
    }

    [Fact]
    public void Array_opening_closes_once_and_opens_in_order()
    {
        var f = new Fixture(PanelNames.FailPanel);
        f.Manager.OpenPanel(PanelNames.MainMenu);

        // The missing FailPanel in the middle is warned about and skipped, and InGame after it
        // still opens.
        f.Manager.OpenPanel([PanelNames.WinPanel, PanelNames.FailPanel, PanelNames.InGame], false);
        Assert.Equal([PanelNames.MainMenu, PanelNames.InGame, PanelNames.WinPanel], f.Open());
        Assert.Equal([PanelNames.MainMenu, PanelNames.WinPanel, PanelNames.InGame], f.Setups);
        Assert.Contains("No value for key: FailPanel exists", f.Log.Messages);

        // With nothing to open, the request to close others still applies and leaves no panel
        // open.
        f.Manager.OpenPanel([], true);
        Assert.Empty(f.Open());
    }

    [Fact]
    public void Delayed_opening_counts_real_time_while_game_time_is_frozen()
    {
        var f = new Fixture();
        // Game time stands still from here, so a delay counted in game time would never run out.
        f.World.Clock.Scale = 0f;

        f.Manager.OpenPanel(PanelNames.WinPanel, true, 2.0f);
        f.StepRealSeconds(1.9);
        Assert.Empty(f.Open());

        // Brings the total to 2.1 seconds, just past the 2.0 second delay.
        f.StepRealSeconds(0.2);
        Assert.Equal([PanelNames.WinPanel], f.Open());
        Assert.Equal([PanelNames.WinPanel], f.Setups);
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 3.0)] // both fall due within one long frame: still in due order
    public void Delayed_openings_fire_in_due_order_and_the_later_decides(double frame)
    {
        var f = new Fixture();

        // The later panel is requested first, so firing in request order would fail. Both close
        // the others, which leaves the one that fires last, FailPanel, as the open one.
        f.Manager.OpenPanel(PanelNames.FailPanel, true, 2.0f);
        f.Manager.OpenPanel(PanelNames.WinPanel, true, 1.9f);
        f.StepRealSeconds(2.5, frame);

        Assert.Equal([PanelNames.WinPanel, PanelNames.FailPanel], f.Setups);
        Assert.Equal([PanelNames.FailPanel], f.Open());
    }

    /// <summary>
    /// Enum parsing in .NET accepts numbers and surrounding spaces, so "1" and " InGame" show that
    /// a stricter match is needed. Opening and closing word their warnings differently.
    /// </summary>
    [Theory]
    [InlineData("InGame", true, null)]
    [InlineData("ingame", true, "Did not find panel: ingame")]
    [InlineData("1", true, "Did not find panel: 1")]
    [InlineData(" InGame", true, "Did not find panel:  InGame")]
    [InlineData("MainMenu", false, null)]
    [InlineData("mainmenu", false, "No enum for string: mainmenu")]
    public void String_names_match_exactly(string text, bool open, string? warning)
    {
        var f = new Fixture();
        f.Manager.OpenPanel(PanelNames.MainMenu);

        if (open)
        {
            f.Manager.OpenPanel(text);
        }
        else
        {
            f.Manager.ClosePanel(text);
        }

        // A rejected name changes nothing, so MainMenu stays open in both warning cases.
        var expected = (open, warning) switch
        {
            (true, null) => new[] { PanelNames.MainMenu, PanelNames.InGame },
            (false, null) => [],
            _ => [PanelNames.MainMenu],
        };
        Assert.Equal(expected, f.Open());
        Assert.Equal(warning is null ? [] : [warning], f.Log.Messages);
    }

    [Fact]
    public void Closing_runs_no_setup()
    {
        var f = new Fixture();
        f.Manager.OpenPanel(PanelNames.InGame);
        f.Manager.OpenPanel(PanelNames.MainMenu, true);
        f.Manager.ClosePanel(PanelNames.MainMenu);

        // Both panels were closed along the way, one by the request to close others and one
        // directly, yet the list holds just the two openings.
        Assert.Equal([PanelNames.InGame, PanelNames.MainMenu], f.Setups);
        Assert.Empty(f.Open());
    }
}
