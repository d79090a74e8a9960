/*
 * Checks the record an instanced group keeps of the renderers on its child entities: the members
 * in order, their world positions, and the box around them. One long test changes the hierarchy
 * step by step, so each assertion depends on all the changes before it.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests.Rendering;

public sealed class InstancedGroupTests
{
    private static readonly MeshData Blade = new("blade", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);

    private static Entity Member(Entity patch, Vector3 at, Material material)
    {
        var blade = patch.AddChild(new Entity("Blade") { LocalPosition = at });
        blade.Add(Renderer.Create(Blade, material));
        return blade;
    }

    [Fact]
    public void The_record_follows_members_that_join_leave_or_move_and_the_group_moved_by_its_parent()
    {
        var world = new World();
        var field = world.Spawn(new Entity("Field"));
        var patch = field.AddChild(new Entity("Patch") { LocalPosition = new Vector3(10f, 0f, 0f) });
        var group = patch.Add(new InstancedGroup());
        var material = new Material(ShaderNames.Grass, Rgba.White);
        var left = Member(patch, new Vector3(-1f, 0f, 0f), material);
        var right = Member(patch, new Vector3(1f, 0f, 2f), material);
        // A child without a renderer must not show up in Members or Positions.
        patch.AddChild(new Entity("No renderer"));

        Assert.Equal([left.Get<Renderer>()!, right.Get<Renderer>()!], group.Members);
        // Positions are in world space: the patch at x = 10 plus local -1 and 1 gives 9 and 11.
        Assert.Equal([new Vector3(9f, 0f, 0f), new Vector3(11f, 0f, 2f)], group.Positions.ToArray());
        Assert.Equal((new Vector3(9f, 0f, 0f), new Vector3(11f, 0f, 2f)), (group.Min, group.Max));

        // A member's looks leave the record as it is; it still lists an inactive member, whose users skip it.
        left.Get<Renderer>()!.Material.SetFloat(ShaderProperties.Transparency, 0.5f);
        left.SetActive(false);
        Assert.Equal(2, group.Members.Count);

        left.LocalPosition = new Vector3(-3f, 0f, 0f);
        Assert.Equal(new Vector3(7f, 0f, 0f), group.Positions[0]);

        // Only the grandparent moves, yet the record must follow: right becomes 10 + 1 = 11 in x
        // and 2 + 5 = 7 in z.
        field.LocalPosition = new Vector3(0f, 0f, 5f);
        Assert.Equal(new Vector3(11f, 0f, 7f), group.Positions[1]);
        Assert.Equal(new Vector3(7f, 0f, 5f), group.Min);

        var joined = Member(patch, new Vector3(0f, 1f, 0f), material);
        right.Destroy();
        // Members is read after a step, so the test makes no claim that a destroyed member drops
        // out at once.
        world.Step(0.016f);
        Assert.Equal([left.Get<Renderer>()!, joined.Get<Renderer>()!], group.Members);
        // Index 1 now belongs to the joined blade, which moved up when right left: (10 + 0, 1, 5 +
        // 0).
        Assert.Equal(new Vector3(10f, 1f, 5f), group.Positions[1]);

        // Destroys only the renderer. Its entity stays under the patch but no longer counts as a
        // member.
        world.Destroy(joined.Get<Renderer>()!);
        world.Step(0.016f);
        Assert.Equal([left.Get<Renderer>()!], group.Members);
    }

    [Fact]
    public void An_empty_group_has_no_members_and_a_box_turned_inside_out()
    {
        var world = new World();
        var group = world.Spawn(new Entity("Patch")).Add(new InstancedGroup());

        Assert.Empty(group.Members);
        // Min above Max marks a box that holds nothing, which cannot be mistaken for a box of zero
        // size at the origin.
        Assert.True(group.Min.X > group.Max.X);
    }
}
