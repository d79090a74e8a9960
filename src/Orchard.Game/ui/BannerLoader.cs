using Brivel;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Fills the main menu's banner at start: from its cached copy when there is one, otherwise downloaded from the
/// address in the preference "BannerUrl" and cached. No address, or a failed download, leaves it hidden.
/// </summary>
public sealed class BannerLoader : Component
{
    public const string UrlKey = "BannerUrl";
    public const string CacheFolder = "/Banners/";
    public const string CacheName = "MainMenu";

    public RawImageView banner = null!;
    public ImageLoader loader = null!;

    private TextureData? placeholder;

    protected override void OnBegin()
    {
        placeholder = banner.Texture;
        StartRoutine(Fill());
    }

    // The cached copy when it shows, otherwise a download; the decoding of either runs off the frame thread.
    private IEnumerator<Wait> Fill()
    {
        if (CacheExists())
        {
            Task<bool>? cached = null;
            try
            {
                cached = loader.LoadCachedImage(banner, CacheFolder + CacheName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                World.Log.Warning($"Banner cache not read: {e.Message}");
            }

            while (cached is { IsCompleted: false })
            {
                yield return Wait.NextFrame;
            }

            if (cached is { Result: true })
            {
                yield break;
            }
        }

        var url = World.Preferences.GetString(UrlKey);
        if (url.Length > 0)
        {
            loader.DownloadImage(banner, url, true, CacheName, CacheFolder);
        }
    }

    // Shown from the frame its picture arrives; then there is nothing more to watch.
    protected override void OnFrame()
    {
        if (banner.Texture == placeholder)
        {
            return;
        }

        banner.Entity.SetActive(true);
        Enabled = false;
    }

    private bool CacheExists() =>
        World.CachePath is { } folder
        && DataFolder.ResolveInside(folder, CacheFolder + CacheName + ".png") is { } path
        && File.Exists(path);
}
