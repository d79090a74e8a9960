namespace Orchard.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
/// <param name="DataDir">The persistent data folder, or null for the per-user default.</param>
/// <param name="Frames">Quit after this many frames; null runs until the player quits.</param>
/// <param name="Seed">Seed of the shared random source; null for an unpredictable run.</param>
/// <param name="ScreenshotPath">In a window, the PNG file the last frame is written to before quitting.</param>
/// <param name="Verbose">Every log line on standard output; otherwise only warnings and errors (the log file has all).</param>
/// <param name="DataReadOnly">Set by the host when the data folder cannot be written: files are read, never replaced.</param>
/// <param name="RecordPath">The file the game is recorded into, for a replay.</param>
/// <param name="ReplayPath">A recording to play back instead of the player's input.</param>
/// <param name="CacheDir">Set by the host: the folder for cached pictures; null keeps them in the data folder.</param>
/// <param name="StateDir">Set by the host: the folder for the log and the window's place; null keeps neither.</param>
/// <param name="UserPictures">Set by the host when the per-user folders are in use: F12 screenshots go to the user's pictures folder.</param>
public sealed record HostOptions(
    string? DataDir = null,
    bool Headless = false,
    int? Frames = null,
    int? Seed = null,
    bool Autoplay = false,
    string? ScreenshotPath = null,
    bool Verbose = false,
    bool DataReadOnly = false,
    string? RecordPath = null,
    string? ReplayPath = null,
    string? CacheDir = null,
    string? StateDir = null,
    bool UserPictures = false);
