namespace Orchard.Desktop.Hosting;

/// <summary>What a second copy of the game on a data folder in use says before it leaves, and how it leaves.</summary>
internal static class AlreadyRunning
{
    public const string Message = "Orchard is already running";

    public const int ExitCode = 1;

    /// <summary>Says so on <paramref name="error"/> and gives the exit code; nothing of the running copy is touched.</summary>
    public static int Refuse(string dataFolder, TextWriter error)
    {
        error.WriteLine(Message);
        error.WriteLine($"It keeps its files in {dataFolder}: close it first, or run this one with another --data-dir.");
        return ExitCode;
    }
}
