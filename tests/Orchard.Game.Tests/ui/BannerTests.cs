using Brivel;
using Orchard.Runtime;
using Orchard.Runtime.Tests;

namespace Orchard.Game.Tests;

public sealed class BannerTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly LocalHttpServer server = new();

    public void Dispose()
    {
        server.Dispose();
        game.Dispose();
    }

    private string CacheFile => Path.Combine(game.DataPath!, "Banners", BannerLoader.CacheName + ".png");

    private static TextureData Picture(byte shade) => new(3, 2, [.. Enumerable.Range(0, 24).Select(i => (byte)(shade + i))]);

    /// <summary>Starts the game and steps until the banner shows, or at most five seconds.</summary>
    private RawImageView Start()
    {
        game.StartGame();
        var banner = Banner();
        StepUntil(() => banner.Entity.ActiveSelf);
        return banner;
    }

    private static RawImageView Banner() =>
        UIManager.Instance.UIPanelsDictionary[PanelNames.MainMenu].UIPanel.FindDescendant("Banner")!.Get<RawImageView>()!;

    // The download and the cache write finish off the frame thread, so a test waits for them in real time.
    private void StepUntil(Func<bool> done, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < deadline)
        {
            game.Steps(1);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_cached_copy_shows_at_once_without_downloading()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CacheFile)!);
        File.WriteAllBytes(CacheFile, ImageCodec.EncodePng(Picture(40)));
        var asked = false;
        server.Route("/banner.png", (_, _) =>
        {
            asked = true;
            return Task.CompletedTask;
        });
        game.World.Preferences.SetString(BannerLoader.UrlKey, server.Url("/banner.png"));

        var banner = Start();

        Assert.True(banner.Entity.ActiveSelf);
        Assert.Equal(Picture(40).Pixels, banner.Texture!.Pixels);
        Assert.False(asked);
    }

    [Fact]
    public void Without_a_cache_the_banner_is_downloaded_shown_and_cached()
    {
        server.Serve("/banner.png", ImageCodec.EncodePng(Picture(90)));
        game.World.Preferences.SetString(BannerLoader.UrlKey, server.Url("/banner.png"));

        var banner = Start();
        StepUntil(() => File.Exists(CacheFile));

        Assert.True(banner.Entity.ActiveSelf);
        Assert.Equal(Picture(90).Pixels, banner.Texture!.Pixels);
        Assert.Equal(Picture(90).Pixels, ImageCodec.Decode(File.ReadAllBytes(CacheFile)).Pixels);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("/missing.png")]
    public void No_address_or_a_failed_download_keeps_it_hidden(string? path)
    {
        if (path is not null)
        {
            game.World.Preferences.SetString(BannerLoader.UrlKey, server.Url(path));
        }

        game.StartGame();
        var banner = Banner();
        var world = game.World;
        var filling = world.FindFirst<BannerLoader>()!;
        var loader = world.FindFirst<ImageLoader>()!;

        // The first frame starts the banner loader, which looks for its copy and asks for the picture; the request is
        // over once neither it nor the image loader has anything left running. A picture that came would show a
        // frame later.
        game.Steps(1);
        bool Finished() => world.Routines.CountOf(filling) == 0 && world.Routines.CountOf(loader) == 0;
        StepUntil(Finished);
        game.Steps(1);

        Assert.True(Finished(), "The request did not finish.");
        Assert.False(banner.Entity.ActiveSelf);
        Assert.False(File.Exists(CacheFile));
    }
}
