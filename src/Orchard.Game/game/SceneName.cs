namespace Orchard.Game;

/// <summary>The scenes of the build; a scene is loaded by the name of its value.</summary>
public enum SceneName
{
#pragma warning disable CA1707 // the start-up scene's name is "_preload"
    _preload = 0,
#pragma warning restore CA1707
    GameScene = 1,
}
