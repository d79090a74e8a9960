using Orchard.Runtime;

namespace Brivel;

/// <summary>
/// Fills raw-image widgets with pictures downloaded from the web, optionally keeping a PNG copy in the folder of
/// cached pictures (the data folder unless the host gives another), or read back from such a copy. Cache paths are
/// that folder plus the given text plus ".png", and must stay inside it. Decoding, encoding and file writes run off the frame thread; the
/// routines only look each frame whether they are done, so no picture, however large, stalls a frame.
/// </summary>
public sealed class ImageLoader : Component
{
    private const string CacheExtension = ".png";

    public static ImageLoader? Instance => Services.OfCurrentWorld<ImageLoader>();

    /// <summary>Bounds on every download and cached file.</summary>
    public ImageLimits limits = ImageLimits.Default;

    /// <summary>
    /// Shows the cached picture at data folder + <paramref name="persistentImagePath"/> + ".png" as soon as it is
    /// decoded, a frame or a few later. A missing file raises the file system's error at once; a file that cannot
    /// be shown leaves the widget's picture, with a log line. The task tells, on the frame thread, whether it showed.
    /// </summary>
    public Task<bool> LoadCachedImage(RawImageView imageToLoadInto, string persistentImagePath)
    {
        var path = CachePath(persistentImagePath + CacheExtension);
        if (path is null)
        {
            return Task.FromResult(false);
        }

        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No cached image at {path}", path);
        }

        var shown = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        StartRoutine(ShowCached(imageToLoadInto, path, shown));
        return shown.Task;
    }

    /// <summary>
    /// Starts downloading <paramref name="imageURL"/> into <paramref name="imageToLoadInto"/> and returns at once.
    /// With <paramref name="saveLocally"/> the picture is also written as PNG to data folder +
    /// <paramref name="persistentFolderPath"/> + <paramref name="imageName"/> + ".png" (the folder text carries its own separators).
    /// </summary>
    public void DownloadImage(RawImageView imageToLoadInto, string imageURL, bool saveLocally, string imageName, string persistentFolderPath) =>
        StartRoutine(Download(imageToLoadInto, imageURL, saveLocally, imageName, persistentFolderPath));

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.FirstInScene);

    private IEnumerator<Wait> ShowCached(RawImageView imageToLoadInto, string path, TaskCompletionSource<bool> shown)
    {
        var limitsNow = limits;
        var decoding = Task.Run(() => DecodeCached(path, limitsNow));
        try
        {
            while (!decoding.IsCompleted)
            {
                yield return Wait.NextFrame;
            }

            var (texture, problem) = decoding.Result;
            if (texture is null)
            {
                World.Log.Warning($"Cached image {path} not shown: {problem}");
            }
            else
            {
                imageToLoadInto.Texture = texture;
            }

            shown.TrySetResult(texture is not null);
        }
        finally
        {
            // Also when the loader goes away first: whoever waits is told it did not show.
            shown.TrySetResult(false);
        }
    }

    private static (TextureData? Texture, string Problem) DecodeCached(string path, ImageLimits limits)
    {
        var file = DataFile.Read(path, limits.MaxBytes);
        if (file.Status != DataFileStatus.Read)
        {
            return (null, file.Problem);
        }

        try
        {
            return (ImageCodec.Decode(file.Bytes, limits), "");
        }
        catch (InvalidDataException e)
        {
            return (null, e.Message);
        }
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
        if (!saveLocally || World.DataReadOnly)
        {
            yield break;
        }

        var path = CachePath(persistentFolderPath + imageName + CacheExtension);
        if (path is null)
        {
            yield break;
        }

        // Re-encoded from the decoded picture, not the downloaded bytes; written atomically, the later write wins.
        var log = World.Log;
        var saving = Task.Run(() => AtomicFile.WriteAllBytes(path, ImageCodec.EncodePng(downloadedTexture), log));
        while (!saving.IsCompleted)
        {
            yield return Wait.NextFrame;
        }

        if (saving.Exception?.InnerException is { } failure)
        {
            World.Log.Error(failure, "Could not cache image " + path);
        }
    }

    // The full path for a cache name, or null (with a log line) when there is no cache folder or the name leaves it.
    private string? CachePath(string relative)
    {
        if (World.CachePath is not { } folder)
        {
            World.Log.Warning($"No folder for cached pictures: image \"{relative}\" is not cached.");
            return null;
        }

        var path = DataFolder.ResolveInside(folder, relative);
        if (path is null)
        {
            World.Log.Warning($"Refused image path \"{relative}\": it leaves the folder of cached pictures.");
        }

        return path;
    }
}
