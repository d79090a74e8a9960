/*
 * Drives a world through RecordingFeed into a file, loads it with Recording.Load and plays it
 * through ReplayFeed. Record scripts the clock, zone, screen, focus, pause and devices, while a
 * Witness component writes down what it sees; Replay runs a second Witness and feeds it misleading
 * host values. Equal Witness lists mean that the file alone carried everything. A feed must be
 * disposed before its file is judged whole, which is why loading follows the using blocks. Each
 * test works in its own temporary folder, deleted in Dispose.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Runtime.Tests;

/// <summary>
/// A bare world recorded frame by frame and played back: every outside thing its components can see must come back
/// the same, and files that are not whole recordings must be refused with a reason.
/// </summary>
public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// Must lie within the 200 recorded frames, or the "page True" line would never be written.
    /// </summary>
    private const int PageFrame = 150;

    private readonly string folder = Directory.CreateTempSubdirectory("orchard-recording-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, "game.replay");

    /// <summary>
    /// The start time and the zone offset are read from the same clock that is handed to the feed.
    /// </summary>
    private static RecordingStart StartAt(OutsideClock clock) =>
        new("1.0", 1234, clock.GetUtcNow().UtcTicks, RecordedClock.OffsetMinutesAt(clock, clock.GetUtcNow()), DataFolderAccess.None, []);

    [Fact]
    public void Everything_the_world_saw_comes_back_in_the_replay()
    {
        var clock = new OutsideClock();
        var (recorded, frames) = Record(clock, 200, QuitCause.FrameLimit);

        var recording = Recording.Load(FilePath);
        var replayed = Replay(recording, out var replay);

        Assert.Equal((200, QuitCause.FrameLimit), (recording.FrameCount, recording.End));
        Assert.Equal(frames, replay.Played);
        Assert.Equal(recorded, replayed);
        // These three checks guard against an empty success: two lists that both lacked the focus
        // change, the page or the new zone would still be equal. The last line is the quit line,
        // whose time ends in the offset set at frame 100.
        Assert.Contains(recorded, line => line.StartsWith("focus False", StringComparison.Ordinal));
        Assert.Contains("page True", recorded);
        Assert.EndsWith("+02:00", recorded[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_killed_while_recording_replays_up_to_the_last_part_written()
    {
        var clock = new OutsideClock();
        var killed = Path.Combine(folder, "killed.replay");
        // The copy is taken before frame 130 is played, while the feed is still open, and stands
        // for what a killed process leaves on disk.
        var (recorded, _) = Record(clock, 200, QuitCause.Signal, atFrame: (130, () => File.Copy(FilePath, killed)));

        var recording = Recording.Load(killed);
        var replayed = Replay(recording, out _);

        // Two parts of sixty frames were on disk at the kill; a replay that never quits adds no quit line.
        Assert.Equal((120, null), (recording.FrameCount, recording.End));
        // Frame lines begin with the frame number and a space, so this keeps everything up to
        // frame 120, including the focus and pause lines in between.
        Assert.Equal(recorded.TakeWhile(line => !line.StartsWith("121 ", StringComparison.Ordinal)), replayed);
    }

    [Fact]
    public void A_frame_that_throws_is_kept_with_the_recordings_end_before_the_exception_goes_on()
    {
        var clock = new OutsideClock();
        using (var feed = RecordingFeed.Start(FilePath, StartAt(clock), new Log(), clock))
        {
            var world = new World(feed.Configure(new WorldOptions()));
            world.Input.Source = new FailingDevices(failAt: 70);
            // The exception has to come out of PlayFrame unchanged in type. No Quit is called, so
            // the Crashed end below can only come from the feed itself.
            Assert.Throws<InvalidOperationException>(() =>
            {
                for (var frame = 0; frame < 100; frame++)
                {
                    feed.PlayFrame(world, 1.0 / 60.0);
                }
            });
        }

        var recording = Recording.Load(FilePath);

        // The frame that failed is counted: 69 good ones and the 70th.
        Assert.Equal((70, QuitCause.Crashed), (recording.FrameCount, recording.End));
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. The last row spells out the format
    /// numbers, so it must be changed together with RecordingFormat.Version.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "it is empty" },
        { "foreign", "it is not an Orchard recording" },
        { "cut in the magic", "it is cut short before its start" },
        { "cut in the start", "it is cut short in its start" },
        { "cut in a part", "it is cut short in part 4" },
        { "trailing bytes", "it is cut short in part 5" },
        { "a byte of the start changed", "it is damaged (its start does not check out)" },
        { "a byte of a part changed", "it is damaged (part 1 does not check out)" },
        { "newer", "it was recorded by a newer Orchard (recording format 3; this one plays format 2 and older)" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_file_that_is_not_a_whole_recording_is_refused_with_its_reason(string damage, string reason)
    {
        // At sixty frames a part, 200 frames make four parts (60, 60, 60, 20). Cutting the tail
        // therefore damages part 4, and extra bytes are taken for a fifth.
        Record(new OutsideClock(), 200, QuitCause.FrameLimit);
        var good = File.ReadAllBytes(FilePath);
        // The start takes 25 fixed bytes, with its body's length stored at byte 17, and then the
        // body. With a body of 40 bytes the parts would begin at 65, and 65 + 15 falls inside part
        // 1.
        var startEnd = good.Length - PartBytes(good);
        // The cuts follow that layout: 8 is inside the first 15 bytes, 30 is inside the body that
        // begins at 25. A name without an arm of its own falls through to Newer, so a new row in
        // Damage needs a new arm here.
        byte[] bad = damage switch
        {
            "empty" => [],
            "foreign" => "{\"level\": 7}"u8.ToArray(),
            "cut in the magic" => good[..8],
            "cut in the start" => good[..30],
            "cut in a part" => good[..^5],
            "trailing bytes" => [.. good, 1, 2, 3],
            "a byte of the start changed" => Flipped(good, 30),
            "a byte of a part changed" => Flipped(good, startEnd + 15),
            _ => Newer(good),
        };
        var path = Path.Combine(folder, "bad.replay");
        File.WriteAllBytes(path, bad);

        var refusal = Assert.Throws<RecordingFileException>(() => Recording.Load(path));

        Assert.Equal($"Cannot replay {path}: {reason}.", refusal.Message);
    }

    [Fact]
    public void Ten_minutes_of_restless_play_in_a_window_record_well_under_a_megabyte()
    {
        // Every frame differs from the one before: its length, the clock's step and the pointer, all at random.
        var random = new Random(5);
        // The clock is moved by hand, so ten minutes of play take no real waiting, and the fixed
        // seed above gives the same game on every run.
        var clock = new OutsideClock();
        var input = new ScriptedInput();
        using (var feed = RecordingFeed.Start(FilePath, StartAt(clock), new Log(), clock))
        {
            var world = new World(feed.Configure(new WorldOptions()));
            world.Input.Source = input;
            for (var frame = 0; frame < 10 * 60 * 60; frame++)
            {
                // Computed in single precision and then widened.
                var seconds = (double)(0.014f + (0.006f * random.NextSingle()));
                // The clock strays from the frame's length by up to 3000 ticks (0.3 ms) either
                // way. The shortest frame is about 140,000 ticks, so time still moves forward.
                clock.Now = clock.Now.AddTicks((long)(seconds * TimeSpan.TicksPerSecond) + random.Next(-3000, 3000));
                input.PointerHeld = true;
                input.PointerPosition = new Vector2(random.Next(1080), random.Next(1920));
                feed.PlayFrame(world, seconds);
            }

            feed.Quit(world, QuitCause.WindowClosed);
        }

        // Over 36,000 frames the limit leaves about 27 bytes a frame.
        Assert.InRange(new FileInfo(FilePath).Length, 1, 1_000_000);
        Assert.Equal(36_000, Recording.Load(FilePath).FrameCount);
    }

    [Fact]
    public void Recording_and_replaying_a_frame_allocate_nothing_once_warm()
    {
        var clock = new OutsideClock();
        var input = new ScriptedInput();
        long recordingBytes;
        using (var feed = RecordingFeed.Start(FilePath, StartAt(clock), new Log(), clock))
        {
            var world = new World(feed.Configure(new WorldOptions()));
            world.Input.Source = input;
            // The 300 measured frames span five parts of sixty, so writing out a part is measured
            // as well. Quit stays outside the measurement.
            recordingBytes = BytesOver(world, 600, (frame, w) =>
            {
                clock.Now = clock.Now.AddMilliseconds(16);
                input.PointerHeld = frame % 50 < 30;
                input.PointerPosition = new Vector2(frame % 97, frame % 89);
                feed.PlayFrame(w, 1.0 / 60.0);
            });
            feed.Quit(world, QuitCause.FrameLimit);
        }

        using var replay = new ReplayFeed(Recording.Load(FilePath), new Log());
        var replayed = new World(replay.Configure(new WorldOptions()));
        replay.Attach(replayed);
        // The recording is loaded before counting starts. The frame time of 0.0 is a dummy, as the
        // replay takes its times from the file.
        var replayBytes = BytesOver(replayed, 600, (_, w) => replay.PlayFrame(w, 0.0));

        Assert.Equal((0, 0), (recordingBytes, replayBytes));
    }

    // The bytes of frames 300 to 600, once the buffers have grown to a part's size.
    private static long BytesOver(World world, int frames, Action<int, World> play)
    {
        var bytes = 0L;
        for (var frame = 0; frame < frames; frame++)
        {
            // This counter covers the current thread only. Taking the difference around each call
            // keeps the loop's own work out of the sum.
            var before = GC.GetAllocatedBytesForCurrentThread();
            play(frame, world);
            bytes += frame >= frames / 2 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
        }

        return bytes;
    }

    // Records a game of `frames` frames in which everything outside changes somewhere, and what the world saw.
    private (List<string> Seen, int Frames) Record(OutsideClock clock, int frames, QuitCause cause, (int Frame, Action Then)? atFrame = null)
    {
        // The feed is disposed as this method returns, so callers find a finished file. Replay is
        // never handed this opener.
        using var feed = RecordingFeed.Start(FilePath, StartAt(clock), new Log(), clock, new AnsweringOpener());
        var world = new World(feed.Configure(new WorldOptions()));
        world.Input.Source = new ScriptedDevices();
        var witness = world.Spawn(new Entity("witness")).Add(new Witness());
        for (var frame = 1; frame <= frames; frame++)
        {
            if (atFrame is { } then && then.Frame == frame)
            {
                // Runs before anything of this frame happens, so the file holds at most the frames
                // before it.
                then.Then();
            }

            // At frame 50 the wall clock jumps back two seconds, so a recording that assumed
            // rising time would fail the comparison.
            clock.Now = clock.Now.AddMilliseconds(frame == 50 ? -2000 : 17);
            if (frame == 100)
            {
                clock.Zone = TimeZoneInfo.CreateCustomTimeZone("plus two", TimeSpan.FromHours(2), "plus two", "plus two");
            }

            if (frame == 60)
            {
                feed.SetScreen(world, 720, 1280);
            }

            if (frame is 30 or 31)
            {
                // Focus is lost before frame 30 and regained before frame 31. The pointer is held
                // at that time (frames 10 to 39).
                feed.NotifyFocus(world, frame == 31);
            }

            if (frame == 80)
            {
                // Both notices arrive between two frames, so their order has to be kept without a
                // frame to separate them.
                feed.NotifyPause(world, true);
                feed.NotifyPause(world, false);
            }

            // Whole sixtieths, window frame times (single precision) and others.
            feed.PlayFrame(world, (frame % 3) switch { 0 => 1.0 / 60.0, 1 => 0.0171f, _ => 0.0123456789 });
        }

        // Comes before disposal and makes the witness add its quit line, the last one in Seen.
        feed.Quit(world, cause);
        return (witness.Seen, frames);
    }

    // Plays a recording as a host would, telling the feed other frame times and nothing of its window.
    private static List<string> Replay(Recording recording, out ReplayFeed replay)
    {
        replay = new ReplayFeed(recording, new Log());
        // An out parameter cannot be declared with using, so a second variable disposes the same
        // feed. The caller gets it back already disposed and reads only its count of played
        // frames.
        using var feed = replay;
        var world = new World(feed.Configure(new WorldOptions()));
        world.Input.Source = new ScriptedInput();
        feed.Attach(world);
        var witness = world.Spawn(new Entity("witness")).Add(new Witness());
        while (!feed.Finished)
        {
            // The 10x10 screen, the lost focus and the half-second frames are all wrong on
            // purpose. If any got through to the world, the witness's lines would differ.
            feed.SetScreen(world, 10, 10);
            feed.NotifyFocus(world, false);
            feed.PlayFrame(world, 0.5);
        }

        feed.Quit(world, QuitCause.RecordingEnded);
        return witness.Seen;
    }

    // The length of the file's parts: everything after the start.
    private static int PartBytes(byte[] file) => file.Length - (15 + 2 + 8 + BitConverter.ToInt32(file, 17));

    private static byte[] Flipped(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // Flips a single bit, so the byte differs from before whatever its value was, and the
        // file's length stays the same.
        copy[at] ^= 0x10;
        return copy;
    }

    private static byte[] Newer(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // The version begins at byte 15, right after the magic. Everything else in the copy is
        // left as it was.
        copy[15] = RecordingFormat.Version + 1;
        return copy;
    }

    private sealed class OutsideClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 3, 29, 0, 59, 0, TimeSpan.Zero);

        public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;

        /// <summary>
        /// GetLocalNow in the base class combines GetUtcNow with this zone, so changing Zone during
        /// a run shifts the witness's local times.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => Zone;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private sealed class AnsweringOpener : IPageOpener
    {
        public bool Open(string address, Log log) => true;
    }

    // Pointer, taps, stick, keys and touches, each in its own stretch of frames.
    private sealed class ScriptedDevices : IInputSource
    {
        /// <summary>
        /// Counts calls to Read, so the script keeps in step with the frames only when it is read
        /// once per frame. It is 1 in the first.
        /// </summary>
        private int frame;

        public void Read(InputFrame input, World world)
        {
            frame++;
            input.PointerHeld = frame is >= 10 and < 40;
            // From frame 40 on the pointer keeps its last place, (126.75, 861) from frame 39.
            input.PointerPosition = frame < 40 ? new Vector2(frame * 3.25f, 900f - frame) : input.PointerPosition;
            input.PointerTapped = frame == 45;
            input.Stick = frame is >= 70 and < 90 ? new Vector2(0.5f, -(frame - 70) / 20f) : Vector2.Zero;
            input.SetKey(Key.W, frame is >= 100 and < 110);
            input.SetKey(Key.Enter, frame == 105);
            // Overlaps with W in frames 106 and 107, so that two keys held together are covered.
            input.SetKey(Key.Digit9, frame is >= 106 and < 108);
            input.SetButton(PadButton.DPadLeft, frame is >= 111 and < 115);
            input.SetButton(PadButton.RightShoulder, frame == 113);
            if (frame is >= 120 and < 125)
            {
                input.Touches.Add(new TouchPoint(3, new Vector2(frame, 2f * frame), frame == 124 ? TouchPhase.Ended : TouchPhase.Moved));
                // A second touch with a negative id and another phase runs beside the first.
                input.Touches.Add(new TouchPoint(-1, new Vector2(5f, 6f), TouchPhase.Stationary));
            }
        }
    }

    private sealed class FailingDevices(int failAt) : IInputSource
    {
        private int frame;

        public void Read(InputFrame input, World world)
        {
            if (++frame == failAt)
            {
                throw new InvalidOperationException("The devices failed.");
            }
        }
    }

    private sealed class Witness : Component
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnFrame()
        {
            var input = World.Input;
            // One digit for each key and pad button there is, so a wrong or missing one changes
            // the line.
            var keys = string.Concat(Enum.GetValues<Key>().Select(k => input.IsKeyHeld(k) ? "1" : "0"))
                + string.Concat(Enum.GetValues<PadButton>().Select(b => input.IsButtonHeld(b) ? "1" : "0"));
            var touches = string.Join(";", Enumerable.Range(0, input.TouchCount).Select(i => input.GetTouch(i).ToString()));
            // The R format gives back the exact floating-point value, so even a last-bit
            // difference shows, and the invariant culture keeps the text the same on every
            // machine. The two random draws advance their generators each frame: a different seed
            // or a skipped frame would upset all later lines.
            Seen.Add(FormattableString.Invariant(
                $"{World.Clock.FrameCount} {World.Clock.RealDelta:R} {Now()} {World.Screen.Width}x{World.Screen.Height} {input.PointerHeld} {input.PointerPressed} {input.PointerReleased} {input.PointerPosition.X:R},{input.PointerPosition.Y:R} {input.Stick.X:R},{input.Stick.Y:R} {keys} {touches} {World.Random.Range(0, 1_000_000)} {World.VisualRandom.Range(0, 1_000_000)}"));
            if (World.Clock.FrameCount == PageFrame)
            {
                Seen.Add("page " + World.PageOpener.Open("https://example.org/page", World.Log));
            }
        }

        protected internal override void OnFocusChanged(bool hasFocus) => Seen.Add($"focus {hasFocus} {Now()}");

        protected internal override void OnPauseChanged(bool paused) => Seen.Add($"pause {paused} {Now()}");

        protected internal override void OnQuit() => Seen.Add($"quit {Now()}");

        /// <summary>
        /// The O format keeps full ticks and the zone offset, which makes the zone change at frame
        /// 100 visible.
        /// </summary>
        private string Now() => World.WallClock.GetLocalNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture);
    }
}
