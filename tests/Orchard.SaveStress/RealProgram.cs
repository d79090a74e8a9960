using System.Diagnostics;

namespace Orchard.SaveStress;

/// <summary>The game's own program, built beside this tool, run headless as a player's copy would be.</summary>
public static class RealProgram
{
    private static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "Orchard.Desktop.dll");

    /// <summary>Starts <c>--headless --autoplay</c> for <paramref name="frames"/> frames on <paramref name="folder"/>.</summary>
    public static Process Start(string folder, int frames)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path, "--headless", "--autoplay", "--seed", "5", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder })
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }

    /// <summary>Waits for a started copy; its exit code and what it wrote on standard error.</summary>
    public static (int Code, string Errors) Finish(Process copy)
    {
        var errors = copy.StandardError.ReadToEndAsync();
        _ = copy.StandardOutput.ReadToEnd();
        if (!copy.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            copy.Kill(entireProcessTree: true);
            return (-1, "did not finish");
        }

        return (copy.ExitCode, errors.GetAwaiter().GetResult());
    }
}
