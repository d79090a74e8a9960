namespace Orchard.Runtime;

/// <summary>What the application says about itself: its version text and its store identifier.</summary>
public sealed record AppInfo(string Version, string Identifier)
{
    public static AppInfo Default { get; } = new("1.0", "com.orchard.fruitbasket");
}
