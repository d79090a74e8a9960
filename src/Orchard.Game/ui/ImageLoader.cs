using Orchard.Runtime;

namespace Brivel;

/// <summary>
/// Fills raw-image widgets with pictures downloaded from the web, optionally keeping a PNG copy in the data
/// folder, or read back from such a copy. Cache paths are the data folder plus the given text plus ".png",
/// and must stay inside the data folder.
/// </summary>
public sealed class ImageLoader : Component
{
    private const string CacheExtension = ".png";

    public static ImageLoader? Instance { get; private set; }

    /// <summary>Bounds on every download and cached file.</summary>
    public ImageLimits limits = ImageLimits.Default;

    /// <summary>
    /// Shows the cached picture at data folder + <paramref name="persistentImagePath"/> + ".png" at once.
    /// A missing or unreadable file raises the file system's error; the widget then keeps its picture.
    /// </summary>
    public void LoadCachedImage(RawImageView imageToLoadInto, string persistentImagePath)
    {
        var path = CachePath(persistentImagePath + CacheExtension);
        if (path is null)
        {
            return;
        }

        var length = new FileInfo(path).Length;
        if (length > limits.MaxBytes)
        {
            World.Log.Warning($"Cached image {path} is {length} bytes, over the limit of {limits.MaxBytes}; not shown.");
            return;
        }

        var bytes = File.ReadAllBytes(path);
        TextureData texture;
        try
        {
            texture = ImageCodec.Decode(bytes, limits);
        }
        catch (InvalidDataException e)
        {
            World.Log.Warning($"Cached image {path} not shown: {e.Message}");
            return;
        }

        imageToLoadInto.Texture = texture;
    }

    /// <summary>
    /// Starts downloading <paramref name="imageURL"/> into <paramref name="imageToLoadInto"/> and returns at once.
    /// With <paramref name="saveLocally"/> the picture is also written as PNG to data folder +
    /// <paramref name="persistentFolderPath"/> + <paramref name="imageName"/> + ".png" (the folder text carries its own separators).
    /// </summary>
    public void DownloadImage(RawImageView imageToLoadInto, string imageURL, bool saveLocally, string imageName, string persistentFolderPath) =>
        StartRoutine(Download(imageToLoadInto, imageURL, saveLocally, imageName, persistentFolderPath));

    protected override void OnCreate()
    {
        if (Instance is { IsDestroyed: false } registered && registered != this && registered.World == World)
        {
            Entity.Destroy();
            return;
        }

        Instance = this;
    }

    private IEnumerator<Wait> Download(RawImageView imageToLoadInto, string imageURL, bool saveLocally, string imageName, string persistentFolderPath)
    {
        // Disposed with the routine, so a loader that goes away cancels its downloads.
        using var request = ImageRequest.Get(imageURL, limits);
        while (!request.IsDone)
        {
            yield return Wait.NextFrame;
        }

        if (request.Error is { } error)
        {
            World.Log.Info(error);
            yield break;
        }

        var downloadedTexture = request.Texture!;
        imageToLoadInto.Texture = downloadedTexture;
        if (!saveLocally)
        {
            yield break;
        }

        var path = CachePath(persistentFolderPath + imageName + CacheExtension);
        if (path is null)
        {
            yield break;
        }

        // Re-encoded from the decoded picture, not the downloaded bytes; written atomically, the later write wins.
        AtomicFile.WriteAllBytes(path, ImageCodec.EncodePng(downloadedTexture));
    }

    // The full path for a cache name, or null (with a log line) when there is no data folder or the name leaves it.
    private string? CachePath(string relative)
    {
        if (World.DataPath is not { } folder)
        {
            World.Log.Warning($"No persistent data folder: image \"{relative}\" is not cached.");
            return null;
        }

        var path = DataFolder.ResolveInside(folder, relative);
        if (path is null)
        {
            World.Log.Warning($"Refused image path \"{relative}\": it leaves the data folder.");
        }

        return path;
    }
}
