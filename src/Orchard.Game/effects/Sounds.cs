using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The audio source for each sound, set by the scene.</summary>
public sealed class Sounds : EditorMap<SoundTrigger, AudioSource>
{
}
