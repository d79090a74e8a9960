namespace Orchard.Runtime;

/// <summary>What the player can ask for with a key or a gamepad button, whichever ones are bound to it.</summary>
public enum PlayerAction
{
    /// <summary>Steers in play; moves the focus up on a screen.</summary>
    Up,
    Down,
    Left,
    Right,

    /// <summary>Presses the focused control.</summary>
    Press,

    /// <summary>Closes the top-most screen, or goes back from it.</summary>
    Back,

    /// <summary>Pauses a level in play, and resumes it.</summary>
    Pause,

    /// <summary>Moves the focus to the next control, in reading order.</summary>
    NextControl,
    PreviousControl,
    Fullscreen,
    Screenshot,
}
