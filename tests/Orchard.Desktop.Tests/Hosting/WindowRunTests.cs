using Orchard.Runtime;
using Orchard.Runtime.Tests;

namespace Orchard.Desktop.Tests;

/// <summary>The real program in a real window, as a child process (raylib keeps to one thread per process).</summary>
[Collection(RunsAlone.Name)]
public sealed class WindowRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("orchard-window-").FullName;

    [WindowFact]
    public async Task The_first_picture_is_the_whole_title_laid_out_for_the_window_it_fills()
    {
        var shot = Path.Combine(folder, "first.png");

        var (code, output, errors) = await ProgramRun.Run(new Dictionary<string, string?>(), TimeSpan.FromMinutes(3), "--frames", "1", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot);

        Assert.True(code == 0, output + errors);
        var picture = ImageCodec.Decode(await File.ReadAllBytesAsync(shot));
        var colours = new HashSet<int>();
        for (var i = 0; i < picture.Pixels.Length; i += 4 * 97)
        {
            colours.Add(picture.Pixels[i] | (picture.Pixels[i + 1] << 8) | (picture.Pixels[i + 2] << 16));
        }

        // The field is drawn (a sky alone has a few colours), and the picture reaches down to the window's bottom edge:
        // one laid out for the size the window had before it was fitted to the monitor leaves a dark band there.
        Assert.True(colours.Count > 50, $"{colours.Count} colours");
        var nearBottom = ((picture.Height - 1 - (picture.Height / 50)) * picture.Width * 4) + (picture.Width * 2);
        Assert.NotEqual(((byte)18, (byte)24, (byte)30), (picture.Pixels[nearBottom], picture.Pixels[nearBottom + 1], picture.Pixels[nearBottom + 2]));
    }

    [WindowFact]
    public async Task Autoplay_run_writes_a_portrait_screenshot_with_the_timer_drawn()
    {
        var shot = Path.Combine(folder, "shot.png");
        var alsa = Path.Combine(folder, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        // Few enough frames to end inside the first level even when a loaded machine makes every frame long: after a
        // win the built-in player goes on to the bonus rooms, whose screens cover the timer.
        var (code, output, errors) = await ProgramRun.Run(
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = alsa },
            TimeSpan.FromMinutes(3),
            "--autoplay", "--frames", "150", "--seed", "7", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot);

        var log = output + errors;
        Assert.True(code == 0, log);
        Assert.DoesNotContain("Failed to compile", log);
        var picture = ImageCodec.Decode(await File.ReadAllBytesAsync(shot));
        // The window is sized to the virtual display's monitor, portrait.
        Assert.InRange(picture.Height, (picture.Width * 16 / 9) - 2, (picture.Width * 16 / 9) + 2);
        var scale = picture.Width / 540f;

        // Not blank: a drawn field has many colours.
        var colours = new HashSet<int>();
        for (var i = 0; i < picture.Pixels.Length; i += 4 * 97)
        {
            colours.Add(picture.Pixels[i] | (picture.Pixels[i + 1] << 8) | (picture.Pixels[i + 2] << 16));
        }

        Assert.True(colours.Count > 50, $"{colours.Count} colours");

        // The countdown sits top centre in light digits. Nothing else there is that light (the sky is
        // blue, the grass green, the pill dark), and a panel card would make the whole region light.
        int light = 0, total = 0;
        for (var y = (int)(30 * scale); y < (int)(70 * scale); y++)
        {
            for (var x = (int)(200 * scale); x < (int)(340 * scale); x++)
            {
                var p = ((y * picture.Width) + x) * 4;
                light += picture.Pixels[p] > 220 && picture.Pixels[p + 1] > 220 && picture.Pixels[p + 2] > 220 ? 1 : 0;
                total++;
            }
        }

        Assert.True(light > 40 && light < total / 2, $"timer region: {light} light pixels of {total}");
    }

    [WindowFact]
    public async Task A_screenshot_path_holding_no_regular_file_is_not_written_over_and_the_run_exits_1()
    {
        var fifo = Path.Combine(folder, "shot.png");
        Orchard.Runtime.Tests.Fifo.Make(fifo);
        var (code, output, errors) = await ProgramRun.Run("--frames", "2", "--data-dir", Path.Combine(folder, "data"), "--screenshot", fifo);

        var said = output + errors;
        Assert.True(code == 1, said);
        Assert.Contains($"Could not write the screenshot {fifo}: it is not a regular file.", said, StringComparison.Ordinal);
        Assert.Equal(0, new FileInfo(fifo).Length);
        Assert.Equal([fifo], Directory.GetFiles(folder));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
