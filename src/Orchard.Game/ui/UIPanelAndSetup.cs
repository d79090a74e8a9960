using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>One panel of the interface: the subtree shown by activating it and the callbacks run on each opening.</summary>
public sealed record UIPanelAndSetup(Entity UIPanel, UIPanelSetupEvent? UIPanelSetup = null);
