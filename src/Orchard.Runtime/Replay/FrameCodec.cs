using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// One frame of a recording as its change from the frame before: marks saying what changed, the wall clock's step,
/// then only what changed. A frame in which the player does nothing costs a few bytes. The writer and the reader each
/// keep one codec, which remembers the last frame it wrote or read.
/// </summary>
internal sealed class FrameCodec
{
    public const int MaxScreenSide = 1 << 16;
    public const int MaxOffsetMinutes = 14 * 60;
    public const int MaxNotices = 64;
    public const int MaxTouches = 64;
    public const int MaxPageAnswers = 64;

    /// <param name="startTicks">The wall clock when the game began, in UTC ticks: the first frame's step is taken from it.</param>
    /// <param name="startOffsetMinutes">The local time's offset from UTC when the game began.</param>
    public FrameCodec(long startTicks, int startOffsetMinutes)
    {
        Last.WallTicks = startTicks;
        Last.OffsetMinutes = startOffsetMinutes;
    }

    [Flags]
    private enum Changes
    {
        None = 0,
        SecondsAsSingle = 1 << 0,
        SecondsAsDouble = 1 << 1,
        Screen = 1 << 2,
        Offset = 1 << 3,
        Notices = 1 << 4,
        PointerHeld = 1 << 5,
        PointerTapped = 1 << 6,
        PointerMoved = 1 << 7,
        StickMoved = 1 << 8,
        Keys = 1 << 9,
        Touches = 1 << 10,
        PageAnswers = 1 << 11,

        // The record that ends a recording: the wall clock's step to the quit, then how the game ended.
        End = 1 << 12,

        // From format 2 on.
        Buttons = 1 << 13,
        Known = (1 << 14) - 1,
    }

    /// <summary>The last frame written, or read: a reader's frame to play.</summary>
    public FrameSample Last { get; } = new();

    public void Write(BinaryWriter output, FrameSample frame)
    {
        var input = frame.Input;
        var before = Last.Input;
        var keys = Mask(input.Keys);
        var buttons = Mask(input.Buttons);
        var changes = Changes.None;
        if (BitConverter.DoubleToInt64Bits(frame.Seconds) != BitConverter.DoubleToInt64Bits(Last.Seconds))
        {
            // A window's frame times are single precision; those take half the room.
            var single = (double)(float)frame.Seconds;
            changes |= BitConverter.DoubleToInt64Bits(single) == BitConverter.DoubleToInt64Bits(frame.Seconds)
                ? Changes.SecondsAsSingle
                : Changes.SecondsAsDouble;
        }

        changes |= frame.ScreenWidth != Last.ScreenWidth || frame.ScreenHeight != Last.ScreenHeight ? Changes.Screen : 0;
        changes |= frame.OffsetMinutes != Last.OffsetMinutes ? Changes.Offset : 0;
        changes |= frame.Notices.Count > 0 ? Changes.Notices : 0;
        changes |= input.PointerHeld ? Changes.PointerHeld : 0;
        changes |= input.PointerTapped ? Changes.PointerTapped : 0;
        changes |= SameBits(input.PointerPosition, before.PointerPosition) ? 0 : Changes.PointerMoved;
        changes |= SameBits(input.Stick, before.Stick) ? 0 : Changes.StickMoved;
        changes |= keys != Mask(before.Keys) ? Changes.Keys : 0;
        changes |= buttons != Mask(before.Buttons) ? Changes.Buttons : 0;
        changes |= input.Touches.Count > 0 ? Changes.Touches : 0;
        changes |= frame.PageAnswers.Count > 0 ? Changes.PageAnswers : 0;

        output.Write7BitEncodedInt((int)changes);
        WriteSigned(output, frame.WallTicks - Last.WallTicks);
        if ((changes & Changes.SecondsAsSingle) != 0)
        {
            output.Write((float)frame.Seconds);
        }
        else if ((changes & Changes.SecondsAsDouble) != 0)
        {
            output.Write(frame.Seconds);
        }

        if ((changes & Changes.Screen) != 0)
        {
            output.Write7BitEncodedInt(frame.ScreenWidth);
            output.Write7BitEncodedInt(frame.ScreenHeight);
        }

        if ((changes & Changes.Offset) != 0)
        {
            WriteSigned(output, frame.OffsetMinutes);
        }

        if ((changes & Changes.Notices) != 0)
        {
            output.Write7BitEncodedInt(frame.Notices.Count);
            foreach (var notice in frame.Notices)
            {
                output.Write((byte)notice);
            }
        }

        if ((changes & Changes.PointerMoved) != 0)
        {
            output.Write(input.PointerPosition.X);
            output.Write(input.PointerPosition.Y);
        }

        if ((changes & Changes.StickMoved) != 0)
        {
            output.Write(input.Stick.X);
            output.Write(input.Stick.Y);
        }

        // Format 1 wrote keys as a 32-bit number; the bytes of the 64-bit one are the same for what it held.
        if ((changes & Changes.Keys) != 0)
        {
            output.Write7BitEncodedInt64(keys);
        }

        if ((changes & Changes.Buttons) != 0)
        {
            output.Write7BitEncodedInt64(buttons);
        }

        if ((changes & Changes.Touches) != 0)
        {
            output.Write7BitEncodedInt(input.Touches.Count);
            foreach (var touch in input.Touches)
            {
                WriteSigned(output, touch.FingerId);
                output.Write(touch.Position.X);
                output.Write(touch.Position.Y);
                output.Write((byte)touch.Phase);
            }
        }

        if ((changes & Changes.PageAnswers) != 0)
        {
            output.Write7BitEncodedInt(frame.PageAnswers.Count);
            foreach (var answer in frame.PageAnswers)
            {
                output.Write(answer);
            }
        }

        Last.Seconds = frame.Seconds;
        Last.WallTicks = frame.WallTicks;
        Last.OffsetMinutes = frame.OffsetMinutes;
        Last.ScreenWidth = frame.ScreenWidth;
        Last.ScreenHeight = frame.ScreenHeight;
        input.CopyTo(before);
    }

