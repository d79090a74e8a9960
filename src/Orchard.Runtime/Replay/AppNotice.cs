namespace Orchard.Runtime;

/// <summary>What the host tells the game about the application between frames.</summary>
public enum AppNotice : byte
{
    FocusLost,
    FocusGained,
    Paused,
    Resumed,
}
