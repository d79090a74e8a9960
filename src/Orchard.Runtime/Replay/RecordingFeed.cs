namespace Orchard.Runtime;

/// <summary>
/// Plays the game as it comes and writes down everything that reaches it from outside, so that a replay plays the
/// same game again. The world reads the wall clock from the feed, taken once per frame, so the replay can give it the
/// very values this game saw; a frame that throws is written before the exception goes on.
/// </summary>
public sealed class RecordingFeed : FrameFeed
{
    private readonly RecordingWriter writer;
    private readonly TimeProvider outside;
    private readonly RecordedClock clock;
    private readonly FrameSample frame = new();
    private readonly KeptAnswers pages;
    private bool frameOpen;

    private RecordingFeed(RecordingWriter writer, RecordingStart start, TimeProvider outside, IPageOpener pages)
        : base(start.Seed)
    {
        this.writer = writer;
        this.outside = outside;
        clock = new RecordedClock(start.StartUtcTicks, start.OffsetMinutes);
        this.pages = new KeptAnswers(pages, frame);
    }

    /// <summary>The full path of the recording.</summary>
    public string Path => writer.Path;

    public long FramesRecorded => writer.FramesWritten;

    /// <summary>
    /// Begins recording into <paramref name="path"/> a game that begins as <paramref name="start"/> says (its time
    /// taken from <paramref name="outside"/>, the system's clock unless given). Raises the file system's errors.
    /// </summary>
    public static RecordingFeed Start(string path, RecordingStart start, Log log, TimeProvider? outside = null, IPageOpener? pages = null) =>
        new(RecordingWriter.Create(path, start, log), start, outside ?? TimeProvider.System, pages ?? SystemPageOpener.Instance);

    public override WorldOptions Configure(WorldOptions options) =>
        options with { Seed = Seed, WallClock = clock, PageOpener = pages };

    public override void NotifyFocus(World world, bool hasFocus)
    {
        OpenFrame();
        frame.Notices.Add(hasFocus ? AppNotice.FocusGained : AppNotice.FocusLost);
        world.NotifyFocus(hasFocus);
    }

    public override void NotifyPause(World world, bool paused)
    {
        OpenFrame();
        frame.Notices.Add(paused ? AppNotice.Paused : AppNotice.Resumed);
        world.NotifyPause(paused);
    }

    public override void PlayFrame(World world, double measuredSeconds)
    {
        OpenFrame();
        frame.Seconds = measuredSeconds;
        frame.ScreenWidth = world.Screen.Width;
        frame.ScreenHeight = world.Screen.Height;
        try
        {
            world.Step(measuredSeconds);
        }
        catch
        {
            CloseFrame(world);
            writer.End(clock.UtcTicks, QuitCause.Crashed);
            throw;
        }

        CloseFrame(world);
    }

    public override void Quit(World world, QuitCause cause)
    {
        var now = outside.GetUtcNow().UtcTicks;
        clock.Set(now, clock.OffsetMinutes);
        world.Quit();
        writer.End(now, cause);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            writer.Dispose();
        }

        base.Dispose(disposing);
    }

    // The frame's wall clock is taken at the first thing that happens in it, a notice or the step.
    private void OpenFrame()
    {
        if (frameOpen)
        {
            return;
        }

        var now = outside.GetUtcNow();
        frame.WallTicks = now.UtcTicks;
        frame.OffsetMinutes = RecordedClock.OffsetMinutesAt(outside, now);
        frame.Notices.Clear();
        frame.PageAnswers.Clear();
        clock.Set(frame.WallTicks, frame.OffsetMinutes);
        frameOpen = true;
    }

    private void CloseFrame(World world)
    {
        world.Input.Sampled.CopyTo(frame.Input);
        writer.Append(frame);
        frameOpen = false;
    }

    /// <summary>Opens pages as the game asks and keeps each answer with the frame that asked.</summary>
    private sealed class KeptAnswers(IPageOpener inner, FrameSample frame) : IPageOpener
    {
        public bool Open(string address, Log log)
        {
            var opened = inner.Open(address, log);
            frame.PageAnswers.Add(opened);
            return opened;
        }
    }
}
