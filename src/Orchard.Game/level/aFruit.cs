using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>One kind of the fruit catalogue: its fruit, its tree and its icon.</summary>
public sealed record aFruit(Template prefab, Template treePrefab, Picture icon);
