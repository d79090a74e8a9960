using System.Diagnostics;

namespace Orchard.Desktop.Tests;

/// <summary>Starts the real program as a child process and waits for it (raylib keeps to one thread per process).</summary>
internal static class ProgramRun
{
    public static Task<(int Code, string Output, string Errors)> Run(params string[] args) => Run(new Dictionary<string, string?>(), TimeSpan.FromMinutes(2), args);

    /// <summary>
    /// Runs the program with <paramref name="args"/> and <paramref name="environment"/> set over this process's own
    /// (a null value removes a variable); kills it and fails after <paramref name="timeout"/>.
    /// </summary>
    public static async Task<(int Code, string Output, string Errors)> Run(IDictionary<string, string?> environment, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orchard.Desktop.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        using var timer = new CancellationTokenSource(timeout);
        try
        {
            await run.WaitForExitAsync(timer.Token);
        }
        catch (OperationCanceledException)
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail($"The program ({string.Join(' ', args)}) did not finish in {timeout}.");
        }

        return (run.ExitCode, await output, await errors);
    }
}
