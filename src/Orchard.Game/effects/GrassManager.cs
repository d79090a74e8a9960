using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Feeds one grass material the player's position every frame.</summary>
public sealed class GrassManager : Component
{
    public Material grassMat = null!;

    protected override void OnFrame() =>
        grassMat.SetVector(ShaderProperties.ObstaclePosition, new Vector4(PlayerController.Instance.rb.Entity.Position, 0f));
}
