/*
 * Checks that TagMembershipVersion changes with each event that alters what a search for a tag
 * finds, and stands still when an entity merely moves. A table of named actions runs in order on
 * one world, each starting from the state the last one left.
 */
namespace Orchard.Runtime.Tests.Core;

public sealed class TagMembershipVersionTests
{
    // A caller keeps what FindAllWithTag found while the version stands: every change that can alter it must move it.
    [Fact]
    public void Every_change_to_what_a_tag_finds_moves_the_membership_version()
    {
        var world = new World();
        var parent = world.Spawn(new Entity("parent"));
        // The tagged entity sits under a parent so that switching the parent off and on is tested
        // too, although the blade itself is not touched.
        var blade = parent.AddChild(new Entity("blade") { Tag = "grass" });
        var other = world.Spawn(new Entity("other"));
        // The last two entries split one destruction: the request and the later removal must each
        // move the version.
        var changes = new (string What, Action Change)[]
        {
            ("spawned", () => world.Spawn(new Entity("new") { Tag = "grass" })),
            ("parent switched off", () => parent.SetActive(false)),
            ("parent switched on", () => parent.SetActive(true)),
            ("switched off", () => blade.SetActive(false)),
            ("switched on", () => blade.SetActive(true)),
            ("retagged", () => other.Tag = "grass"),
            ("untagged", () => other.Tag = ""),
            ("asked to be destroyed", () => blade.Destroy()),
            ("removed at the end of the frame", () => world.Step(0.016f)),
        };
        foreach (var (what, change) in changes)
        {
            var before = world.TagMembershipVersion;
            change();
            Assert.True(world.TagMembershipVersion != before, what);
        }

        // Moving things about leaves it be.
        var still = world.TagMembershipVersion;
        other.LocalPosition = new System.Numerics.Vector3(1f, 0f, 0f);
        // The blade's removal was completed in the table, so this step has nothing left to remove.
        world.Step(0.016f);
        Assert.Equal(still, world.TagMembershipVersion);
    }
}
