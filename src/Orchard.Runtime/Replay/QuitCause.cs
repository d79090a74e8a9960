namespace Orchard.Runtime;

/// <summary>How a game came to its end. A recording keeps it, so its replay ends the same way.</summary>
public enum QuitCause : byte
{
    /// <summary>The game itself asked to quit (its Quit button).</summary>
    Game,

    /// <summary>The number of frames asked for on the command line was played.</summary>
    FrameLimit,

    /// <summary>The window's close button.</summary>
    WindowClosed,

    /// <summary>An interrupt or termination signal.</summary>
    Signal,

    /// <summary>A frame threw; the game ended in it without quitting.</summary>
    Crashed,

    /// <summary>A replay played the last frame its recording holds. Never written into a recording.</summary>
    RecordingEnded,
}
