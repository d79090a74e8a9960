/*
 * Checks how a material and the instances made from it share values. An instance reads through to
 * its parent for each name it has not set itself, so later writes to the parent reach it, while
 * its own writes stay with it. Instances come from CreateInstance or from reading a renderer's
 * Material.
 */
using System.Numerics;

namespace Orchard.Runtime.Tests;

public sealed class MaterialTests
{
    private static readonly MeshData Mesh = new("quad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);

    [Fact]
    public void An_instance_reads_its_parent_until_it_sets_its_own_value()
    {
        var shared = new Material("lit", Rgba.White);
        shared.SetFloat("_A", 1f);
        var renderer = Renderer.Create(Mesh, shared);
        var own = renderer.Material;
        // A second renderer on the same shared material, whose instance sets nothing. It shows
        // that a write to one instance does not leak into another.
        var other = Renderer.Create(Mesh, shared).Material;

        own.SetFloat("_A", 0.2f);
        shared.SetVector("_P", new Vector4(1f, 2f, 3f, 0f));
        // Written after own has set the same name: other follows to 0.7, own stays at 0.2.
        shared.SetFloat("_A", 0.7f);

        Assert.Equal(0.2f, own.GetFloat("_A"));
        Assert.Equal(0.7f, other.GetFloat("_A"));
        Assert.Equal(0.7f, shared.GetFloat("_A"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), own.GetVector("_P"));
        // The vector was set only on the parent and after the instance was made, yet the instance
        // lists it.
        Assert.True(own.Vectors.ContainsKey("_P"));
        Assert.Equal(Rgba.White, own.Color);
        Assert.Same(own, renderer.DrawnMaterials[0]);
    }

    [Fact]
    public void An_instance_lists_each_name_once_with_the_value_it_reads()
    {
        var shared = new Material("lit", Rgba.White);
        shared.SetFloat("_A", 1f);
        shared.SetFloat("_B", 2f);
        var own = shared.CreateInstance();
        own.SetFloat("_B", 3f);
        own.SetFloat("_C", 4f);

        // Parent and instance hold two floats each, four in all, but _B is in both and must count
        // once, with the instance's 3.
        Assert.Equal(3, own.Floats.Count);
        // ToDictionary throws on a repeated key, so this also proves that enumeration gives no
        // name twice.
        Assert.Equal(
            new Dictionary<string, float> { ["_A"] = 1f, ["_B"] = 3f, ["_C"] = 4f },
            own.Floats.ToDictionary(e => e.Key, e => e.Value));
        Assert.Equal(2, shared.Floats.Count);
        Assert.Throws<KeyNotFoundException>(() => own.Floats["_D"]);
    }

    [Fact]
    public void A_write_to_the_parent_changes_the_instances_version()
    {
        var shared = new Material("lit", Rgba.White);
        var own = shared.CreateInstance();
        var before = own.Version;

        // The instance itself is not touched here, yet its Version must change, so that a reader
        // comparing versions notices inherited changes too.
        shared.SetFloat("_A", 1f);
        var afterParent = own.Version;
        own.SetFloat("_A", 2f);

        Assert.NotEqual(before, afterParent);
        Assert.NotEqual(afterParent, own.Version);
    }

    [Theory]
    [InlineData(ShaderNames.Lit, RenderPass.Opaque)]
    [InlineData(ShaderNames.Unlit, RenderPass.Opaque)]
    [InlineData(ShaderNames.Tree, RenderPass.Faded)]
    [InlineData(ShaderNames.Grass, RenderPass.InstancedGroup)]
    [InlineData(ShaderNames.Glow, RenderPass.Glow)]
    [InlineData(ShaderNames.Wall, RenderPass.Wall)]
    [InlineData("a shader nobody provides", RenderPass.Opaque)]
    public void A_material_is_drawn_in_its_shaders_pass_until_it_declares_another_and_its_instances_keep_it(string shader, RenderPass pass)
    {
        var shared = new Material(shader, Rgba.White);
        Assert.Equal(pass, shared.Pass);

        // Set before the instance is made. In the Tree row the pass is Faded already, so there
        // only WritesDepth shows that a declared value is carried over.
        shared.Pass = RenderPass.Faded;
        shared.WritesDepth = true;
        var own = shared.CreateInstance();

        Assert.Equal((RenderPass.Faded, true), (own.Pass, own.WritesDepth));
    }
}
