using System.ComponentModel;
using System.Diagnostics;

namespace Orchard.Desktop.Platform;

/// <summary>The user's pictures folder as the desktop names it (<c>xdg-user-dir PICTURES</c>).</summary>
internal static class PicturesFolder
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>The folder, or null when the desktop names none (the tool is missing, fails, or answers only home).</summary>
    public static string? Find()
    {
        var start = new ProcessStartInfo("xdg-user-dir", ["PICTURES"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using var tool = Process.Start(start);
            if (tool is null)
            {
                return null;
            }

            var output = tool.StandardOutput.ReadToEndAsync();
            _ = tool.StandardError.ReadToEndAsync();
            if (!tool.WaitForExit(Patience))
            {
                tool.Kill(entireProcessTree: true);
                return null;
            }

            var folder = output.GetAwaiter().GetResult().Trim();
            // Asked for a folder it does not know, the tool answers with home itself.
            var home = Environment.GetEnvironmentVariable("HOME")?.TrimEnd('/');
            return tool.ExitCode == 0 && Path.IsPathFullyQualified(folder) && folder.TrimEnd('/') != home ? folder : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
