namespace Orchard.Game;

/// <summary>The scenes of the build and their ids, as the start-up scene fills them in.</summary>
public sealed class Scenes : EditorMap<SceneName, int>;
