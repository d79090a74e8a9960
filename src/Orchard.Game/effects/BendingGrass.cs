using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Publishes its object's position to every shader as the grass's obstacle.</summary>
public sealed class BendingGrass : Component
{
    protected override void OnFrame()
    {
        var p = Entity.Position;
        World.ShaderGlobals.SetVector(ShaderProperties.ObstaclePosition, new Vector4(p, 0f));
    }
}
