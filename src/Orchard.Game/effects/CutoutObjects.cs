using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Keeps a target visible behind walls: every wall on the segment from this camera to the target gets the
/// target's viewport position and the hole's size on its own material instances, and the wall shader cuts
/// the hole.
/// </summary>
public sealed class CutoutObjects : Component
{
    public const float CutoutSize = 0.1f;
    public const float FalloffSize = 0.05f;

    public Entity? targetObject;
    public int wallMask;
    public Camera? mainCamera;

    private readonly List<RayHit> hits = [];

    protected override void OnCreate() => mainCamera = Get<Camera>();

    protected override void OnFrame()
    {
        var target = targetObject ?? throw new InvalidOperationException("CutoutObjects has no target.");
        var camera = mainCamera ?? throw new InvalidOperationException("CutoutObjects has no camera on its object.");

        var targetPosition = target.Position;
        var viewport = camera.WorldToViewport(targetPosition);
        // Aspect is width over height; a zero-height screen reads as 1 rather than dividing by zero.
        var aspect = World.Screen.Aspect;
        var cutout = new Vector4(viewport.X, viewport.Y / aspect, 0f, 0f);

        var origin = Entity.Position;
        var toTarget = targetPosition - origin;
        World.Physics.CastAll(origin, toTarget, toTarget.Length(), wallMask, hits);
        foreach (var hit in hits)
        {
            var renderer = hit.Collider.Entity.Get<Renderer>()
                ?? throw new InvalidOperationException($"Wall '{hit.Collider.Entity.Name}' has no renderer.");
            foreach (var material in renderer.Materials)
            {
                material.SetVector(ShaderProperties.CutoutPosition, cutout);
                material.SetFloat(ShaderProperties.CutoutSize, CutoutSize);
                material.SetFloat(ShaderProperties.FalloffSize, FalloffSize);
            }
        }
    }
}
