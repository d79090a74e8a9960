using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Orchard.Runtime;

/// <summary>
/// Held by the one running copy of the game that writes a data folder: two copies saving in turn would each write
/// over the other's progress. The system drops it when the holder ends, however it ends, so a crash never leaves the
/// folder locked. On Linux the folder itself is locked and nothing is left in it.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    private const string FallbackFileName = ".orchard.lock";

    private readonly IDisposable held;

    private DataFolderLock(IDisposable held) => this.held = held;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null with <paramref name="heldElsewhere"/> when another running
    /// copy holds it; null without, after a warning, when the system cannot lock there (some network folders): the
    /// game then runs unguarded rather than not at all.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, Log log, out bool heldElsewhere)
    {
        heldElsewhere = false;
        try
        {
            return OperatingSystem.IsLinux() ? LockFolder(folder, out heldElsewhere) : LockFile(folder, out heldElsewhere);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The data folder {folder} could not be locked ({e.Message}); a second copy of the game would not be stopped.");
            return null;
        }
    }

    public void Dispose() => held.Dispose();

    private static DataFolderLock? LockFolder(string folder, out bool heldElsewhere)
    {
        const int ReadOnly = 0, Directory = 0x10000, CloseOnExec = 0x80000;
        const int Exclusive = 2, NoWait = 4, WouldBlock = 11;
        heldElsewhere = false;
        // Not inherited by a child process, which would otherwise keep holding it after the game ended.
        var fd = NativeMethods.open(folder, ReadOnly | Directory | CloseOnExec);
        if (fd < 0)
        {
            throw Failure("open");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (NativeMethods.flock(handle, Exclusive | NoWait) == 0)
        {
            return new DataFolderLock(handle);
        }

        var errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        heldElsewhere = errno == WouldBlock;
        return heldElsewhere ? null : throw Failure("lock", errno);
    }

    // Where folders cannot be locked: a file that nobody else may open while it is held, gone when it is let go.
    private static DataFolderLock? LockFile(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(folder, FallbackFileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose));
        }
        catch (IOException) when (File.Exists(path))
        {
            heldElsewhere = true;
            return null;
        }
    }

    private static IOException Failure(string what, int? errno = null)
    {
        var code = errno ?? Marshal.GetLastPInvokeError();
        return new IOException($"could not {what} it: {Marshal.GetPInvokeErrorMessage(code)} (errno {code})", code);
    }

    private static partial class NativeMethods
    {
        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int flock(SafeFileHandle fd, int operation);
    }
}
