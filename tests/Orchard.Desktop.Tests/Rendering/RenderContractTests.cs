using System.Reflection;
using Orchard.Desktop.Rendering;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

/// <summary>The shader sources and the render contract spell the same names.</summary>
public sealed class RenderContractTests
{
    private const string SourcePrefix = "Orchard.Shaders.";

    // A value renamed in a shader source but not in the contract would be set under the old name and never read.
    [Fact]
    public void Every_value_a_shader_source_declares_is_named_by_the_contract()
    {
        var named = Names(typeof(ShaderProperties), typeof(RendererValues), typeof(ShapeValues), typeof(DrawValues));
        var declared = new List<UniformDeclaration>();
        foreach (var resource in typeof(ShaderLibrary).Assembly.GetManifestResourceNames().Where(r => r.StartsWith(SourcePrefix, StringComparison.Ordinal)))
        {
            ShaderLibrary.Declarations(ShaderLibrary.Source(resource[SourcePrefix.Length..^".glsl".Length]), declared);
        }

        Assert.NotEmpty(declared);
        Assert.All(declared, d => Assert.Contains(d.Name, named));
    }

    [Fact]
    public void Every_shader_the_contract_names_is_a_program_and_every_program_is_named()
    {
        Assert.Equal(Names(typeof(ShaderNames)).Order(), ShaderLibrary.Names.Order());
    }

    private static HashSet<string> Names(params Type[] holders) =>
    [
        .. holders.SelectMany(h => h.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!),
    ];
}
