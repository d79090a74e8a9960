using System.Numerics;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>The kind of a named shader value, as declared in the GLSL source.</summary>
internal enum UniformKind
{
    Float,
    Vec2,
    Vec3,
    Vec4,
    Vec4Array,
}

/// <summary>One named value a shader reads: where it lives, its declared default, and what was sent last.</summary>
internal sealed class ShaderProperty(string name, UniformKind kind, int location, int arrayLength, Vector4 fallback)
{
    public string Name { get; } = name;

    public UniformKind Kind { get; } = kind;

    public int Location { get; } = location;

    public int ArrayLength { get; } = arrayLength;

    /// <summary>The initializer in the source (zero when it has none).</summary>
    public Vector4 Fallback { get; } = fallback;

    /// <summary>The value last sent to the program; a repeat is skipped.</summary>
    public Vector4 Sent { get; set; } = new(float.NaN);
}

/// <summary>
/// A compiled program with its material and named values. Values are resolved before each draw from the
/// drawn material, then the world's shader globals, then the renderer's frame values, then the source's default.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly ShaderProperty[] properties;
    private readonly ShaderProperty[] arrays;
    private Material material;

    public ShaderProgram(string name, Shader shader, IReadOnlyList<UniformDeclaration> declarations)
    {
        Name = name;
        Shader = shader;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var single = new List<ShaderProperty>();
        var array = new List<ShaderProperty>();
        foreach (var d in declarations)
        {
            var location = Raylib.GetShaderLocation(shader, d.Name);
            if (location < 0)
            {
                continue;
            }

            var property = new ShaderProperty(d.Name, d.Kind, location, d.ArrayLength, d.Fallback);
            if (d.Kind == UniformKind.Vec4Array)
            {
                array.Add(property);
            }
            else
            {
                single.Add(property);
            }
        }

        properties = [.. single];
        arrays = [.. array];
    }

    public string Name { get; }

    public Shader Shader { get; }

    public Material Material => material;

    public bool IsValid => Shader.Id != 0;

    public void BindTexture(Texture2D texture) => material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    /// <summary>Sends every named single value for one draw of <paramref name="drawn"/>.</summary>
    public void Apply(Orchard.Runtime.Material? drawn, Orchard.Runtime.ShaderGlobals globals, Orchard.Runtime.ShaderGlobals frameValues)
    {
        foreach (var p in properties)
        {
            Send(p, Resolve(p, drawn, globals, frameValues));
        }
    }

    /// <summary>Sends the vector arrays (global only), once per frame.</summary>
    public void ApplyArrays(Orchard.Runtime.ShaderGlobals globals)
    {
        foreach (var p in arrays)
        {
            var values = globals.GetVectorArray(p.Name);
            if (values.IsEmpty)
            {
                continue;
            }

            var count = Math.Min(values.Length, p.ArrayLength);
            fixed (Vector4* v = values)
            {
                Raylib.SetShaderValueV(Shader, p.Location, v, ShaderUniformDataType.Vec4, count);
            }
        }
    }

    /// <summary>Sets one named value directly (the renderer's own shapes, which have no material).</summary>
    public void SetValue(string name, Vector4 value)
    {
        if (Find(name) is { } p)
        {
            Send(p, value);
        }
    }

    /// <summary>The value last sent for <paramref name="name"/>, or its fallback before any.</summary>
    public Vector4 Current(string name) => Find(name) is { } p ? (float.IsNaN(p.Sent.X) ? p.Fallback : p.Sent) : Vector4.Zero;

    public void Dispose()
    {
        if (Shader.Id != 0)
        {
            Raylib.UnloadShader(Shader);
        }

        // The default material's map array is ours; its shader was unloaded above.
        Raylib.MemFree(material.Maps);
        material.Maps = null;
    }

    private ShaderProperty? Find(string name)
    {
        foreach (var p in properties)
        {
            if (string.Equals(p.Name, name, StringComparison.Ordinal))
            {
                return p;
            }
        }

        return null;
    }

    private static Vector4 Resolve(ShaderProperty p, Orchard.Runtime.Material? drawn, Orchard.Runtime.ShaderGlobals globals, Orchard.Runtime.ShaderGlobals frame)
    {
        if (p.Kind == UniformKind.Float)
        {
            if (drawn is not null && drawn.Floats.TryGetValue(p.Name, out var f))
            {
                return new Vector4(f, 0f, 0f, 0f);
            }

            if (globals.Floats.TryGetValue(p.Name, out f) || frame.Floats.TryGetValue(p.Name, out f))
            {
                return new Vector4(f, 0f, 0f, 0f);
            }

            return p.Fallback;
        }

        if (drawn is not null)
        {
            if (drawn.Colors.TryGetValue(p.Name, out var c))
            {
                return new Vector4(c.R, c.G, c.B, c.A);
            }

            if (drawn.Vectors.TryGetValue(p.Name, out var v))
            {
                return v;
            }
        }

        if (globals.Vectors.TryGetValue(p.Name, out var gv))
        {
            return gv;
        }

        if (globals.Colors.TryGetValue(p.Name, out var gc))
        {
            return new Vector4(gc.R, gc.G, gc.B, gc.A);
        }

        return frame.Vectors.TryGetValue(p.Name, out var fv) ? fv : p.Fallback;
    }

    private void Send(ShaderProperty p, Vector4 value)
    {
        if (p.Sent == value)
        {
            return;
        }

        p.Sent = value;
        var type = p.Kind switch
        {
            UniformKind.Float => ShaderUniformDataType.Float,
            UniformKind.Vec2 => ShaderUniformDataType.Vec2,
            UniformKind.Vec3 => ShaderUniformDataType.Vec3,
            _ => ShaderUniformDataType.Vec4,
        };
        Raylib.SetShaderValue(Shader, p.Location, &value, type);
    }
}
