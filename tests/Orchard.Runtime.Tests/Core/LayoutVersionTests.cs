/*
 * Checks which changes raise LayoutVersion on the ancestors of a leaf, using a chain of root,
 * middle and leaf. A table of named actions runs from top to bottom, and the versions of root and
 * middle are compared before and after each one against the entry's flag. All entries work on the
 * same tree and build on each other. The leaf has to be moved back under middle before later
 * entries can be seen there, and it is destroyed last.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests.Core;

public sealed class LayoutVersionTests
{
    private sealed class Marker : Component
    {
    }

    // A record of where a subtree's parts stand is kept while the layout version stands: every move, join or leave
    // must raise it on each ancestor, and a change of looks must not, or the record is made again every frame.
    [Fact]
    public void Moves_joins_and_leaves_raise_the_layout_version_and_changes_of_looks_do_not()
    {
        var world = new World();
        var root = world.Spawn(new Entity("root"));
        var middle = root.AddChild(new Entity("middle"));
        var leaf = middle.AddChild(new Entity("leaf"));
        var shared = new Material("lit", Rgba.White);
        var renderer = leaf.Add(Renderer.Create(new MeshData("m", [Vector3.Zero], [Vector3.UnitY], [0, 0, 0]), shared));
        // Read before the table runs, so that nothing this read does is counted against an entry.
        var own = renderer.Material;
        var elsewhere = world.Spawn(new Entity("elsewhere"));
        // Made outside the table because one entry adds it and the next destroys that same
        // instance.
        var marker = new Marker();

        var changes = new (string What, bool Moves, Action Change)[]
        {
            ("position", true, () => leaf.LocalPosition = new Vector3(1f, 0f, 0f)),
            ("rotation", true, () => leaf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f)),
            ("scale", true, () => leaf.LocalScale = new Vector3(2f)),
            ("component added", true, () => leaf.Add(marker)),
            ("component removed", true, () =>
            {
                // The request and the step that ends the frame form one entry, so the versions are
                // compared only after the removal is complete.
                world.Destroy(marker);
                world.Step(0.016f);
            }),
            ("child added", true, () => middle.AddChild(new Entity("new"))),
            ("child moved away", true, () => leaf.SetParent(elsewhere)),
            ("child moved back", true, () => leaf.SetParent(middle)),
            ("layer", false, () => leaf.Layer = 3),
            ("deactivated", false, () => leaf.SetActive(false)),
            ("activated", false, () => leaf.SetActive(true)),
            ("component disabled", false, () => renderer.Enabled = false),
            ("mesh", false, () => renderer.Mesh = null),
            ("own float", false, () => own.SetFloat(ShaderProperties.Transparency, 0.5f)),
            ("own colour", false, () => own.Color = new Rgba(1f, 0f, 0f)),
            ("instances made", false, () => _ = renderer.Materials),
            ("child removed at the end of the frame", true, () =>
            {
                leaf.Destroy();
                world.Step(0.016f);
            }),
        };
        foreach (var (what, moves, change) in changes)
        {
            var before = (root.LayoutVersion, middle.LayoutVersion);
            change();
            // An entry marked true needs a new version on both ancestors, not just on the nearer
            // one. The name is passed along so that a failure tells which entry it was.
            Assert.True(moves == (root.LayoutVersion != before.Item1 && middle.LayoutVersion != before.Item2), what);
        }
    }
}
