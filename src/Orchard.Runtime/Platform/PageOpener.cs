using System.ComponentModel;
using System.Diagnostics;

namespace Orchard.Runtime;

/// <summary>Shows a web address to the player, in whatever the system uses for web pages.</summary>
public interface IPageOpener
{
    /// <summary>True when the request was handed over; a failure is logged, never thrown.</summary>
    bool Open(string address, Log log);
}

/// <summary>
/// Hands the address to an opener program (the desktop's own, for <see cref="Instance"/>) as a single argument,
/// never through a shell, so nothing in the address is interpreted.
/// </summary>
public sealed class SystemPageOpener(string program) : IPageOpener
{
    public static SystemPageOpener Instance { get; } = new(OpenerProgram);

    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string address, Log log)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open {address}: {e.Message}");
            return false;
        }
    }
}
