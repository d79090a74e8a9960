namespace Orchard.Game;

/// <summary>The named views a smoothly moving camera can go to.</summary>
public enum CameraTransforms
{
    View1 = 0,
    View2 = 1,
    View3 = 2,
}
