using System.Text.Json;
using Orchard.Runtime;

namespace Orchard.Game.Tests;

/// <summary>
/// The real game recorded as a host plays it and replayed in a fresh folder: the player's files and the analytics
/// events must come out the same, whatever the outside did meanwhile, and though the replay, like a headless one,
/// draws nothing and so works none of what only shows.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private const int Frames = 60 * 60 * 3;

    private static readonly string[] Headings = ["type", "status", "name"];

    private readonly string recorded = Directory.CreateTempSubdirectory("orchard-recorded-").FullName;
    private readonly string replayed = Directory.CreateTempSubdirectory("orchard-replayed-").FullName;

    public void Dispose()
    {
        Directory.Delete(recorded, recursive: true);
        Directory.Delete(replayed, recursive: true);
    }

    [Fact]
    public void A_game_begun_from_a_save_replays_to_the_same_files_and_events_through_focus_pause_resize_and_clock_jumps()
    {
        SaveAtLevelSevenWithAHat();
        var earlier = File.Exists(Path.Combine(recorded, JsonlAnalyticsSink.FileName)) ? Events(recorded).Count : 0;
        var recording = Path.Combine(recorded, "game.replay");
        var clock = new ManualClock(new DateTimeOffset(2026, 7, 1, 23, 59, 0, TimeSpan.Zero));
        var start = RecordingStart.Capture("1.0", 99, recorded, readOnly: false, GameStart.PlayerFileNames, clock);
        var log = new CapturingLogSink();
        using (var feed = RecordingFeed.Start(recording, start, new Log(), clock))
        {
            Play(feed, Logged(recorded, log, feed), autoplay: true, frame =>
            {
                // Past midnight and back, and long enough apart for the throttled saves at focus loss and pause.
                clock.Now = clock.Now.AddSeconds(frame % 1000 == 0 ? 11 : 1.0 / 60.0);
                if (frame == 1500)
                {
                    feed.SetScreen(FeedWorld, 720, 1280);
                }

                if (frame is 1000 or 1001)
                {
                    feed.NotifyFocus(FeedWorld, frame == 1001);
                }

                if (frame is 2000 or 2001)
                {
                    feed.NotifyPause(FeedWorld, frame == 2000);
                }
            });
        }

        var loaded = Recording.Load(recording);
        foreach (var file in loaded.Start.Files)
        {
            file.Restore(replayed);
        }

        using (var replay = new ReplayFeed(loaded, new Log()))
        {
            Play(replay, Logged(replayed, new CapturingLogSink(), replay, unseen: true), autoplay: false, _ => { });
        }

        var events = Events(recorded)[earlier..];
        Assert.StartsWith("progression start Level007 ", events.First(e => e.StartsWith("progression", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.True(log.Messages.Count(m => m.StartsWith("Last Saved: ", StringComparison.Ordinal)) >= 3, "the throttled saves were not reached");
        foreach (var name in GameStart.PlayerFileNames)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(recorded, name)), File.ReadAllBytes(Path.Combine(replayed, name)));
        }

        Assert.Equal(events, Events(replayed));
    }

    private World FeedWorld { get; set; } = null!;

    private World Logged(string folder, CapturingLogSink sink, FrameFeed feed, bool unseen = false)
    {
        var log = new Log();
        log.AddSink(sink);
        FeedWorld = GameStart.CreateWorld(feed.Configure(new WorldOptions { DataPath = folder, Log = log, Unseen = unseen }), autoplay: false);
        return FeedWorld;
    }

    // As a host plays: the outside first, then the frame, then the quit.
    private static void Play(FrameFeed feed, World world, bool autoplay, Action<int> outside)
    {
        if (autoplay)
        {
            world.Input.Source = new Autoplayer();
        }

        feed.Attach(world);
        for (var frame = 1; frame <= Frames && !feed.Finished; frame++)
        {
            outside(frame);
            feed.PlayFrame(world, 1.0 / 60.0);
        }

        feed.Quit(world, feed.Finished ? QuitCause.RecordingEnded : QuitCause.FrameLimit);
    }

    // Level 7 with coins and a bought hat, as an earlier session left them.
    private void SaveAtLevelSevenWithAHat()
    {
        var world = GameStart.CreateWorld(recorded, seed: 1, log: null, autoplay: false);
        GameManager.Instance.Level = 7;
        GameManager.Instance.Coins = 300;
        JsonDataManager.Instance.UnlockItem(ShopCatalogue.Articles[0].Id);
        world.Quit();
    }

    // Each analytics line as its type, status and name, then the whole line without its time.
    private static List<string> Events(string folder) =>
        [.. File.ReadAllLines(Path.Combine(folder, JsonlAnalyticsSink.FileName)).Select(line =>
        {
            var fields = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(line)!;
            fields.Remove("time");
            var heading = string.Join(" ", Headings.Where(fields.ContainsKey).Select(k => fields[k].GetString()));
            return heading + " " + JsonSerializer.Serialize(fields);
        })];
}
