using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>Leaf shapes shared by the trees and fruit.</summary>
internal static class Foliage
{
    /// <summary>
    /// A two-sided leaf from <paramref name="root"/> heading out along the horizontal <paramref name="yawDegrees"/>,
    /// rising then drooping, widest in the middle and pointed at the tip.
    /// </summary>
    public static void DroopingLeaf(MeshBuilder b, Vector3 root, float yawDegrees, float length, float width, float rise, float droop, Rgba top, Rgba under, int segments = 4)
    {
        var yaw = yawDegrees * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var side = new Vector3(dir.Z, 0f, -dir.X);
        Vector3 Spine(float t) => root + (dir * (length * t)) + (Vector3.UnitY * ((rise * t) - (droop * t * t)));
        float Half(float t) => width * 0.5f * MathF.Sin(MathF.PI * MathF.Min(1f, (t * 0.85f) + 0.15f));

        var prevL = Spine(0f) + (side * Half(0f));
        var prevR = Spine(0f) - (side * Half(0f));
        for (var i = 1; i <= segments; i++)
        {
            var t = i / (float)segments;
            var spine = Spine(t);
            var half = i == segments ? 0f : Half(t);
            var l = spine + (side * half);
            var r = spine - (side * half);
            // A slight fold along the spine reads as a leaf rather than a flat ribbon.
            var fold = Vector3.UnitY * (half * 0.25f);
            var mid0 = ((prevL + prevR) * 0.5f) + fold;
            var mid1 = spine + fold;
            b.TwoSidedTriangle(prevL, l, mid1, top, under);
            b.TwoSidedTriangle(prevL, mid1, mid0, top, under);
            b.TwoSidedTriangle(mid0, mid1, r, top, under);
            b.TwoSidedTriangle(mid0, r, prevR, top, under);
            prevL = l;
            prevR = r;
        }
    }

    /// <summary>
    /// Five <see cref="SmallLeaf"/> sepals spread evenly around <paramref name="root"/> from the angle
    /// <paramref name="turn"/> (radians), each reaching <paramref name="reach"/> out and <paramref name="rise"/> up (down when negative),
    /// <paramref name="halfWidth"/> wide either side with its edges raised by <paramref name="lift"/>.
    /// </summary>
    public static void SepalStar(MeshBuilder b, Vector3 root, float turn, float reach, float rise, float halfWidth, float lift, Rgba color)
    {
        for (var i = 0; i < 5; i++)
        {
            var (s, c) = MathF.SinCos((i * MathF.Tau / 5f) + turn);
            SmallLeaf(b, root, new(c * reach, rise, s * reach), new(-s * halfWidth, lift, c * halfWidth), color);
        }
    }

    /// <summary>A small flat two-sided leaf, for fruit stems.</summary>
    public static void SmallLeaf(MeshBuilder b, Vector3 root, Vector3 tipOffset, Vector3 sideHalf, Rgba color)
    {
        var tip = root + tipOffset;
        var mid = root + (tipOffset * 0.45f);
        b.TwoSidedTriangle(root, mid + sideHalf, tip, color, color * 0.85f);
        b.TwoSidedTriangle(root, tip, mid - sideHalf, color, color * 0.85f);
    }
}
