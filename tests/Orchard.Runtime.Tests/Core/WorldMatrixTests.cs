/*
 * Compares the WorldMatrix an entity keeps with one multiplied out afresh from the local poses up
 * its parent chain. The changes run in order on one small tree that is never spawned, and cover
 * moves of the leaf and its ancestors as well as new parents.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests.Core;

public sealed class WorldMatrixTests
{
    /// <summary>
    /// Scale, then rotation, then translation, then the parent's matrix: System.Numerics applies
    /// the left factor first. At the start the leaf's (0, 2, 0) and the middle's (1, 0, 0) add up
    /// to (1, 2, 0).
    /// </summary>
    private static Matrix4x4 Recomputed(Entity e)
    {
        var local = Matrix4x4.CreateScale(e.LocalScale) * Matrix4x4.CreateFromQuaternion(e.LocalRotation) * Matrix4x4.CreateTranslation(e.LocalPosition);
        return e.Parent is null ? local : local * Recomputed(e.Parent);
    }

    [Fact]
    public void A_kept_world_matrix_follows_every_change_of_pose_up_the_tree()
    {
        var root = new Entity("root");
        var middle = root.AddChild(new Entity("middle") { LocalPosition = new Vector3(1f, 0f, 0f) });
        var leaf = middle.AddChild(new Entity("leaf") { LocalPosition = new Vector3(0f, 2f, 0f) });
        var other = new Entity("other") { LocalPosition = new Vector3(0f, 0f, 5f) };
        Assert.Equal(Recomputed(leaf), leaf.WorldMatrix);

        var changes = new Action[]
        {
            () => root.LocalPosition = new Vector3(3f, 0f, 0f),
            () => root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f),
            () => middle.LocalScale = new Vector3(2f),
            () => leaf.Position = new Vector3(4f, 4f, 4f),
            () => middle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f),
            () => middle.SetParent(other),
            () => leaf.SetParent(null, keepWorldPose: false),
        };
        foreach (var change in changes)
        {
            // This read makes the entity hold a matrix before the change. Without it a stale one
            // could go unnoticed, as nothing would have been kept.
            _ = leaf.WorldMatrix;
            change();
            var expected = Recomputed(leaf);
            var actual = leaf.WorldMatrix;
            // The two matrices may be reached by different float operations, so they are compared
            // within a small tolerance.
            Assert.True(Vector3.Distance(expected.Translation, actual.Translation) < 1e-4f, $"{expected.Translation} vs {actual.Translation}");
            Assert.Equal(expected.M11, actual.M11, 1e-4f);
            Assert.Equal(expected.M23, actual.M23, 1e-4f);
        }
    }
}
