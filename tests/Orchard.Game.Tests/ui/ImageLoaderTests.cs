/*
 * Exercises an image loader end to end: pictures are served by a local HTTP server, shown in a
 * widget, saved under the fixture's data folder and read back. Loading finishes over several
 * frames, so the helpers step the world until a visible effect appears, such as a new texture, a
 * log entry or a finished file. Before each test the widget holds a known placeholder, and
 * comparing references with it tells whether the loader touched the widget.
 */
using System.Buffers.Binary;
using Brivel;
using Orchard.Runtime;
using Orchard.Runtime.Tests;

namespace Orchard.Game.Tests;

public sealed class ImageLoaderTests : IDisposable
{
    private readonly GameFixture fixture = new();
    private readonly LocalHttpServer server = new();
    private readonly ImageLoader loader = new();
    private readonly RawImageView widget = new();
    private readonly TextureData placeholder = new(1, 1);

    public ImageLoaderTests()
    {
        widget.Texture = placeholder;
        var root = new Entity("loader");
        root.Add(loader);
        root.AddChild(new Entity("picture")).Add(widget);
        fixture.World.Spawn(root);
        fixture.World.Step(0.1);
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the server,
    /// data folder and loader are not shared between cases.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        fixture.Dispose();
    }

    private static TextureData Picture(byte shade)
    {
        // Two by three pixels of four bytes make 24 bytes. Shade 10 fills them with 10 to 33 and
        // shade 90 with 90 to 113, so the two pictures differ in each byte.
        var pixels = new byte[2 * 3 * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(shade + i);
        }

        return new TextureData(2, 3, pixels);
    }

    private void StepUntil(Func<bool> done)
    {
        // The deadline is real time, so a load that hangs fails the assertion below instead of
        // blocking the run. The short sleep gives background work a chance to progress between
        // frames.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            fixture.World.Step(1.0 / 60.0);
            Thread.Sleep(2);
        }

        Assert.True(done());
    }

    private void Download(string path, bool saveLocally, string imageName, string folder)
    {
        var before = fixture.LogSink.Entries.Count;
        var shownBefore = widget.Texture;
        loader.DownloadImage(widget, server.Url(path), saveLocally, imageName, folder);
        // Either a new texture or a new log entry ends the wait, so failed downloads return too.
        // Both starting values must be taken before the download begins.
        StepUntil(() => widget.Texture != shownBefore || fixture.LogSink.Entries.Count > before);
        // The copy is encoded and written off the frame thread, a few frames later.
        if (saveLocally && widget.Texture != shownBefore && DataFolder.ResolveInside(fixture.DataPath!, folder + imageName + ".png") is { } file)
        {
            // Existence alone is not enough: when a name is saved a second time the older file is
            // already there, so the wait goes on until the decoded pixels match the widget.
            StepUntil(() => File.Exists(file) && ImageCodec.Decode(File.ReadAllBytes(file)).Pixels.AsSpan().SequenceEqual(widget.Texture!.Pixels));
        }
    }

    private void LoadCached(string name)
    {
        var shown = loader.LoadCachedImage(widget, name);
        // A failed task also counts as completed, so callers judge the outcome by the texture or
        // the log.
        StepUntil(() => shown.IsCompleted);
    }

    [Fact]
    public void A_saved_download_lands_in_its_folder_reads_back_and_a_second_one_replaces_it()
    {
        server.Serve("/a.png", ImageCodec.EncodePng(Picture(10)));
        server.Serve("/b.png", ImageCodec.EncodePng(Picture(90)));
        // Folder and name are joined as plain text, so the folder brings its own separators:
        // "/cache/" and "fruit" make "/cache/fruit.png" where the separator is a slash.
        var folder = $"{Path.DirectorySeparatorChar}cache{Path.DirectorySeparatorChar}";

        Download("/a.png", saveLocally: true, "fruit", folder);
        Assert.Equal(Picture(10).Pixels, widget.Texture!.Pixels);
        var file = Path.Combine(fixture.DataPath!, "cache", "fruit.png");
        Assert.True(File.Exists(file));

        Download("/b.png", saveLocally: true, "fruit", folder);
        // Without this reset the widget would still show the downloaded picture, and the pixel
        // check would pass even if nothing was read from disk.
        widget.Texture = placeholder;
        LoadCached(folder + "fruit");
        Assert.Equal(Picture(90).Pixels, widget.Texture!.Pixels);
        Assert.Equal((2, 3), (widget.Texture.Width, widget.Texture.Height));
        Assert.Single(Directory.GetFiles(Path.Combine(fixture.DataPath!, "cache"))); // no temporary files left
    }

    [Fact]
    public void An_unsaved_download_writes_nothing()
    {
        server.Serve("/a.png", ImageCodec.EncodePng(Picture(10)));

        Download("/a.png", saveLocally: false, "fruit", "/cache/");

        Assert.Equal(Picture(10).Pixels, widget.Texture!.Pixels);
        // Not even an empty cache folder may be created.
        Assert.Empty(Directory.GetFileSystemEntries(fixture.DataPath!));
    }

    [Fact]
    public void A_failed_download_logs_its_error_and_leaves_the_widget_and_disk_alone()
    {
        Download("/missing.png", saveLocally: true, "fruit", "/cache/");

        Assert.Same(placeholder, widget.Texture);
        Assert.Contains(new LogEntry(LogLevel.Info, "HTTP/1.1 404 Not Found"), fixture.LogSink.Entries);
        Assert.Empty(Directory.GetFileSystemEntries(fixture.DataPath!));
    }

    [Theory]
    [InlineData("../../x")]
    [InlineData("/../outside")]
    public void Names_that_leave_the_data_folder_are_refused(string name)
    {
        server.Serve("/a.png", ImageCodec.EncodePng(Picture(10)));

        Download("/a.png", saveLocally: true, name, "");
        Assert.Contains(fixture.Lines, l => l.StartsWith("Refused image path", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(fixture.DataPath)!, "x.png"));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(fixture.DataPath)!, "outside.png"));

        // The same name is tried for reading, so the limit to the data folder holds in both
        // directions.
        widget.Texture = placeholder;
        LoadCached(name);
        Assert.Same(placeholder, widget.Texture);
    }

    [Fact]
    public void Cached_files_that_are_missing_fail_to_the_caller_and_oversized_pictures_are_refused()
    {
        // Thrown by the call itself, before any task exists.
        Action load = () => loader.LoadCachedImage(widget, "/nothing");
        Assert.Throws<FileNotFoundException>(load);

        var png = ImageCodec.EncodePng(Picture(1));
        // A PNG starts with an 8 byte signature, then a 4 byte length and a 4 byte type, so the
        // big-endian width sits at offset 16 and the height at 20. The file claims 8000x8000 while
        // its data still describes 2x3 pixels.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 8000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 8000);
        File.WriteAllBytes(Path.Combine(fixture.DataPath!, "huge.png"), png);

        LoadCached("/huge");

        Assert.Same(placeholder, widget.Texture);
        Assert.Contains(fixture.Lines, l => l.Contains("8000x8000", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_loader_stays_registered_until_it_is_destroyed()
    {
        var second = new ImageLoader();
        fixture.World.Spawn(new Entity("second")).Add(second);
        Assert.Same(loader, ImageLoader.Instance);
        // A second loader is destroyed on joining the world and leaves the first one registered.
        Assert.True(second.Entity.IsDestroyed);

        loader.Entity.Destroy();
        fixture.World.Step(0.1);
        var third = new ImageLoader();
        fixture.World.Spawn(new Entity("third")).Add(third);
        Assert.Same(third, ImageLoader.Instance);
    }
}
