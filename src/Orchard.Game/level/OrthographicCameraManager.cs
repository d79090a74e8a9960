using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Fits the main orthographic camera to the screen's shape once, taking a 1080 by 1920 portrait screen as the reference.</summary>
public sealed class OrthographicCameraManager : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public Vector3 CameraPos;

    public float DefaultWidth;

    public float DefaultHeight;

    protected override void OnBegin()
    {
        var camera = World.MainCamera!;
        CameraPos = camera.Entity.Position;
        DefaultWidth = camera.OrthographicSize * ReferenceWidth / ReferenceHeight;
        DefaultHeight = camera.OrthographicSize;
        camera.OrthographicSize = DefaultWidth / camera.Aspect;
        camera.Entity.Position = new Vector3(CameraPos.X, -(DefaultHeight - camera.OrthographicSize), CameraPos.Z);
    }
}
