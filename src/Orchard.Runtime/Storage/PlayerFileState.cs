namespace Orchard.Runtime;

/// <summary>What is known of a player's file on disk, which decides whether and how it may be written.</summary>
public enum PlayerFileState
{
    /// <summary>Nothing there: a write creates it.</summary>
    Missing,

    /// <summary>Holds content its store read whole and could use, or wrote itself.</summary>
    Read,

    /// <summary>There, but too large or holding content its store cannot use: set aside once before it is replaced.</summary>
    Damaged,

    /// <summary>There, but the system refused to read it, or it is no regular file: never written over.</summary>
    Unreadable,
}
