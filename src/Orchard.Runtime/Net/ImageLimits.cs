namespace Orchard.Runtime;

/// <summary>Bounds on a downloaded or stored picture, so a hostile or broken source cannot stall or exhaust the game.</summary>
public sealed record ImageLimits
{
    public static ImageLimits Default { get; } = new();

    /// <summary>The whole download, headers and body, must finish within this.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The most bytes of encoded image accepted.</summary>
    public long MaxBytes { get; init; } = 8L * 1024 * 1024;

    public int MaxWidth { get; init; } = 4096;

    public int MaxHeight { get; init; } = 4096;
}
