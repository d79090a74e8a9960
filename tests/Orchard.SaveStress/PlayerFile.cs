namespace Orchard.SaveStress;

/// <summary>The three files that hold the player's data.</summary>
public enum PlayerFile
{
    Save,
    Preferences,
    Shop,
}
