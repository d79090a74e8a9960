namespace Orchard.Game;

/// <summary>The scene's panels by name.</summary>
public sealed class UIPanels : EditorMap<PanelNames, UIPanelAndSetup>;
