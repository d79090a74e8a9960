using System.Numerics;

namespace Orchard.Runtime;

/// <summary>A ray with a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 PointAt(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A camera looking along its entity's forward axis (+Z), with +X to the right of the picture and +Y up.
/// The world is left-handed: x right, y up, z forward.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The scene's main camera; <see cref="World.MainCamera"/> finds it.</summary>
    public bool IsMain { get; set; }

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the picture's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.1f;

    public float FarPlane { get; set; } = 200f;

    /// <summary>Colour the picture is cleared to; overlay cameras do not clear.</summary>
    public Rgba Background { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>
    /// How far down the picture, as a fraction of its height, the background colour veils the scene from the top
    /// edge, thinning to nothing: the haze of the far distance, where the sky shows. 0 draws none.
    /// </summary>
    public float SkyHaze { get; set; }

    /// <summary>The layers this camera draws (bit <c>1 &lt;&lt; layer</c>).</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Cameras drawn over this one's picture, in order (for example the interface camera).</summary>
    public List<Camera> OverlayStack { get; } = [];

    /// <summary>Width over height of the picture: the screen's.</summary>
    public float Aspect => World.Screen.Aspect;

    /// <summary>World-to-view matrix (System.Numerics convention, objects in front at negative z).</summary>
    public Matrix4x4 View
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Entity.Rotation) * Matrix4x4.CreateTranslation(Entity.Position);
            Matrix4x4.Invert(pose, out var inverse);
            // Our world is left-handed; the projection expects right-handed view space.
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 Projection => Orthographic
        ? Matrix4x4.CreateOrthographic(2f * OrthographicSize * Aspect, 2f * OrthographicSize, NearPlane, FarPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearPlane, FarPlane);

    /// <summary>Viewport position of a world point: x and y from 0 to 1 with (0, 0) at the lower left; z the distance in front.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var viewPoint = Vector3.Transform(world, View);
        var clip = Vector4.Transform(new Vector4(viewPoint, 1f), Projection);
        var w = clip.W == 0f ? 1f : clip.W;
        return new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, -viewPoint.Z);
    }

    /// <summary>Screen-pixel position of a world point (origin lower left, y up); z the distance in front.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = WorldToViewport(world);
        return new Vector3(v.X * World.Screen.Width, v.Y * World.Screen.Height, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin lower left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = ((screen.X / World.Screen.Width) * 2f) - 1f;
        var ny = ((screen.Y / World.Screen.Height) * 2f) - 1f;
        var rotation = Entity.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (Orthographic)
        {
            var origin = Entity.Position + (right * (nx * OrthographicSize * Aspect)) + (up * (ny * OrthographicSize));
            return new Ray(origin, forward);
        }

        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var direction = Vector3.Normalize(forward + (right * (nx * tan * Aspect)) + (up * (ny * tan)));
        return new Ray(Entity.Position, direction);
    }

    protected internal override void OnActivated() => World.AddCamera(this);

    protected internal override void OnDeactivated() => World.RemoveCamera(this);
}
