using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Orchard.Runtime;

/// <summary>
/// A file only ever added to at its end, such as a log: opened for appending in the system's sense, so that every
/// write lands after whatever is there at that moment, even when something else has added to the file meanwhile
/// (a seek to the end at opening, as a plain stream does, would write over it). Opened through a symbolic link, it
/// adds to the link's target.
/// </summary>
public sealed partial class AppendFile : IDisposable
{
    private readonly SafeFileHandle handle;

    private AppendFile(string path, SafeFileHandle handle)
    {
        Path = path;
        this.handle = handle;
    }

    public string Path { get; }

    /// <summary>The file's size now.</summary>
    public long Length => RandomAccess.GetLength(handle);

    /// <summary>Opens <paramref name="path"/> for appending, creating it when it is not there.</summary>
    /// <exception cref="IOException">It cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It or its folder may not be written.</exception>
    public static AppendFile Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the stream's own appending is the closest there is.
            return new AppendFile(path, File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }

        const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, CloseOnExec = 0x80000;
        var fd = NativeMethods.open(path, WriteOnly | Create | Append | CloseOnExec, Convert.ToInt32("666", 8));
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = $"Could not open {path} for appending: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})";
            const int PermissionDenied = 13, NotPermitted = 1, ReadOnlyFileSystem = 30;
            throw errno is PermissionDenied or NotPermitted or ReadOnlyFileSystem
                ? new UnauthorizedAccessException(message)
                : new IOException(message, errno);
        }

        return new AppendFile(path, new SafeFileHandle(fd, ownsHandle: true));
    }

    /// <summary>Adds <paramref name="bytes"/> at the end, in one write where the system allows.</summary>
    /// <exception cref="IOException">The write failed (a full disk).</exception>
    public unsafe void Append(ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            RandomAccess.Write(handle, bytes, RandomAccess.GetLength(handle));
            return;
        }

        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var written = NativeMethods.write(handle, start + done, bytes.Length - done);
                if (written < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    const int Interrupted = 4;
                    if (errno == Interrupted)
                    {
                        continue;
                    }

                    throw new IOException($"Could not append to {Path}: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})", errno);
                }

                done += (int)written;
            }
        }
    }

    public void Dispose() => handle.Dispose();

    private static unsafe partial class NativeMethods
    {
        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int open(string path, int flags, int mode);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial nint write(SafeFileHandle fd, byte* buffer, nint count);
    }
}
