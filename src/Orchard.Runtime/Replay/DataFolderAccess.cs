namespace Orchard.Runtime;

/// <summary>What a game could do with its data folder.</summary>
public enum DataFolderAccess : byte
{
    /// <summary>Read the player's files and replace them.</summary>
    Writable,

    /// <summary>Read them, never write.</summary>
    ReadOnly,

    /// <summary>There was no folder: everything was kept in memory.</summary>
    None,
}
