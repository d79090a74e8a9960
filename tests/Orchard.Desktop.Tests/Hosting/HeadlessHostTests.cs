/*
 * Runs HeadlessHost inside the test process on a temporary data folder and checks what the run
 * leaves behind. Run gives the host a new log that feeds the shared sink, so a test plays its
 * frames first and only then reads messages, the save file or GameManager's static instance.
 * Dispose removes the folder with whatever the host wrote.
 */
using Orchard.Desktop.Hosting;
using Orchard.Game;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("orchard-host-").FullName;
    private readonly CapturingLogSink sink = new();

    public void Dispose() => Directory.Delete(data, recursive: true);

    private int Run(int frames)
    {
        var log = new Log();
        log.AddSink(sink);
        return new HeadlessHost(new HostOptions(data, Headless: true, Frames: frames), log).Run();
    }

    [Fact]
    public void A_headless_run_plays_its_frames_and_saves_on_quit()
    {
        Assert.Equal(0, Run(120));

        Assert.Contains("[EventCenter] OnSceneLoaded - Game Scene", sink.Messages);
        Assert.Contains(sink.Messages, m => m.StartsWith("Last Saved: ", StringComparison.Ordinal));
        var saved = SaveSystem.Decode(File.ReadAllBytes(Path.Combine(data, SaveSystem.FileName)), out _);
        Assert.NotNull(saved);
        Assert.Equal((0, "1.0", 0, 0), (saved._score, saved._version, saved._level, saved._coins));
    }

    [Fact]
    public void A_run_takes_up_the_progress_of_a_save_another_writer_made()
    {
        File.WriteAllBytes(Path.Combine(data, SaveSystem.FileName), Orchard.Game.Tests.ForeignSaves.PlayerData(score: 31, version: null, level: 4, coins: -2));

        Assert.Equal(0, Run(3));

        // Score 31 and level 4 come through as saved, but the negative coin count of -2 comes out
        // as 0.
        Assert.Equal((31, 4, 0), (GameManager.Instance.Score, GameManager.Instance.Level, GameManager.Instance.Coins));
    }
}
