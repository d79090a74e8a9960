using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Orchard.Runtime;

/// <summary>
/// The layout of a recording file, little-endian throughout:
/// <list type="bullet">
/// <item>the magic text "ORCHARD REPLAY\n" and the format version (2 bytes);</item>
/// <item>the start: its length and CRC-32 (4 bytes each), then how the game began (<see cref="RecordingStart"/>);</item>
/// <item>parts, each its packed length, its unpacked length and the packed bytes' CRC-32 (4 bytes each), then the
/// packed bytes. The parts' packed bytes together are one deflate stream, flushed at the end of every part, of the
/// frames one after another (<see cref="FrameCodec"/>), the last of them the closing record when the game quit.</item>
/// </list>
/// A part is written whole or not at all, so a game that was killed leaves a recording that plays up to its last part.
/// </summary>
internal static class RecordingFormat
{
    // 2: gamepad buttons, and keys as a 64-bit set. Format 1 files still play.
    public const ushort Version = 2;

    /// <summary>Ten minutes of play take a few hundred kilobytes; far larger is not a recording.</summary>
    public const long MaxFileBytes = 64 << 20;

    public const int MaxPartBytes = 1 << 20;

    public const int MaxFrameBytes = 256 << 20;

    public const int PartHeaderBytes = 12;

    private const int MaxTextBytes = 256;
    private const int MaxFiles = 64;

    public static ReadOnlySpan<byte> Magic => "ORCHARD REPLAY\n"u8;

    public static int PreambleBytes => Magic.Length + sizeof(ushort) + 8;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's beginning: the magic text, the version and the start.</summary>
    public static byte[] EncodeStart(RecordingStart start)
    {
        using var body = new MemoryStream();
        using (var writer = new BinaryWriter(body, StrictUtf8, leaveOpen: true))
        {
            writer.Write(start.AppVersion);
            writer.Write(start.Seed);
            writer.Write(start.StartUtcTicks);
            writer.Write((short)start.OffsetMinutes);
            writer.Write((byte)start.Access);
            writer.Write7BitEncodedInt(start.Files.Count);
            foreach (var file in start.Files)
            {
                writer.Write(file.Name);
                writer.Write((byte)file.Status);
                writer.Write7BitEncodedInt(file.Bytes.Length);
                writer.Write(file.Bytes);
            }
        }

        var bytes = new byte[PreambleBytes + body.Length];
        Magic.CopyTo(bytes);
        var rest = bytes.AsSpan(Magic.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(rest, Version);
        BinaryPrimitives.WriteInt32LittleEndian(rest[2..], (int)body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(rest[6..], Crc32.HashToUInt32(body.GetBuffer().AsSpan(0, (int)body.Length)));
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(rest[10..]);
        return bytes;
    }

    /// <summary>Reads the start from <paramref name="body"/>, which checked out; damage raises the reader's exceptions.</summary>
    public static RecordingStart DecodeStart(byte[] body)
    {
        using var reader = new BinaryReader(new MemoryStream(body, writable: false), StrictUtf8);
        var version = ReadText(reader);
        var seed = reader.ReadInt32();
        var ticks = reader.ReadInt64();
        var offset = reader.ReadInt16();
        var access = (DataFolderAccess)reader.ReadByte();
        if (ticks < 0 || ticks > DateTime.MaxValue.Ticks || Math.Abs((int)offset) > FrameCodec.MaxOffsetMinutes || access > DataFolderAccess.None)
        {
            throw new InvalidDataException("its start is out of range");
        }

        var count = reader.Read7BitEncodedInt();
        if (count is < 0 or > MaxFiles)
        {
            throw new InvalidDataException("its start carries too many files");
        }

        var files = new CarriedFile[count];
        for (var i = 0; i < count; i++)
        {
            var name = ReadText(reader);
            var status = (DataFileStatus)reader.ReadByte();
            var length = reader.Read7BitEncodedInt();
            if (!CarriedFile.IsPlainName(name) || status > DataFileStatus.Unreadable || length < 0 || length > CarriedFile.MaxBytes
                || (status != DataFileStatus.Read && length > 0) || files.Take(i).Any(f => f.Name == name))
            {
                throw new InvalidDataException("a file it carries is out of range");
            }

            var bytes = reader.ReadBytes(length);
            files[i] = bytes.Length == length ? new CarriedFile(name, status, bytes) : throw new EndOfStreamException();
        }

        if (reader.BaseStream.Position != body.Length)
        {
            throw new InvalidDataException("its start goes on past its end");
        }

        return new RecordingStart(version, seed, ticks, offset, access, files);
    }

    /// <summary>A part's header for <paramref name="packed"/> bytes that unpack to <paramref name="rawLength"/>.</summary>
    public static void WritePartHeader(Span<byte> header, ReadOnlySpan<byte> packed, int rawLength)
    {
        BinaryPrimitives.WriteInt32LittleEndian(header, packed.Length);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], rawLength);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], Crc32.HashToUInt32(packed));
    }

    private static string ReadText(BinaryReader reader)
    {
        var length = reader.Read7BitEncodedInt();
        if (length is < 0 or > MaxTextBytes)
        {
            throw new InvalidDataException("a name in its start is too long");
        }

        var bytes = reader.ReadBytes(length);
        return bytes.Length == length ? StrictUtf8.GetString(bytes) : throw new EndOfStreamException();
    }
}
