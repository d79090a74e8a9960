/*
 * Steers the camera's entity towards a chosen view, one routine at a time. MoveToView stops the
 * previous routine before starting the next, so two never pull against each other, and the routine
 * damps position and rotation once a frame until it is stopped. The damping state lives in fields,
 * so a new move carries on from the speed of the one it replaced.
 */
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Moves its camera smoothly towards one of the named views and keeps pulling it there.</summary>
public sealed class SmoothDampCamera : Component
{
    /// <summary>Smooth time of each step, in frames.</summary>
    public float smoothDampFactor = 20f;

    public CameraViews cameraViews = new();

    public static SmoothDampCamera Instance => Services.OfCurrentWorld<SmoothDampCamera>()!;

    public CameraTransforms currentTransform = CameraTransforms.View1;

    public RoutineHandle smoothDampRoutine;

    public Vector3 velocity;

    public Quaternion quaternion;

    public void InitializeSmoothDampCamera() => currentTransform = CameraTransforms.View1;

    public void MoveToView(CameraTransforms camTransform)
    {
        StopRoutine(smoothDampRoutine);
        smoothDampRoutine = StartRoutine(MoveToViewRoutine(camTransform));
        currentTransform = camTransform;
    }

    public IEnumerator<Wait> MoveToViewRoutine(CameraTransforms camTransform)
    {
        var view = cameraViews[camTransform];
        while (view != Entity)
        {
            var dt = World.Clock.FrameDelta;
            // Scaling by the frame time turns frames into seconds: 20 frames at 1/60 s give about
            // 0.33 s.
            var smoothTime = smoothDampFactor * dt;
            Entity.Position = Damping.SmoothDamp(Entity.Position, view.Position, ref velocity, smoothTime, dt);
            Entity.Rotation = Extensions.QuaternionSmoothDamp(Entity.Rotation, view.Rotation, ref quaternion, smoothTime);
            yield return Wait.NextFrame;
        }
    }

    protected override void OnCreate() => World.Services.Register(this, ServiceRule.PerScene);
}
