namespace Orchard.Runtime;

/// <summary>Size in pixels of the picture the game draws into. The host keeps it up to date.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    /// <summary>Width over height.</summary>
    public float Aspect => Height == 0 ? 1f : Width / (float)Height;
}
