/*
 * Covers several small features around rewards: the reward meter and its callbacks, the ad
 * settings, a cool-down bar and the prompt that asks for a rating. Most tests build a bare world
 * with just the component they need. Effects that would leave the process are kept observable:
 * page openings are recorded in a list, log lines are captured, and preferences go to a temporary
 * folder that a second world can read again.
 */
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

public sealed class RewardsTests
{
    /// <summary>
    /// Stands in for the system's page opener: it notes the address and returns a fixed result, so
    /// a test can also play a failed opening.
    /// </summary>
    private sealed class RecordingOpener(bool succeeds) : IPageOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string address, Log log)
        {
            Opened.Add(address);
            return succeeds;
        }
    }

    [Fact]
    public void The_meter_fills_in_single_precision_and_truncates_its_percentage()
    {
        var reward = new Reward(RewardType.Default, 0, "meter") { percantageIncrease = 0.1f };
        Assert.False(reward.EligibleToGive());
        Assert.Equal(0, reward.GetPercantage());

        // Ten additions of 0.1 in single precision end slightly above 1, giving 100 percent. In
        // double precision the sum stays just below 1 and would truncate to 99.
        for (var i = 0; i < 10; i++)
        {
            reward.IncreasePercantage();
        }

        Assert.True(reward.EligibleToGive());
        Assert.Equal(100, reward.GetPercantage());
        reward.percantage = 0.999f;
        Assert.Equal(99, reward.GetPercantage());
        // The percentage is not capped at 100.
        reward.percantage = 1.5f;
        Assert.Equal(150, reward.GetPercantage());
    }

    [Theory]
    [InlineData(RewardType.Unique, "unique after")]
    [InlineData(RewardType.Default, "after")]
    public void Applying_runs_the_kinds_callbacks_in_order(RewardType type, string expected)
    {
        var calls = new List<string>();
        var reward = new Reward(type, 1, "r", () => calls.Add("unique"), () => calls.Add("after"));
        // A reward built without callbacks must apply without throwing.
        new Reward(type, 1, "silent").ApplyReward();

        reward.ApplyReward();

        Assert.Equal(expected, string.Join(' ', calls));
    }

    [Fact]
    public void Coin_rewards_and_rewarded_availability_outside_debug_are_not_implemented()
    {
        var after = false;
        var coins = new Reward(RewardType.Coins, 50, "coins", null, () => after = true);
        Assert.Throws<NotImplementedException>(coins.ApplyReward);
        // The exception comes before the follow-up callback, so a coin reward does not report
        // itself as applied.
        Assert.False(after);

        var world = new World();
        var ads = world.Spawn(new Entity("Ads")).Add(new AdManager { AndroidAppKey = "android-key" });
        Assert.Equal("android-key", ads.AppKey);
        Assert.Throws<NotImplementedException>(() => ads.RewardedAvailable);
        ads.isDebug = true;
        Assert.True(ads.RewardedAvailable);
    }

    [Fact]
    public void No_ads_is_kept_in_the_preferences_across_restarts_and_any_non_zero_value_counts()
    {
        var folder = Directory.CreateTempSubdirectory("orchard-ads").FullName;
        try
        {
            // A new world on the same folder plays the part of a restart. Nothing is stepped or
            // saved explicitly in between, so the setter itself has to get the value to disk.
            AdManager Start() => new World(new WorldOptions { DataPath = folder }).Spawn(new Entity("Ads")).Add(new AdManager());

            var first = Start();
            Assert.False(first.NoAds);
            first.NoAds = true;
            Assert.True(Start().NoAds);

            var third = Start();
            // The flag is stored as an integer, and 2 instead of 1 shows that the test is for
            // non-zero.
            third.World.Preferences.SetInt(AdManager.NoAdsKey, 2);
            Assert.True(third.NoAds);
            third.NoAds = false;
            Assert.False(Start().NoAds);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_cool_down_bar_empties_over_its_time_hides_soon_after_and_pauses_with_game_time()
    {
        var world = new World();
        var entity = new Entity("Bar");
        var slider = entity.Add(new Slider());
        entity.Add(new SliderCooldown { Cooldown = 1f });
        world.Spawn(entity);
        void Run(double seconds)
        {
            // The margin absorbs rounding in the sum, so 0.5 seconds is exactly 10 frames.
            for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
            {
                world.Step(0.05);
            }
        }

        Run(0.5);
        Assert.Equal(0.5f, slider.Value, 2);
        world.Clock.Scale = 0f;
        // Two seconds pass in real time, twice the cool-down, without the bar moving or hiding.
        Run(2);
        Assert.Equal(0.5f, slider.Value, 2);
        Assert.True(entity.ActiveSelf);

        world.Clock.Scale = 1f;
        Run(0.5);
        Assert.Equal(0f, slider.Value);
        // The bar reached zero after 1.0 second of game time. It is still visible 0.25 seconds
        // later and hidden by 0.35, which brackets the short delay before it hides.
        Run(0.25);
        Assert.True(entity.ActiveSelf);
        Run(0.1);
        Assert.False(entity.ActiveSelf);

        // Activating the entity again restarts the cool-down from full, so one frame of 0.05
        // leaves 0.95.
        entity.SetActive(true);
        Run(0.05);
        Assert.Equal(0.95f, slider.Value, 2);
    }

    /// <summary>
    /// An ampersand would add a query parameter, a space is not valid in an identifier, and a host
    /// with a path would change the page, so these three must open nothing.
    /// </summary>
    [Theory]
    [InlineData("com.orchard.fruitbasket", "play.google.com", "https://play.google.com/store/apps/details?id=com.orchard.fruitbasket")]
    [InlineData("com.orchard.fruit&x=1", "play.google.com", null)]
    [InlineData("com.orchard fruit", "play.google.com", null)]
    [InlineData("com.orchard.fruitbasket", "evil.example/x?", null)]
    public void The_rate_prompt_opens_the_store_page_only_for_a_plain_identifier_and_always_closes(string identifier, string host, string? expected)
    {
        var world = new World(new WorldOptions { App = new AppInfo("1.0", identifier) { StoreHost = host } });
        var log = new CapturingLogSink();
        world.Log.AddSink(log);
        var root = new Entity("Rate");
        var rate = root.Add(new RateUs { RateUsPanel = root.AddChild(new Entity("Prompt")) });
        var opener = new RecordingOpener(succeeds: false);
        rate.PageOpener = opener;
        world.Spawn(root);
        // The prompt is closed first, so finding it active after RateNow proves that the call
        // opened it.
        rate.closePanel();

        rate.RateNow();
        Assert.True(rate.RateUsPanel.ActiveSelf);
        rate.RateNowClick();

        Assert.False(rate.RateUsPanel.ActiveSelf);
        Assert.Equal(expected is null ? [] : [expected], opener.Opened);
        Assert.Equal("RateUs", log.Entries[0].Message);
        // A refused address adds a second log line after "RateUs". An opener that returns false
        // adds none here, and the prompt closes in both cases.
        Assert.Equal(expected is null ? 2 : 1, log.Entries.Count);
    }

    [Fact]
    public void The_store_host_setting_replaces_the_default_host()
    {
        var world = new World();
        // The preference is set before the component joins the world and takes the place of the
        // host from the app information.
        world.Preferences.SetString(RateUs.StoreHostKey, "store.example.org");
        var root = new Entity("Rate");
        var rate = root.Add(new RateUs { RateUsPanel = root.AddChild(new Entity("Prompt")) });
        var opener = new RecordingOpener(succeeds: true);
        rate.PageOpener = opener;
        world.Spawn(root);

        rate.RateNowClick();

        Assert.Equal(["https://store.example.org/store/apps/details?id=" + world.App.Identifier], opener.Opened);
    }

    [Fact]
    public void The_system_opener_reports_a_missing_program_as_a_log_line()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        // No program exists at this path, so starting it fails. That must come back as false with
        // one warning, not as an exception.
        var missing = Path.Combine(AppContext.BaseDirectory, "no-such-opener");

        Assert.False(new SystemPageOpener(missing).Open("https://play.google.com/store/apps/details?id=x", log));

        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
    }
}
