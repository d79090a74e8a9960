using System.Reflection;
using Orchard.Runtime;

namespace Orchard.Desktop.Hosting;

/// <summary>The program's version as the build stamps it (from the one place it is set), and what the game is told of itself.</summary>
public static class ProgramVersion
{
    public static string Text { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static AppInfo App { get; } = AppInfo.Default with { Version = Text };
}
