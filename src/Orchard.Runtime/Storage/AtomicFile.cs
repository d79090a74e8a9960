using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;

namespace Orchard.Runtime;

/// <summary>
/// Replaces a file so that a crash or a full disk leaves either the old or the new content:
/// write a sibling temporary file, flush it to disk, then rename it over the target.
/// </summary>
public static partial class AtomicFile
{
    private const int NoSpaceLeft = 28;
    private const int InputOutputError = 5;

    [ThreadStatic]
    private static StorageFault fault;

    /// <summary>
    /// Makes this thread's writes fail as a full or failing disk would, until the returned scope is disposed.
    /// For tests and stress runs: a real disk cannot be made to fail on cue.
    /// </summary>
    public static FaultScope FailOnThisThread(StorageFault failure)
    {
        fault = failure;
        return default;
    }

    /// <summary>Ends a <see cref="FailOnThisThread"/>.</summary>
    public readonly struct FaultScope : IDisposable
    {
        public void Dispose() => fault = StorageFault.None;
    }

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="path"/>; when that is a symbolic link, to its final target,
    /// keeping the link. Any failure before the rename (including a failed flush to disk) keeps the old file and raises
    /// <see cref="IOException"/>; a failed flush of the folder after the rename is only reported to
    /// <paramref name="log"/>, since the new content is already in place.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, Log? log = null)
    {
        var fullPath = FileLinks.FinalTarget(path);
        var folder = Path.GetDirectoryName(fullPath) ?? throw new IOException($"No folder for {fullPath}");
        if (FileLinks.WhyNotWritable(path, fullPath) is { } problem)
        {
            throw new IOException($"Could not write {path}: {problem}");
        }

        Directory.CreateDirectory(folder);
        // Same folder as the target: a rename across devices would silently become copy and delete.
        var temp = Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (fault == StorageFault.WriteFails)
                {
                    throw Failure(NoSpaceLeft, "write", temp);
                }

                stream.Write(content);
                stream.Flush();
                // FileStream.Flush(true) returns normally when fsync fails, so the result is checked here.
                SyncToDisk(stream.SafeFileHandle, temp);
            }

            MoveWithRetry(temp, fullPath);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        try
        {
            SyncFolder(folder);
        }
        catch (IOException e)
        {
            log?.Warning($"{fullPath} was replaced, but its folder could not be flushed to disk: {e.Message}");
        }
    }

    public static void WriteAllText(string path, string text, Log? log = null) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text), log);

    /// <summary>
    /// Deletes temporary files of this naming left in <paramref name="folder"/> by a process that is gone
    /// (killed mid-write); with <paramref name="forFile"/>, only those of writes to that file name (in a folder that is
    /// not the game's, beside a link's target). Those of a running process are left alone. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder, Log log, string? forFile = null)
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, forFile is null ? ".*.tmp" : $".{forFile}.*.tmp"))
            {
                // A name whose process number does not parse as one was not written here: it is not ours to remove.
                var name = Path.GetFileName(file);
                var match = TemporaryName().Match(name);
                if (!match.Success
                    || (forFile is not null && !name.StartsWith($".{forFile}.", StringComparison.Ordinal))
                    || !int.TryParse(match.Groups[1].ValueSpan, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var processId)
                    || IsRunning(processId))
                {
                    continue;
                }

                File.Delete(file);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not clear old temporary files in {folder}: {e.Message}");
        }

        if (removed > 0)
        {
            log.Info($"Removed {removed} temporary file(s) that interrupted writes left in {folder}.");
        }

        return removed;
    }

    [GeneratedRegex(@"^\..+\.([0-9]{1,10})\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TemporaryName();

    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Flushes an open file to disk, raising <see cref="IOException"/> when the system says it failed.</summary>
    internal static void SyncToDisk(SafeFileHandle handle, string path)
    {
        if (fault == StorageFault.SyncFails)
        {
            throw Failure(InputOutputError, "flush to disk", path);
        }

        if (OperatingSystem.IsWindows())
        {
            // There the managed flush reports its failures.
            RandomAccess.FlushToDisk(handle);
            return;
        }

        if (NativeMethods.fsync(handle) != 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), "flush to disk", path);
        }
    }

    // Makes the rename itself durable.
    private static void SyncFolder(string folder)
    {
        if (fault == StorageFault.FolderSyncFails)
        {
            throw Failure(InputOutputError, "flush to disk", folder);
        }

        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var fd = NativeMethods.open(folder, 0);
        if (fd < 0)
        {
            throw Failure(Marshal.GetLastPInvokeError(), "open", folder);
        }

        var result = NativeMethods.fsync(fd);
        var errno = Marshal.GetLastPInvokeError();
        _ = NativeMethods.close(fd);
        if (result != 0)
        {
            throw Failure(errno, "flush to disk", folder);
        }
    }

    private static IOException Failure(int errno, string what, string path) =>
        new($"Could not {what} {path}: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})", errno);

    private static void MoveWithRetry(string from, string to)
    {
        // Freshly written files can be held briefly by scanners on Windows.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                File.Move(from, to, overwrite: true);
                return;
            }
            catch (IOException) when (OperatingSystem.IsWindows() && attempt < 5)
            {
                Thread.Sleep(20);
            }
            catch (UnauthorizedAccessException) when (OperatingSystem.IsWindows() && attempt < 5)
            {
                Thread.Sleep(20);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static partial class NativeMethods
    {
        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int fsync(SafeFileHandle fd);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc")]
        internal static partial int close(int fd);
    }
}
