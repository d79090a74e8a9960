namespace Orchard.Game;

/// <summary>The shop's items and their views, keyed by the item object itself.</summary>
public sealed class UIItems() : EditorMap<Item, UIItem>(ReferenceEqualityComparer.Instance);
