using System.Diagnostics;

namespace Orchard.Runtime.Tests;

/// <summary>Named pipes for tests: opening one for reading blocks until a writer comes, as a naive reader would.</summary>
internal static class Fifo
{
    public static void Make(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
