using System.IO.Compression;

namespace Orchard.Runtime;

/// <summary>
/// Writes a recording as the game plays: the start at once (atomically, so an older file of the name stays whole
/// until the new one has begun), then the frames, packed a part at a time and appended with one write each. A game
/// that is killed leaves every part written before; one that ends writes its closing record and flushes the file to
/// disk. Frames cost no allocation once the buffers have grown to a part's size.
/// </summary>
internal sealed class RecordingWriter : IDisposable
{
    // About a second of play in a window: what a kill can lose, against a part's small overhead.
    private const int FramesPerPart = 60;
    private const int FlushAtRawBytes = 16 << 10;

    private readonly string path;
    private readonly Log log;
    private readonly FileStream file;
    private readonly MemoryStream raw = new();
    private readonly BinaryWriter rawWriter;
    private readonly MemoryStream packed = new();
    private readonly DeflateStream deflate;
    private readonly FrameCodec codec;
    private int framesInPart;
    private bool stopped;

    private RecordingWriter(string path, FileStream file, RecordingStart start, Log log)
    {
        this.path = path;
        this.file = file;
        this.log = log;
        rawWriter = new BinaryWriter(raw);
        deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true);
        codec = new FrameCodec(start.StartUtcTicks, start.OffsetMinutes);
        ResetPart();
    }

    public string Path => path;

    public long FramesWritten { get; private set; }

    /// <summary>Begins the recording at <paramref name="path"/> with <paramref name="start"/>; raises the file system's errors.</summary>
    public static RecordingWriter Create(string path, RecordingStart start, Log log)
    {
        var full = System.IO.Path.GetFullPath(path);
        AtomicFile.WriteAllBytes(full, RecordingFormat.EncodeStart(start), log);
        // Unbuffered, so each part reaches the file in one write.
        var file = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.Read, bufferSize: 0);
        file.Seek(0, SeekOrigin.End);
        return new RecordingWriter(full, file, start, log);
    }

    public void Append(FrameSample frame)
    {
        if (stopped)
        {
            return;
        }

        codec.Write(rawWriter, frame);
        FramesWritten++;
        if (++framesInPart >= FramesPerPart || raw.Length >= FlushAtRawBytes)
        {
            WritePart(closing: false);
        }
    }

    /// <summary>Writes the closing record and the last part, flushes the file to disk and closes it.</summary>
    public void End(long wallTicks, QuitCause cause)
    {
        if (stopped)
        {
            return;
        }

        codec.WriteEnd(rawWriter, wallTicks, cause);
        WritePart(closing: true);
        if (!stopped)
        {
            try
            {
                AtomicFile.SyncToDisk(file.SafeFileHandle, path);
            }
            catch (IOException e)
            {
                log.Warning($"The recording {path} may not be on disk yet: {e.Message}");
            }
        }

        Stop();
    }

    /// <summary>Writes what is buffered, without a closing record (a replay then says the game broke off), and closes.</summary>
    public void Dispose()
    {
        if (!stopped && framesInPart > 0)
        {
            WritePart(closing: false);
        }

        Stop();
    }

    private void WritePart(bool closing)
    {
        try
        {
            deflate.Write(raw.GetBuffer(), 0, (int)raw.Length);
            if (closing)
            {
                deflate.Dispose();
            }
            else
            {
                // A sync flush: the part unpacks on its own after those before it.
                deflate.Flush();
            }

            var buffer = packed.GetBuffer();
            var length = (int)packed.Length;
            RecordingFormat.WritePartHeader(
                buffer.AsSpan(0, RecordingFormat.PartHeaderBytes),
                buffer.AsSpan(RecordingFormat.PartHeaderBytes, length - RecordingFormat.PartHeaderBytes),
                (int)raw.Length);
            file.Write(buffer, 0, length);
        }
        catch (IOException e)
        {
            log.Error($"Recording stopped: {path} could not be written ({e.Message}); it keeps what was written before.");
            Stop();
            return;
        }

        ResetPart();
    }

    // The part's header is filled in front of its packed bytes once they are known.
    private void ResetPart()
    {
        raw.SetLength(0);
        packed.SetLength(RecordingFormat.PartHeaderBytes);
        packed.Position = RecordingFormat.PartHeaderBytes;
        framesInPart = 0;
    }

    private void Stop()
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        rawWriter.Dispose();
        deflate.Dispose();
        file.Dispose();
    }
}
