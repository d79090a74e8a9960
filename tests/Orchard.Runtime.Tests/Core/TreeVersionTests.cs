/*
 * Checks that TreeVersion rises on both ancestors of a leaf whenever something about the leaf's
 * drawing, placement or membership changes. A table of named actions runs in order over one shared
 * tree, with the versions of root and middle read around each action. The closing lines check the
 * opposite case, a change that must leave the version alone.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests.Core;

public sealed class TreeVersionTests
{
    /// <summary>
    /// Has no behaviour and draws nothing, yet adding it must still raise the version.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Every_change_to_what_a_subtree_draws_raises_the_tree_version_of_each_ancestor()
    {
        var world = new World();
        var root = world.Spawn(new Entity("root"));
        var middle = root.AddChild(new Entity("middle"));
        var leaf = middle.AddChild(new Entity("leaf"));
        var shared = new Material("lit", Rgba.White);
        var renderer = leaf.Add(Renderer.Create(new MeshData("m", [Vector3.Zero], [Vector3.UnitY], [0, 0, 0]), shared));
        // Fetched before the table runs. The entries that write through it come before the one
        // that puts the shared material back on the renderer.
        var own = renderer.Material;
        var elsewhere = world.Spawn(new Entity("elsewhere"));

        var changes = new (string What, Action Change)[]
        {
            ("position", () => leaf.LocalPosition = new Vector3(1f, 0f, 0f)),
            ("rotation", () => leaf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f)),
            ("scale", () => leaf.LocalScale = new Vector3(2f)),
            ("layer", () => leaf.Layer = 3),
            ("deactivated", () => leaf.SetActive(false)),
            ("activated", () => leaf.SetActive(true)),
            ("component added", () => leaf.Add(new Marker())),
            ("component disabled", () => renderer.Enabled = false),
            ("component enabled", () => renderer.Enabled = true),
            ("mesh", () => renderer.Mesh = null),
            ("shadow", () => renderer.CastsBlobShadow = true),
            ("own float", () => own.SetFloat(ShaderProperties.Transparency, 0.5f)),
            ("own colour", () => own.Color = new Rgba(1f, 0f, 0f)),
            ("own texture", () => own.Texture = new TextureData(1, 1)),
            ("materials", () => renderer.SharedMaterials = [shared]),
            ("instances made", () => _ = renderer.Materials),
            ("child added", () => middle.AddChild(new Entity("new"))),
            ("child moved away", () => leaf.SetParent(elsewhere)),
            ("child moved back", () => leaf.SetParent(middle)),
            ("destroyed", () => leaf.Destroy()),
        };
        foreach (var (what, change) in changes)
        {
            var before = root.TreeVersion;
            var middleBefore = middle.TreeVersion;
            change();
            // Both ancestors must change, so a raise that stops at the nearest parent fails. The
            // final entry has no step after it, so the request to destroy must be enough by
            // itself.
            Assert.True(root.TreeVersion != before && middle.TreeVersion != middleBefore, what);
        }

        // Writes to a material several renderers share reach no tree: a renderer compares those values itself.
        var last = root.TreeVersion;
        shared.SetFloat(ShaderProperties.Transparency, 0.2f);
        // Reading the matrix is no change either, so the version must survive this as well.
        _ = leaf.WorldMatrix;
        Assert.Equal(last, root.TreeVersion);
    }
}
