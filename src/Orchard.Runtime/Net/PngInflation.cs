using System.Buffers.Binary;
using System.IO.Compression;

namespace Orchard.Runtime;

/// <summary>
/// Bounds what a PNG's compressed pixel data may inflate to. The header's width and height say how many bytes
/// the pixels take; a file whose data inflates past that (a few kilobytes of compressed zeros can make a
/// gigabyte) is refused before the decoder, which would inflate it whole, ever sees it.
/// </summary>
internal static class PngInflation
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <exception cref="InvalidDataException">The data is damaged or inflates past the size its header gives.</exception>
    public static void Check(byte[] png)
    {
        var offset = Signature.Length;
        long limit = -1;
        using var compressed = new MemoryStream();
        while (offset + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset));
            var type = png.AsSpan(offset + 4, 4);
            if (length > png.Length - offset - 12)
            {
                throw new InvalidDataException("Damaged image: a PNG chunk runs past the end of the file.");
            }

            var body = png.AsSpan(offset + 8, (int)length);
            if (type.SequenceEqual("IHDR"u8))
            {
                limit = RawSize(body);
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            offset += 12 + (int)length;
        }

        if (limit < 0)
        {
            throw new InvalidDataException("Damaged image: the PNG has no header.");
        }

        compressed.Position = 0;
        if (InflatedLength(compressed, limit + 1) > limit)
        {
            throw new InvalidDataException($"Image data inflates past the {limit} bytes its size allows.");
        }
    }

    // The bytes the filtered pixel rows take, with a margin for interlacing's extra row filters and padding.
    private static long RawSize(ReadOnlySpan<byte> header)
    {
        if (header.Length < 13)
        {
            throw new InvalidDataException("Damaged image: the PNG header is short.");
        }

        long width = BinaryPrimitives.ReadUInt32BigEndian(header);
        long height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        int bitDepth = header[8];
        var channels = header[9] switch
        {
            0 or 3 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException("Damaged image: unknown PNG colour type."),
        };
        var rowBytes = ((width * channels * bitDepth) + 7) / 8;
        return (height * (rowBytes + 1)) + (header[12] == 0 ? 0 : (2 * ((2 * height) + 7)));
    }

    private static long InflatedLength(Stream compressed, long stopAt)
    {
        try
        {
            using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            long total = 0;
            int read;
            while (total < stopAt && (read = inflater.Read(buffer)) > 0)
            {
                total += read;
            }

            return total;
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Damaged image: {e.Message}", e);
        }
    }
}
