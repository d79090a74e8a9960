namespace Orchard.Runtime;

/// <summary>A failure <see cref="AtomicFile.FailOnThisThread"/> can stand in for.</summary>
public enum StorageFault
{
    None,

    /// <summary>Writing the data fails as on a full disk (ENOSPC).</summary>
    WriteFails,

    /// <summary>Flushing the file to disk fails (EIO).</summary>
    SyncFails,

    /// <summary>Flushing the folder after the rename fails (EIO).</summary>
    FolderSyncFails,
}
