using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The effect template for each trigger, set by the scene.</summary>
public sealed class Effects : EditorMap<EffectTrigger, Template>
{
}
