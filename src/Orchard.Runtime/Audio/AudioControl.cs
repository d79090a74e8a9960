namespace Orchard.Runtime;

/// <summary>Global audio state shared by every sound source.</summary>
public sealed class AudioControl
{
    /// <summary>While true, every source is silent (playing sources resume when it turns false).</summary>
    public bool Paused { get; set; }
}
