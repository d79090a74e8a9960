using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Tells the tree shader what faded trees open up for: this object's middle, each frame once it has moved.</summary>
public sealed class SeeThroughTarget : Component
{
    /// <summary>Height of the middle of what is kept in sight, above the object's origin.</summary>
    public float middleHeight = 0.45f;

    protected override void OnAfterFrame() =>
        World.ShaderGlobals.SetVector(ShaderProperties.SeeThroughCentre, new Vector4(Entity.Position + new Vector3(0f, middleHeight, 0f), 1f));

    protected override void OnDeactivated() => World.ShaderGlobals.SetVector(ShaderProperties.SeeThroughCentre, Vector4.Zero);
}
