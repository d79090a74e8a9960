/*
 * Turns a recording file into an object a replay can play from, or refuses it with a message fit
 * to show. Load works front to back: magic text, version, checksummed start, then Unpack gathers
 * the parts and inflates them, and Check decodes the result frame by frame. Each stage relies on
 * the lengths the one before it has verified, so their order matters. The constructor is private
 * and runs last, so an instance exists only once the frames have decoded to their end.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Orchard.Runtime;

/// <summary>
/// A recording read whole from its file and checked from end to end, before anything plays: how the game began,
/// its frames, and how it ended. Any fault is a <see cref="RecordingFileException"/> saying what is wrong.
/// </summary>
public sealed class Recording
{
    private Recording(RecordingStart start, byte[] frames, int frameCount, QuitCause? end, long endWallTicks)
    {
        Start = start;
        Frames = frames;
        FrameCount = frameCount;
        End = end;
        EndWallTicks = endWallTicks;
    }

    public RecordingStart Start { get; }

    /// <summary>
    /// The closing record is not counted, so a game that quit after 100 frames has 100 here, not
    /// 101.
    /// </summary>
    public int FrameCount { get; }

    /// <summary>How the recorded game ended; null when the recording breaks off (the game was killed, or the machine stopped).</summary>
    public QuitCause? End { get; }

    /// <summary>The wall clock as the recorded game quit, in UTC ticks.</summary>
    public long EndWallTicks { get; }

    /// <summary>The frames one after another, unpacked (see <see cref="FrameCodec"/>).</summary>
    internal byte[] Frames { get; }

    public static Recording Load(string path)
    {
        var file = DataFile.Read(path, RecordingFormat.MaxFileBytes);
        switch (file.Status)
        {
            case DataFileStatus.Missing:
            case DataFileStatus.Unreadable:
                throw Refused(path, file.Problem);
            case DataFileStatus.TooLarge:
                throw Refused(path, file.Problem + ", far more than a recording");
        }

        var bytes = file.Bytes;
        var magic = RecordingFormat.Magic;
        // Only as many bytes as the file has are compared, so a file holding just "ORCH" passes
        // here and is refused below as cut short, not as a foreign file.
        if (bytes.Length == 0 || !bytes.AsSpan(0, Math.Min(bytes.Length, magic.Length)).SequenceEqual(magic[..Math.Min(bytes.Length, magic.Length)]))
        {
            throw Refused(path, bytes.Length == 0 ? "it is empty" : "it is not an Orchard recording");
        }

        if (bytes.Length < RecordingFormat.PreambleBytes)
        {
            throw Refused(path, "it is cut short before its start");
        }

        // Judged before the start is decoded, since a newer format may lay out what follows
        // differently. The start's checksum does not cover these two bytes.
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(magic.Length));
        if (version > RecordingFormat.Version)
        {
            throw Refused(path, $"it was recorded by a newer Orchard (recording format {version}; this one plays format {RecordingFormat.Version} and older)");
        }

        if (version == 0)
        {
            throw Damaged(path, "its format version is 0");
        }

        // The magic text is 15 bytes, so the version sits at 15, this length at 17, the checksum
        // at 21 and the start itself at 25.
        var startLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(magic.Length + 2));
        var startCrc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(magic.Length + 6));
        // Subtracting from the file's length, already known to be at least the preamble, cannot
        // overflow, whereas adding to an unverified length could.
        if (startLength < 0 || startLength > bytes.Length - RecordingFormat.PreambleBytes)
        {
            throw startLength < 0 ? Damaged(path, "its start has a negative length") : Refused(path, "it is cut short in its start");
        }

        var startBytes = bytes.AsSpan(RecordingFormat.PreambleBytes, startLength);
        if (Crc32.HashToUInt32(startBytes) != startCrc)
        {
            throw Damaged(path, "its start does not check out");
        }

        RecordingStart start;
        try
        {
            start = RecordingFormat.DecodeStart(startBytes.ToArray());
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw Damaged(path, Reason(e, "its start"));
        }

        var frames = Unpack(path, bytes, RecordingFormat.PreambleBytes + startLength);
        var (count, end, endTicks) = Check(path, start, frames);
        return new Recording(start, frames, count, end, endTicks);
    }

    // The parts' packed bytes, each checked, unpacked together.
    private static byte[] Unpack(string path, byte[] bytes, int at)
    {
        // The parts are slices of one deflate stream, and a later one may refer back to bytes of
        // an earlier one, so they are joined before inflating.
        using var packed = new MemoryStream();
        long rawLength = 0;
        // Parts are numbered from 1 for the messages; the body moves the offset itself, past the
        // header and then past the content. A file that ends right after its start has no parts
        // and yields an empty array.
        for (var part = 1; at < bytes.Length; part++)
        {
            if (bytes.Length - at < RecordingFormat.PartHeaderBytes)
            {
                throw Refused(path, $"it is cut short in part {part}");
            }

            var header = bytes.AsSpan(at, RecordingFormat.PartHeaderBytes);
            var length = BinaryPrimitives.ReadInt32LittleEndian(header);
            var unpacked = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            // Zero passes for either length; a negative one would break the slicing and the
            // running total below.
            if (length is < 0 or > RecordingFormat.MaxPartBytes || unpacked is < 0 or > RecordingFormat.MaxPartBytes)
            {
                throw Damaged(path, $"part {part} has an impossible length");
            }

            at += RecordingFormat.PartHeaderBytes;
            if (length > bytes.Length - at)
            {
                throw Refused(path, $"it is cut short in part {part}");
            }

            var content = bytes.AsSpan(at, length);
            if (Crc32.HashToUInt32(content) != BinaryPrimitives.ReadUInt32LittleEndian(header[8..]))
            {
                throw Damaged(path, $"part {part} does not check out");
            }

            rawLength += unpacked;
            // Checked as the total grows, so that the array allocated from it below stays within
            // the limit whatever the headers claim.
            if (rawLength > RecordingFormat.MaxFrameBytes)
            {
                throw Damaged(path, "its frames would unpack to far more than a recording holds");
            }

            packed.Write(content);
            at += length;
        }

        packed.Position = 0;
        var frames = new byte[rawLength];
        try
        {
            using var inflate = new DeflateStream(packed, CompressionMode.Decompress);
            // A stream that ends early gives a short count instead of an exception, which allows a
            // message of its own. That exception is not an InvalidDataException, so the catch
            // below lets it through.
            if (inflate.ReadAtLeast(frames, frames.Length, throwOnEndOfStream: false) != frames.Length)
            {
                throw Damaged(path, "its frames unpack to less than its parts say");
            }
        }
        catch (InvalidDataException e)
        {
            throw Damaged(path, "its frames do not unpack: " + e.Message);
        }

        return frames;
    }

    // Reads every frame once, as the replay will: the count, and how the game ended.
    private static (int Count, QuitCause? End, long EndTicks) Check(string path, RecordingStart start, byte[] frames)
    {
        // The codec carries state from frame to frame, beginning with the start's clock and
        // offset, so the frames must be read in order by one instance.
        var codec = new FrameCodec(start.StartUtcTicks, start.OffsetMinutes);
        using var reader = new BinaryReader(new MemoryStream(frames, writable: false));
        var count = 0;
        try
        {
            while (reader.BaseStream.Position < frames.Length)
            {
                // Null means an ordinary frame; a value is the closing record's cause.
                if (codec.Read(reader) is { } end)
                {
                    // The closing record must use up the last byte. The exception thrown otherwise
                    // is caught just below and reported as damage.
                    return reader.BaseStream.Position == frames.Length
                        ? (count, end, codec.Last.WallTicks)
                        : throw new InvalidDataException("it goes on after its closing record");
                }

                count++;
            }
        }
        catch (Exception e) when (IsDamage(e))
        {
            // The count holds the frames already read, so a failure after 41 good ones names frame
            // 42.
            throw Damaged(path, Reason(e, $"frame {count + 1}"));
        }

        // The data ran out on a frame boundary with no closing record: the recording is playable
        // but broke off, so there is no cause and the end time is 0.
        return (count, null, 0);
    }

    /// <summary>
    /// What the readers raise on malformed bytes, including bad UTF-8, which arrives as an
    /// ArgumentException. Other exceptions pass through unchanged.
    /// </summary>
    private static bool IsDamage(Exception e) =>
        e is InvalidDataException or EndOfStreamException or FormatException or OverflowException or ArgumentException;

    /// <summary>
    /// Only an InvalidDataException's message is passed on; the other kinds get fixed wording.
    /// </summary>
    private static string Reason(Exception e, string where) => e switch
    {
        EndOfStreamException => where + " is cut short",
        InvalidDataException => where + ": " + e.Message,
        _ => where + " is unreadable",
    };

    private static RecordingFileException Refused(string path, string why) => new($"Cannot replay {path}: {why}.");

    /// <summary>
    /// Wraps the reason for contents that contradict themselves, as in "it is damaged (part 3 does
    /// not check out)"; files that are merely cut short or too new go to Refused directly.
    /// </summary>
    private static RecordingFileException Damaged(string path, string why) => Refused(path, "it is damaged (" + why + ")");
}
