namespace Orchard.Runtime;

/// <summary>
/// Plays a recording back: the world gets the recorded seed, wall clock, picture size, notices, frame lengths and
/// input in place of the host's own, and the recorded answers when it asks to open a page (none is opened). What the
/// host reports of its own window is ignored. Where the replay goes another way than the recording, the log says so.
/// </summary>
public sealed class ReplayFeed : FrameFeed
{
    private readonly Recording recording;
    private readonly Log log;
    private readonly RecordedClock clock;
    private readonly FrameCodec codec;
    private readonly BinaryReader frames;
    private readonly RecordedAnswers pages;

    public ReplayFeed(Recording recording, Log log)
        : base(recording.Start.Seed)
    {
        this.recording = recording;
        this.log = log;
        var start = recording.Start;
        clock = new RecordedClock(start.StartUtcTicks, start.OffsetMinutes);
        codec = new FrameCodec(start.StartUtcTicks, start.OffsetMinutes);
        frames = new BinaryReader(new MemoryStream(recording.Frames, writable: false));
        pages = new RecordedAnswers(codec.Last, log);
    }

    /// <summary>How many of the recording's frames have been played.</summary>
    public int Played { get; private set; }

    public int FrameCount => recording.FrameCount;

    public override bool Finished => Played >= recording.FrameCount;

    public override WorldOptions Configure(WorldOptions options) =>
        options with { Seed = Seed, WallClock = clock, PageOpener = pages };

    public override void Attach(World world) => world.Input.Source = new ReplayInput(codec.Last.Input);

    public override void SetScreen(World world, int width, int height)
    {
    }

    public override void NotifyFocus(World world, bool hasFocus)
    {
    }

    public override void NotifyPause(World world, bool paused)
    {
    }

    public override void PlayFrame(World world, double measuredSeconds)
    {
        if (Finished)
        {
            throw new InvalidOperationException("The recording has no frame left to play.");
        }

        // Checked whole when it was loaded: every frame reads.
        codec.Read(frames);
        var frame = codec.Last;
        clock.Set(frame.WallTicks, frame.OffsetMinutes);
        world.Screen.Width = frame.ScreenWidth;
        world.Screen.Height = frame.ScreenHeight;
        foreach (var notice in frame.Notices)
        {
            switch (notice)
            {
                case AppNotice.FocusLost or AppNotice.FocusGained:
                    world.NotifyFocus(notice == AppNotice.FocusGained);
                    break;
                default:
                    world.NotifyPause(notice == AppNotice.Paused);
                    break;
            }
        }

        pages.Rewind();
        world.Step(frame.Seconds);
        Played++;
    }

    /// <summary>
    /// Ends as the recorded game ended: through the quit path at the recorded time of day, or, when the recorded game
    /// never quit (it crashed or was killed), without it. A replay stopped early quits as asked.
    /// </summary>
    public override void Quit(World world, QuitCause cause)
    {
        if (!Finished)
        {
            if (world.QuitRequested)
            {
                log.Warning($"The replay went its own way: its game quit after {Played} of the recording's {FrameCount} frames.");
            }

            world.Quit();
            return;
        }

        if (world.QuitRequested)
        {
            if (recording.End != QuitCause.Game)
            {
                log.Warning("The replay went its own way: its game quit in the last frame, the recorded one did not.");
            }

            return;
        }

        switch (recording.End)
        {
            case null:
                log.Warning($"The recording breaks off after {FrameCount} frames (the recorded game was killed or stopped): the replay stops there too, without quitting.");
                break;
            case QuitCause.Crashed:
                log.Warning("The replay went its own way: the recorded game crashed in its last frame, the replay did not.");
                break;
            case QuitCause.Game:
                log.Warning("The replay went its own way: the recorded game quit in its last frame, the replay did not.");
                world.Quit();
                break;
            default:
                clock.Set(recording.EndWallTicks, clock.OffsetMinutes);
                world.Quit();
                break;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            frames.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>Answers each page the game asks to open as the recorded game was answered, and opens none.</summary>
    private sealed class RecordedAnswers(FrameSample frame, Log log) : IPageOpener
    {
        private int next;

        public void Rewind() => next = 0;

        public bool Open(string address, Log _)
        {
            if (next < frame.PageAnswers.Count)
            {
                var opened = frame.PageAnswers[next++];
                log.Info($"Replay: {address} is not opened; the recorded game {(opened ? "opened it" : "could not open it")}.");
                return opened;
            }

            log.Warning($"The replay went its own way: it asks to open {address}, the recorded game did not.");
            return false;
        }
    }
}
