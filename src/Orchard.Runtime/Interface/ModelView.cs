namespace Orchard.Runtime;

/// <summary>
/// A mesh shown as a small lit 3D model inside the widget's rectangle, drawn live every frame so it can turn: seen a
/// little from above, fitted to the rectangle whichever way it faces, turning about its upright axis by itself.
/// </summary>
public sealed class ModelView : Widget
{
    public MeshData? Mesh { get; set; }

    /// <summary>One material per submesh; null draws the mesh in its vertex colours.</summary>
    public Material[]? Materials { get; set; }

    /// <summary>The model's turn about its upright axis, in degrees.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees a second it turns by itself, in real time; 0 keeps it still.</summary>
    public float TurnSpeed { get; set; } = 45f;

    /// <summary>How far it is tipped towards the viewer, in degrees, so its top shows.</summary>
    public float Tilt { get; set; } = 20f;

    protected internal override void OnFrame()
    {
        if (TurnSpeed != 0f)
        {
            Yaw = (Yaw + (TurnSpeed * (float)World.Clock.RealDelta)) % 360f;
        }
    }
}
