using System.Numerics;
using Orchard.Desktop.Platform;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

/// <summary>What a material's declared pass and a parent's declared instanced group change in the picture.</summary>
[Collection(RaylibThread.Collection)]
public sealed class RenderPassTests(RaylibThread raylib)
{
    private static readonly Rgba HalfWhite = Rgba.White.WithAlpha(0.5f);

    // A half-clear card in front of a red one spawned after it: drawn with the opaque ones it hides the red card
    // behind its own depth and shows the sky; drawn faded it comes after, over the red card. The shader is the same.
    [WindowTheory]
    [InlineData(RenderPass.Opaque, false)]
    [InlineData(RenderPass.Faded, true)]
    public void The_pass_a_material_declares_decides_what_shows_through_it(RenderPass pass, bool showsTheCardBehind)
    {
        var picture = raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            var card = Fixtures.Card(2f, 2f);
            Fixtures.Spawn(world, card, new Material(ShaderNames.Unlit, HalfWhite) { Pass = pass }, new Vector3(0f, -1f, 0f));
            Fixtures.Spawn(world, card, new Material(ShaderNames.Unlit, new Rgba(1f, 0f, 0f)), new Vector3(0f, -1f, 1f));
            return Fixtures.Render(world);
        });

        var centre = picture[32, 32];
        Assert.True(showsTheCardBehind ? centre.B < 160 && centre.R > 200 : centre.B > 200, $"centre {centre}");
    }

    // One mesh of two half-clear layers, the near one first: writing depth, the near layer hides the far one as an
    // opaque mesh hides its own far side; without, the far one is blended over it.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_faded_material_that_writes_depth_hides_its_own_far_side(bool writesDepth)
    {
        var picture = raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            var material = new Material(ShaderNames.Unlit, HalfWhite) { Pass = RenderPass.Faded, WritesDepth = writesDepth };
            Fixtures.Spawn(world, TwoLayers(), material, Vector3.Zero);
            return Fixtures.Render(world);
        });

        var centre = picture[32, 32];
        Assert.True(writesDepth ? centre.B > 200 : centre.B < 160, $"centre {centre}");
    }

    public enum MemberChange
    {
        Moved,
        OwnColour,
        SharedColour,
        Destroyed,
        Deactivated,
        RendererDisabled,
        Joined,
    }

    // The renderer keeps a declared group's batch without looking at its members while nothing changes: each change
    // must still show. World x -1, 0 and 1 at y -0.5 are pixels 16, 32 and 48 of row 40.
    [WindowTheory]
    [InlineData(MemberChange.Moved)]
    [InlineData(MemberChange.OwnColour)]
    [InlineData(MemberChange.SharedColour)]
    [InlineData(MemberChange.Destroyed)]
    [InlineData(MemberChange.Deactivated)]
    [InlineData(MemberChange.RendererDisabled)]
    [InlineData(MemberChange.Joined)]
    public void A_declared_group_kept_as_it_was_still_shows_each_change_to_its_members(MemberChange change)
    {
        var picture = raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            var shared = new Material(ShaderNames.Grass, Rgba.White);
            var patch = world.Spawn(new Entity("Patch"));
            patch.Add(new InstancedGroup());
            var left = Member(patch, shared, -1f);
            Member(patch, shared, 1f);

            // Three frames as they were, then the change, then the frame that must show it.
            return Fixtures.Render(world, frames: 4, beforeFrame: frame =>
            {
                if (frame == 3)
                {
                    Change(change, patch, left, shared);
                }
            });
        });

        var atLeft = picture[16, 40];
        var atMiddle = picture[32, 40];
        var atRight = picture[48, 40];
        var rightRed = change == MemberChange.SharedColour;
        Assert.True(atRight.R > 200 && (atRight.G > 200) != rightRed, $"other member {atRight}");
        var leftGone = change is MemberChange.Moved or MemberChange.Destroyed or MemberChange.Deactivated or MemberChange.RendererDisabled;
        Assert.True(leftGone ? picture.Distance(16, 40, Fixtures.Sky) < 4 : atLeft.R > 200, $"left {atLeft}");
        if (change is MemberChange.OwnColour or MemberChange.SharedColour)
        {
            Assert.True(atLeft.G < 60, $"left {atLeft}");
        }

        var middleShown = change is MemberChange.Moved or MemberChange.Joined;
        Assert.True(middleShown ? atMiddle.G > 200 : picture.Distance(32, 40, Fixtures.Sky) < 4, $"middle {atMiddle}");
    }

    // A member drawn in another pass breaks the group's promise: the group is not kept, so the member stays drawn.
    [WindowFact]
    public void A_member_of_another_pass_is_drawn_on_every_frame()
    {
        var picture = raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            var patch = world.Spawn(new Entity("Patch"));
            patch.Add(new InstancedGroup());
            Member(patch, new Material(ShaderNames.Grass, Rgba.White), -1f);
            Member(patch, new Material(ShaderNames.Unlit, new Rgba(1f, 0f, 0f)), 1f);
            return Fixtures.Render(world, frames: 3);
        });

        Assert.True(picture[48, 40].R > 200 && picture[48, 40].G < 60, $"other pass {picture[48, 40]}");
        Assert.True(picture[16, 40].G > 200, $"grass {picture[16, 40]}");
    }

    private static Entity Member(Entity patch, Material material, float x)
    {
        var member = new Entity("Blade") { LocalPosition = new Vector3(x, -1.5f, 0f) };

        // Each member reads through its own instance, as the game's blades do.
        _ = member.Add(Renderer.Create(Fixtures.Card(0.4f, 2f), material)).Material;
        patch.AddChild(member);
        return member;
    }

    private static void Change(MemberChange change, Entity patch, Entity left, Material shared)
    {
        switch (change)
        {
            case MemberChange.Moved:
                left.LocalPosition = new Vector3(0f, -1.5f, 0f);
                break;
            case MemberChange.OwnColour:
                left.Get<Renderer>()!.Material.Color = new Rgba(1f, 0f, 0f);
                break;
            case MemberChange.SharedColour:
                shared.Color = new Rgba(1f, 0f, 0f);
                break;
            case MemberChange.Destroyed:
                left.Destroy();
                break;
            case MemberChange.Deactivated:
                left.SetActive(false);
                break;
            case MemberChange.RendererDisabled:
                left.Get<Renderer>()!.Enabled = false;
                break;
            case MemberChange.Joined:
                Member(patch, shared, 0f);
                break;
        }
    }

    // Two squares of side 2 facing the camera, white at z 0 drawn first and red at z 1.
    private static MeshData TwoLayers()
    {
        Vector3[] positions =
        [
            new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f),
            new(-1f, -1f, 1f), new(1f, -1f, 1f), new(1f, 1f, 1f), new(-1f, 1f, 1f),
        ];
        var normals = new Vector3[positions.Length];
        Array.Fill(normals, -Vector3.UnitZ);
        var white = Rgba.White;
        var red = new Rgba(1f, 0f, 0f);
        return new MeshData("two-layers", positions, normals, [0, 3, 2, 0, 2, 1, 4, 7, 6, 4, 6, 5], [white, white, white, white, red, red, red, red]);
    }
}
