using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>
/// The banner a season opens with, the season named beside the level on the title, the pill and the win card, and
/// the pointer to what is out of sight tinted to stand out from the season's ground.
/// </summary>
public sealed class SeasonHudTests
{
    private static SeasonBanner Banner(LevelKit kit) => kit.Panels.Entity.FindInDescendants<SeasonBanner>(includeInactive: true)!;

    [Fact]
    public void A_seasons_first_level_opens_with_its_banner_which_stays_a_moment_then_fades_in_real_time()
    {
        using var kit = new LevelKit(20, seed: 1);
        var banner = Banner(kit);

        Assert.Equal(new Season(SeasonName.Autumn, 1), banner.Showing);
        Assert.True(banner.Entity.ActiveInHierarchy);
        Assert.Equal("Autumn", banner.title.Text);
        Assert.Equal("Year 1 \u00b7 Levels 21\u201330", banner.subtitle.Text);

        // Left alone on the title, it stands in full for a moment, then fades, game time stopped or not.
        kit.World.Clock.Scale = 0f;
        kit.Step((int)((SeasonBanner.HoldUntil - 0.2f) * 60f));
        Assert.Equal(1f, banner.title.Color.A);
        kit.StepUntil(() => banner.Showing is null, maxSeconds: SeasonBanner.OutUntil - SeasonBanner.HoldUntil + 0.3);
        Assert.False(banner.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void Play_beginning_sends_the_banner_away_at_once_so_it_never_hides_the_character()
    {
        using var kit = new LevelKit(30, seed: 1);
        var banner = Banner(kit);
        kit.Step(40);
        Assert.Equal(1f, banner.title.Color.A);

        kit.TapEmptySpot();
        kit.StepUntil(() => banner.Showing is null, maxSeconds: SeasonBanner.OutUntil - SeasonBanner.HoldUntil + 0.1);
        Assert.False(banner.Entity.ActiveInHierarchy);
        Assert.True(kit.Player.controlsEnabled);
    }

    [Fact]
    public void A_retried_first_level_and_the_seasons_later_levels_open_without_it()
    {
        using var kit = new LevelKit(40, seed: 1);
        var banner = Banner(kit);
        Assert.Equal(new Season(SeasonName.Spring, 2), banner.Showing);
        kit.Step(60 * 4);

        GameManager.Instance.ReloadLevel();
        kit.Step(3);
        Assert.Null(banner.Showing);

        GameManager.Instance.AdvanceLevel();
        kit.Step(3);
        Assert.Equal(41, GameManager.Instance.Level);
        Assert.Null(banner.Showing);
    }

    [Theory]
    [InlineData(0, "Spring \u00b7 Level 1", "Spring", "Level 1", "Spring \u00b7 Year 1")]
    [InlineData(22, "Autumn \u00b7 Level 23", "Autumn", "Level 23", "Autumn \u00b7 Year 1")]
    [InlineData(39, "Winter \u00b7 Level 40", "Winter", "Level 40", "Winter \u00b7 Year 1")]
    [InlineData(45, "Spring \u00b7 Level 46", "Spring", "Level 46", "Spring \u00b7 Year 2")]
    public void The_title_the_seasons_page_the_pill_and_the_win_card_name_the_season(int level, string titled, string season, string pill, string paged)
    {
        using var kit = new LevelKit(level, seed: 1);
        kit.Step();
        string TextOf(PanelNames panel, string path) => kit.Panels.UIPanelsDictionary[panel].UIPanel.FindDescendant(path)!.Get<TextLabel>()!.Text;

        Assert.Equal(titled, TextOf(PanelNames.MainMenu, "Level"));

        // The season's page wears the sign and colour its banner greets the season with.
        var page = kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonPageName)!;
        kit.Tap(kit.Panels.Entity.FindDescendant(ProgressBuilder.SeasonButtonName)!.Get<Widget>()!);
        var shown = page.Get<SeasonPage>()!;
        var name = Season.OfLevel(level).Name;
        Assert.Equal(paged, shown.title.Text);
        Assert.Equal(Banner(kit).signs[(int)name].Name, shown.sign.Picture!.Name);
        Assert.Equal(SeasonLook.For(name).Accent, shown.sign.Color);
        kit.Tap(page.FindDescendant(ExtrasBuilder.CloseName)!.Get<Widget>()!);

        kit.TapEmptySpot();
        Assert.Equal(season, TextOf(PanelNames.InGame, "Season"));
        Assert.Equal(pill, TextOf(PanelNames.InGame, "Level"));

        // The two-line pill sits clear of the objective card beside it.
        RectF RectOf(string path) => kit.Panels.UIPanelsDictionary[PanelNames.InGame].UIPanel.FindDescendant(path)!.Get<Widget>()!.ScreenRect;
        Assert.True(RectOf("LevelPill").Max.X <= RectOf("Objective").X, "the level pill runs under the objective card");
        kit.Panels.OpenPanel(PanelNames.WinPanel);
        kit.Step();
        Assert.Equal(titled, TextOf(PanelNames.WinPanel, "Level"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(35)]
    public void The_pointer_to_what_is_out_of_sight_takes_the_seasons_marker_tint(int level)
    {
        using var kit = new LevelKit(level, seed: 1);
        kit.TapEmptySpot();
        var pointer = kit.Panels.UIPanelsDictionary[PanelNames.InGame].UIPanel.FindDescendant("OffScreenPointer")!.Get<ImageView>()!;

        // Far across the field from the asked fruit, which is then out of sight.
        var fruit = kit.FruitOf(kit.Manager.GetCurrentObjective()).Entity.Position;
        kit.Player.Teleport(Vector3.Normalize(fruit with { Y = 0f }) * -7f);
        kit.Step(3);

        Assert.True(pointer.Enabled);
        Assert.Equal(InterfaceKit.Cream * SeasonLook.For(Season.OfLevel(level)).Marker, pointer.Color);
    }
}
