using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Platform;

/// <summary>
/// Writes what the window shows as a PNG file, atomically (raylib's own call drops folders). Only a new file or a
/// regular one is written: a device, a FIFO or a link in its place is never replaced, whoever runs the game.
/// </summary>
internal static unsafe class Screenshot
{
    /// <summary>Call between drawing and the end of the frame. False, after a log line, when it cannot be written.</summary>
    public static bool Capture(string path, Log log)
    {
        if (WhyNotWritable(path) is { } problem)
        {
            log.Error($"Could not write the screenshot {path}: {problem}.");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png == null || size <= 0)
            {
                log.Warning($"Could not encode the screenshot for {path}.");
                return false;
            }

            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                AtomicFile.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
                log.Info($"Screenshot written to {path}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Error($"Could not write the screenshot {path}: {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string? WhyNotWritable(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget is not null)
            {
                return "it is a symbolic link";
            }

            var found = DataFile.Check(path, long.MaxValue);
            return found.Status is DataFileStatus.Missing or DataFileStatus.Read ? null : found.Problem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
