/*
 * Holds the tag strings as compile-time constants, so an assembly using them carries its own
 * copies until it is rebuilt.
 */
namespace Orchard.Game;

/// <summary>Entity tags the game looks for.</summary>
public static class Tags
{
    public const string PLAYER = "Player";
    public const string EFFECTS_CAMERA = "EffectsCamera";
    public const string UI_CAMERA = "UICamera";
    public const string FRUIT = "Fruit";
    public const string TREE = "Tree";
    public const string FTREE = "FTree";
    public const string GRASS = "Grass";
}
