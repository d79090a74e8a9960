using System.Numerics;
using Orchard.Desktop.Platform;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

/// <summary>What a material's declared pass changes in the picture.</summary>
public sealed class RenderPassTests(RaylibThread raylib) : IClassFixture<RaylibThread>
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
