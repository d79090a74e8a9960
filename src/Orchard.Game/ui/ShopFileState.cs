namespace Orchard.Game;

/// <summary>What the shop store knows of its file on disk.</summary>
internal enum ShopFileState
{
    /// <summary>Missing, or last read or written in good order.</summary>
    Good,

    /// <summary>There but unusable; set aside before the next write.</summary>
    Damaged,

    /// <summary>There but refused to be read; never written over.</summary>
    Unreadable,
}
