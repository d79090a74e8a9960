using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Feeds one grass material the player's position every frame.</summary>
public sealed class GrassManager : Component
{
    public const string ObstacleProperty = "_ObstaclePos";

    public Material grassMat = null!;

    protected override void OnFrame() =>
        grassMat.SetVector(ObstacleProperty, new Vector4(PlayerController.Instance.rb.Entity.Position, 0f));
}
