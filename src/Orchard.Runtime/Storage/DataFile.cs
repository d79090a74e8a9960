using System.Runtime.InteropServices;

namespace Orchard.Runtime;

public enum DataFileStatus
{
    /// <summary>Nothing at the path.</summary>
    Missing,

    /// <summary>The whole file was read (or, for <see cref="DataFile.Check"/>, could be).</summary>
    Read,

    /// <summary>Larger than the cap; not read.</summary>
    TooLarge,

    /// <summary>A folder, a FIFO, a device or a socket, or a file the system refused to read; not to be written over.</summary>
    Unreadable,
}

/// <summary>What <see cref="DataFile.Read"/> found: the bytes when read, else why not.</summary>
public readonly record struct DataFileRead(DataFileStatus Status, byte[] Bytes, string Problem);

/// <summary>
/// Reads files defensively: regular files only (a FIFO would block the open forever), never more than a cap,
/// every failure an answer rather than an exception. The player's own files are read through <see cref="PlayerFile"/>.
/// </summary>
public static partial class DataFile
{
    public static DataFileRead Read(string path, long maxBytes)
    {
        try
        {
            // A link's own size is not its file's: what is read, and sized, is the link's final target.
            var target = FileLinks.FinalTarget(path);
            var info = new FileInfo(target);
            if (Examine(path, target, maxBytes, info) is { } refused)
            {
                return refused;
            }

            using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            var buffer = new byte[info.Length];
            var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read != buffer.Length || stream.ReadByte() >= 0)
            {
                return new DataFileRead(DataFileStatus.Unreadable, [], "it changed while being read");
            }

            return new DataFileRead(DataFileStatus.Read, buffer, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFileRead(DataFileStatus.Unreadable, [], e.Message);
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> could be read, without reading it: <see cref="DataFileStatus.Read"/> for a
    /// regular file within <paramref name="maxBytes"/>, else the status and problem <see cref="Read"/> would give.
    /// For files something else opens.
    /// </summary>
    public static DataFileRead Check(string path, long maxBytes)
    {
        try
        {
            var target = FileLinks.FinalTarget(path);
            return Examine(path, target, maxBytes, new FileInfo(target)) ?? new DataFileRead(DataFileStatus.Read, [], "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFileRead(DataFileStatus.Unreadable, [], e.Message);
        }
    }

    // Null when the path's final target holds a regular file within the cap; else what reading it would answer.
    private static DataFileRead? Examine(string path, string target, long maxBytes, FileInfo info)
    {
        if (!info.Exists)
        {
            return Directory.Exists(target) ? new DataFileRead(DataFileStatus.Unreadable, [], "it is a folder")
                : FileLinks.WhyNotWritable(path, target) is { } problem ? new DataFileRead(DataFileStatus.Unreadable, [], problem)
                : new DataFileRead(DataFileStatus.Missing, [], "no such file");
        }

        if (!IsRegularFile(target, info))
        {
            return new DataFileRead(DataFileStatus.Unreadable, [], "it is not a regular file");
        }

        return info.Length > maxBytes ? new DataFileRead(DataFileStatus.TooLarge, [], $"{info.Length} bytes, more than the {maxBytes} allowed") : null;
    }

    private static bool IsRegularFile(string path, FileInfo info)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        if (OperatingSystem.IsLinux() && StatxMode(path) is { } mode)
        {
            return (mode & FileTypeMask) == RegularFileType;
        }

        // Without a file-type query: FIFOs and character devices report no length, and an empty file needs no
        // opening, so only files with content are opened.
        return info.Length > 0;
    }

    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;

    // statx has one layout on every Linux architecture, unlike stat.
    private static unsafe int? StatxMode(string path)
    {
        const int AtCurrentFolder = -100;
        const uint WantType = 0x1;
        const int ModeOffset = 28;
        var buffer = stackalloc byte[256];
        try
        {
            return NativeMethods.statx(AtCurrentFolder, path, 0, WantType, buffer) == 0
                ? *(ushort*)(buffer + ModeOffset)
                : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe partial class NativeMethods
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
    }
}
