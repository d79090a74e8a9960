namespace Orchard.Game;

/// <summary>What reading the save file found.</summary>
public enum SaveFileState
{
    Missing,
    Read,

    /// <summary>There, but holding no usable record; it may be set aside and replaced.</summary>
    Damaged,

    /// <summary>There, but the system refused to read it (or it is no regular file); never written over.</summary>
    Unreadable,
}
