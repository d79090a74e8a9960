/*
 * Runs the built program for 240 frames in autoplay, then judges it by its exit code, its log and
 * the screenshot it saved. The picture checks go from coarse to fine: size, variety of colours,
 * then brightness around the countdown. Files the run needs or writes go in a temporary folder
 * owned by the test instance, which Dispose removes afterwards.
 */
using System.Diagnostics;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

/// <summary>The real program in a real window, as a child process (raylib keeps to one thread per process).</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-window-").FullName;

    [WindowFact]
    public async Task Autoplay_run_writes_a_portrait_screenshot_with_the_timer_drawn()
    {
        var shot = Path.Combine(folder, "shot.png");
        var alsa = Path.Combine(folder, "asound.conf");
        // Points ALSA's default device at a null sink, so the run doesn't depend on a sound card.
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        var program = Path.Combine(AppContext.BaseDirectory, "Orchard.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { program, "--autoplay", "--frames", "240", "--seed", "7", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["ALSA_CONFIG_PATH"] = alsa },
        };

        using var run = Process.Start(start)!;
        // Both pipes are drained while the program runs; if one filled up, the child would block
        // on writing and never exit.
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await run.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("The program did not finish 240 frames in time.");
        }

        var log = await output + await errors;
        Assert.True(run.ExitCode == 0, log);
        // Catches a compile failure that was only logged while the program still exited with 0.
        Assert.DoesNotContain("Failed to compile", log);
        var picture = ImageCodec.Decode(await File.ReadAllBytesAsync(shot));
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        // Not blank: a drawn field has many colours.
        var colours = new HashSet<int>();
        // Samples one pixel in 97. The 540-pixel width isn't a multiple of 97, so the samples
        // shift columns from row to row instead of following a few vertical lines.
        for (var i = 0; i < picture.Pixels.Length; i += 4 * 97)
        {
            colours.Add(picture.Pixels[i] | (picture.Pixels[i + 1] << 8) | (picture.Pixels[i + 2] << 16));
        }

        Assert.True(colours.Count > 50, $"{colours.Count} colours");

        // The countdown sits top centre: light digits on a translucent dark pill, which darkens whatever lies
        // behind it (sky or grass), so its left edge is darker than the strip just outside it.
        int light = 0;
        double inside = 0, outside = 0;
        for (var y = 30; y < 70; y++)
        {
            for (var x = 200; x < 340; x++)
            {
                var p = ((y * picture.Width) + x) * 4;
                light += picture.Pixels[p] > 220 && picture.Pixels[p + 1] > 220 && picture.Pixels[p + 2] > 220 ? 1 : 0;
            }

            for (var k = 0; k < 10; k++)
            {
                inside += Luminance(picture, 192 + k, y);
                outside += Luminance(picture, 165 + k, y);
            }
        }

        // 40 rows of 10 columns make 400 samples a side, turning the sums into means on the 0 to
        // 255 scale.
        inside /= 400;
        outside /= 400;
        Assert.True(light > 40 && inside < outside - 25, $"timer region: {light} light pixels, pill edge {inside:F0} against {outside:F0} outside");
    }

    /// <summary>
    /// Plain mean of the three colour channels, without perceptual weights; pixels are four bytes
    /// each, row by row.
    /// </summary>
    private static double Luminance(TextureData picture, int x, int y)
    {
        var p = ((y * picture.Width) + x) * 4;
        return (picture.Pixels[p] + picture.Pixels[p + 1] + picture.Pixels[p + 2]) / 3.0;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
