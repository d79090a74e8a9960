/*
 * Run builds the oversized pictures, sets up a local server with one route for each bad answer,
 * and passes each case to Play. Play starts a world in its own folder, steps it in real time for
 * twelve seconds and returns the slowest frame, the frame count, the highest resident memory seen
 * and whether the banner was shown. Run prints these and fails the whole set if a judged case goes
 * over the time or memory limit. The cases share one process, so memory held after one can show in
 * the next.
 */
using System.Diagnostics;
using System.Text;
using Orchard.Game;
using Orchard.Runtime;
using Orchard.Runtime.Tests;

namespace Orchard.SaveStress;

/// <summary>
/// Plays the game's first seconds with the banner address pointing at hostile answers from a server on
/// 127.0.0.1, timing every frame and watching resident memory. Each case runs in a fresh data folder; the cached
/// cases start with the hostile picture already in the banner's cache.
/// </summary>
public static class HostileBanner
{
    /// <summary>
    /// At four bytes a pixel a picture of this size takes 64 MiB once decoded.
    /// </summary>
    private const int Side = 4096;

    public static int Run()
    {
        using var server = new LocalHttpServer();
        var huge = ImageCodec.EncodePng(Gradient(Side));
        var bomb = HostilePictures.InflationBomb(Side, Side, 1L << 30);
        Console.WriteLine($"bomb: {bomb.Length} bytes inflating to 1 GiB; huge: {huge.Length} bytes for {Side}x{Side}");
        server.Serve("/bomb.png", bomb);
        server.Serve("/huge.png", huge);
        // One byte every 50 ms would need almost 14 hours for the promised length. Data keeps
        // arriving, so a limit on silence alone would not end it.
        server.Route("/drip.png", async (stream, token) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000000\r\n\r\n"), token);
            for (var i = 0; i < 1000000; i++)
            {
                await stream.WriteAsync(new byte[1], token);
                await Task.Delay(50, token);
            }
        });
        // With no Content-Length the client cannot tell the size in advance, and the body goes on
        // until the connection or the token ends it.
        server.Route("/endless.png", async (stream, token) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), token);
            var chunk = new byte[64 * 1024];
            while (true)
            {
                await stream.WriteAsync(chunk, token);
            }
        });
        // The redirect leads back to this same server under another host name. The Location header
        // travels inside the status text, after the line break.
        server.Serve("/away.png", [], status: $"302 Found\r\nLocation: http://localhost:{server.Port}/huge.png");

        // The first case takes the one-time costs of compiling and loading code, so it is printed
        // but not judged. The second repeats it as the baseline.
        var cases = new (string Name, string? Path, byte[]? Cached)[]
        {
            ("no banner (warm-up)", null, null),
            ("no banner", null, null),
            ("inflation bomb", "/bomb.png", null),
            ("huge picture", "/huge.png", null),
            ("slow drip", "/drip.png", null),
            ("endless body", "/endless.png", null),
            ("redirect to another host", "/away.png", null),
            ("cached inflation bomb", null, bomb),
            ("cached huge picture", null, huge),
        };
        var failed = false;
        foreach (var (name, path, cached) in cases)
        {
            var (slowest, frames, peak, shown) = Play(path is null ? null : server.Url(path), cached);
            Console.WriteLine($"{name,-26} {frames,5} frames, slowest {slowest,6:0.0} ms, resident peak {peak / (1024 * 1024),4} MiB, banner {(shown ? "shown" : "hidden")}");
            // The limits are 50 ms for a frame and 300 MiB of resident memory. Whether the banner
            // showed is only reported.
            failed |= !name.Contains("warm-up", StringComparison.Ordinal) && (slowest > 50 || peak > 300L * 1024 * 1024);
        }

        Console.WriteLine($"process high-water mark: {HighWaterMark()}");
        return failed ? 1 : 0;
    }

    private static (double SlowestMs, int Frames, long PeakBytes, bool Shown) Play(string? url, byte[]? cached)
    {
        var folder = Directory.CreateTempSubdirectory("orchard-banner-").FullName;
        try
        {
            if (cached is not null)
            {
                Directory.CreateDirectory(Path.Combine(folder, "Banners"));
                // Written before the world exists and under the loader's own cache name, so it is
                // already there when the scene starts.
                File.WriteAllBytes(Path.Combine(folder, "Banners", BannerLoader.CacheName + ".png"), cached);
            }

            var world = new World(new WorldOptions { DataPath = folder, Seed = 1 });
            if (url is not null)
            {
                // The address has to be set before the scene is loaded below.
                world.Preferences.SetString(BannerLoader.UrlKey, url);
            }

            SceneBuilder.Define(world);
            world.Scenes.LoadNow(nameof(SceneName._preload));
            var self = Process.GetCurrentProcess();
            double slowest = 0;
            long peak = 0;
            var frames = 0;
            // Twelve seconds: past the download deadline, so every hostile answer has ended one way or another.
            var end = Stopwatch.StartNew();
            while (end.Elapsed < TimeSpan.FromSeconds(12))
            {
                var clock = Stopwatch.StartNew();
                // Each step counts as 1/60 second of game time however long it really took, while
                // the loop itself ends by real time.
                world.Step(1.0 / 60.0);
                slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
                frames++;
                // Process keeps the figures it has read, so without a refresh the working set
                // would not change from frame to frame.
                self.Refresh();
                peak = Math.Max(peak, self.WorkingSet64);
                // Waits out the rest of a 16 ms frame. After a 20 ms frame the remainder is -4,
                // which becomes 0 because Sleep does not take it.
                Thread.Sleep(Math.Max(0, 16 - (int)clock.ElapsedMilliseconds));
            }

            var banner = UIManager.Instance.UIPanelsDictionary[PanelNames.MainMenu].UIPanel.FindDescendant("Banner")!;
            var shown = banner.ActiveSelf;
            world.Quit();
            // Collects this case's garbage before the next one is measured.
            GC.Collect();
            return (slowest, frames, peak, shown);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static TextureData Gradient(int side)
    {
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = ((y * side) + x) * 4;
                // Shifting by 4 maps 0 to 4095 onto 0 to 255, so the colour rises once across a
                // side of 4096 without wrapping.
                pixels[i] = (byte)(x >> 4);
                pixels[i + 1] = (byte)(y >> 4);
                pixels[i + 2] = 128;
                pixels[i + 3] = 255;
            }
        }

        return new TextureData(side, side, pixels);
    }

    /// <summary>
    /// Takes the text after the colon on the VmHWM line, the kernel's peak resident size for the
    /// whole process, including the building of the pictures. Without that file or line the answer
    /// is "?".
    /// </summary>
    private static string HighWaterMark() =>
        File.Exists("/proc/self/status")
            ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM", StringComparison.Ordinal))?.Split(':')[1].Trim() ?? "?"
            : "?";
}