    public void WriteEnd(BinaryWriter output, long wallTicks, QuitCause cause)
    {
        output.Write7BitEncodedInt((int)Changes.End);
        WriteSigned(output, wallTicks - Last.WallTicks);
        output.Write((byte)cause);
        Last.WallTicks = wallTicks;
    }

    /// <summary>
    /// Reads the next record onto <see cref="Last"/>: null for a frame, or how the game ended for the closing record
    /// (whose time of day is then in <see cref="Last"/>). Damage raises <see cref="InvalidDataException"/>,
    /// <see cref="EndOfStreamException"/>, <see cref="FormatException"/> or <see cref="OverflowException"/>.
    /// </summary>
    public QuitCause? Read(BinaryReader input)
    {
        var changes = (Changes)input.Read7BitEncodedInt();
        if ((changes & ~Changes.Known) != 0)
        {
            throw new InvalidDataException("a frame carries marks this build does not know");
        }

        var wall = checked(Last.WallTicks + ReadSigned(input));
        if (wall < 0 || wall > DateTime.MaxValue.Ticks)
        {
            throw new InvalidDataException("a frame's time of day is out of range");
        }

        Last.WallTicks = wall;
        if ((changes & Changes.End) != 0)
        {
            var cause = (QuitCause)input.ReadByte();
            if (changes != Changes.End || cause >= QuitCause.RecordingEnded)
            {
                throw new InvalidDataException("its closing record is not one this build knows");
            }

            return cause;
        }

        ReadFrame(input, changes);
        return null;
    }

