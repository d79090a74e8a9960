namespace Orchard.Game;

/// <summary>The fruit catalogue: every kind's templates and icon.</summary>
public sealed class FruitNameToFruit : EditorMap<FruitName, aFruit>
{
}
