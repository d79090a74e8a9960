namespace Orchard.Runtime;

/// <summary>What the application says about itself: its version text, its store identifier and its store's host.</summary>
public sealed record AppInfo(string Version, string Identifier)
{
    public static AppInfo Default { get; } = new("1.0", "com.orchard.fruitbasket");

    /// <summary>The host of the store whose application pages the rate prompt opens.</summary>
    public string StoreHost { get; init; } = "play.google.com";
}