    private void ReadFrame(BinaryReader input, Changes changes)
    {
        if ((changes & Changes.SecondsAsSingle) != 0)
        {
            Last.Seconds = (changes & Changes.SecondsAsDouble) != 0
                ? throw new InvalidDataException("a frame's length is given twice")
                : input.ReadSingle();
        }
        else if ((changes & Changes.SecondsAsDouble) != 0)
        {
            Last.Seconds = input.ReadDouble();
        }

        if ((changes & Changes.Screen) != 0)
        {
            Last.ScreenWidth = Bounded(input.Read7BitEncodedInt(), 1, MaxScreenSide, "picture size");
            Last.ScreenHeight = Bounded(input.Read7BitEncodedInt(), 1, MaxScreenSide, "picture size");
        }

        if ((changes & Changes.Offset) != 0)
        {
            Last.OffsetMinutes = (int)Bounded(ReadSigned(input), -MaxOffsetMinutes, MaxOffsetMinutes, "offset from UTC");
        }

        Last.Notices.Clear();
        var notices = (changes & Changes.Notices) != 0 ? Bounded(input.Read7BitEncodedInt(), 1, MaxNotices, "count of notices") : 0;
        for (var i = 0; i < notices; i++)
        {
            Last.Notices.Add((AppNotice)Bounded(input.ReadByte(), 0, (int)AppNotice.Resumed, "notice"));
        }

        var frame = Last.Input;
        frame.PointerHeld = (changes & Changes.PointerHeld) != 0;
        frame.PointerTapped = (changes & Changes.PointerTapped) != 0;
        if ((changes & Changes.PointerMoved) != 0)
        {
            frame.PointerPosition = new Vector2(input.ReadSingle(), input.ReadSingle());
        }

        if ((changes & Changes.StickMoved) != 0)
        {
            frame.Stick = new Vector2(input.ReadSingle(), input.ReadSingle());
        }

        if ((changes & Changes.Keys) != 0)
        {
            Unmask(input.Read7BitEncodedInt64(), frame.Keys, "keys");
        }

        if ((changes & Changes.Buttons) != 0)
        {
            Unmask(input.Read7BitEncodedInt64(), frame.Buttons, "pad buttons");
        }

        frame.Touches.Clear();
        var touches = (changes & Changes.Touches) != 0 ? Bounded(input.Read7BitEncodedInt(), 1, MaxTouches, "count of touches") : 0;
        for (var i = 0; i < touches; i++)
        {
            var finger = (int)Bounded(ReadSigned(input), int.MinValue, int.MaxValue, "finger");
            var position = new Vector2(input.ReadSingle(), input.ReadSingle());
            var phase = (TouchPhase)Bounded(input.ReadByte(), 0, (int)TouchPhase.Canceled, "touch phase");
            frame.Touches.Add(new TouchPoint(finger, position, phase));
        }

        Last.PageAnswers.Clear();
        var answers = (changes & Changes.PageAnswers) != 0 ? Bounded(input.Read7BitEncodedInt(), 1, MaxPageAnswers, "count of page answers") : 0;
        for (var i = 0; i < answers; i++)
        {
            Last.PageAnswers.Add(input.ReadBoolean());
        }
    }

    private static long Mask(bool[] held)
    {
        var mask = 0L;
        for (var i = 0; i < held.Length; i++)
        {
            mask |= held[i] ? 1L << i : 0L;
        }

        return mask;
    }

    private static void Unmask(long mask, bool[] held, string what)
    {
        if (mask < 0 || mask >> held.Length != 0)
        {
            throw new InvalidDataException($"a frame holds {what} this build does not know");
        }

        for (var i = 0; i < held.Length; i++)
        {
            held[i] = (mask & (1L << i)) != 0;
        }
    }

    // Bit for bit, so that a replay reproduces even a negative zero or a NaN the devices reported.
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    // Small numbers of either sign in few bytes: zigzag, then seven bits a byte.
    private static void WriteSigned(BinaryWriter output, long value) => output.Write7BitEncodedInt64((value << 1) ^ (value >> 63));

    private static long ReadSigned(BinaryReader input)
    {
        var zigzag = input.Read7BitEncodedInt64();
        return (long)((ulong)zigzag >> 1) ^ -(zigzag & 1);
    }

    private static int Bounded(int value, int min, int max, string what) => (int)Bounded((long)value, min, max, what);

    private static long Bounded(long value, long min, long max, string what) =>
        value < min || value > max ? throw new InvalidDataException($"a frame's {what} is out of range") : value;
}
