/*
 * Builds the renderer's shader programs from GLSL text embedded in the assembly. Load finds the
 * table entry for a name, expands both stages with Source, compiles them through raylib, and scans
 * the same expanded text with Declarations so that ShaderProgram learns which uniforms to look up
 * and their defaults. Compiling needs raylib's window and its graphics context to exist first;
 * reading and scanning text do not. Nothing is cached, so each Load compiles again and returns a
 * new program for the caller to dispose.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Orchard.Runtime;
using Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>A value a shader source declares: <c>uniform TYPE NAME[N] = INITIALIZER;</c>.</summary>
internal readonly record struct UniformDeclaration(string Name, UniformKind Kind, int ArrayLength, Vector4 Fallback);

/// <summary>The GLSL 330 programs the renderer draws with, built from the embedded sources.</summary>
internal static partial class ShaderLibrary
{
    /// <summary>
    /// File names here leave out the ".glsl" ending, which Source appends. Several programs share a
    /// vertex stage, so an edit to "mesh.vs" reaches all of those.
    /// </summary>
    private static readonly (string Name, string Vertex, string Fragment)[] Programs =
    [
        (ShaderNames.Lit, "mesh.vs", "lit.fs"),
        (ShaderNames.Unlit, "mesh.vs", "unlit.fs"),
        (ShaderNames.Tree, "mesh.vs", "tree.fs"),
        (ShaderNames.Wall, "mesh.vs", "wall.fs"),
        (ShaderNames.Glow, "mesh.vs", "glow.fs"),
        (ShaderNames.Shadow, "mesh.vs", "shadow.fs"),
        (ShaderNames.Grass, "grass.vs", "grass.fs"),
        (ShaderNames.InterfaceShape, "ui.vs", "ui-shape.fs"),
    ];

    // Values raylib itself sends on every draw.
    private static readonly HashSet<string> BuiltIn = new(DrawValues.All, StringComparer.Ordinal);

    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var p in Programs)
            {
                yield return p.Name;
            }
        }
    }

    public static bool Knows(string name) => Array.Exists(Programs, p => p.Name == name);

    /// <summary>Compiles one program; a failed compile gives a program whose <see cref="ShaderProgram.IsValid"/> is false.</summary>
    public static ShaderProgram Load(string name)
    {
        var entry = Array.Find(Programs, p => p.Name == name);
        // The entries are value tuples, so a failed search gives a default tuple with a null Name,
        // not a null entry.
        if (entry.Name is null)
        {
            throw new ArgumentException($"No shader named '{name}'.", nameof(name));
        }

        var vertex = Source(entry.Vertex);
        var fragment = Source(entry.Fragment);
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        var declarations = new List<UniformDeclaration>();
        // The vertex stage goes first: when both stages declare a uniform, its kind and
        // initializer are kept and the fragment's are ignored.
        Declarations(vertex, declarations);
        Declarations(fragment, declarations);
        return new ShaderProgram(name, shader, declarations);
    }

    /// <summary>The full text of an embedded source, with its version line and includes expanded.</summary>
    public static string Source(string file) =>
        "#version 330\n" + Include().Replace(Read(file + ".glsl"), m => Read(m.Groups[1].Value));

    /// <summary>Adds the non-built-in uniforms of <paramref name="source"/> that are not already listed.</summary>
    public static void Declarations(string source, List<UniformDeclaration> into)
    {
        foreach (Match m in Uniform().Matches(source))
        {
            var type = m.Groups["type"].Value;
            var name = m.Groups["name"].Value;
            if (BuiltIn.Contains(name) || into.Exists(d => d.Name == name))
            {
                continue;
            }

            // Zero marks a uniform that is not an array. "uniform vec4 tint;" gives length 0 and
            // Vec4, while "uniform vec4 spots[8];" gives 8 and Vec4Array.
            var length = m.Groups["len"].Success ? int.Parse(m.Groups["len"].Value, CultureInfo.InvariantCulture) : 0;
            var kind = type switch
            {
                "float" => UniformKind.Float,
                "vec2" => UniformKind.Vec2,
                "vec3" => UniformKind.Vec3,
                _ => length > 0 ? UniformKind.Vec4Array : UniformKind.Vec4,
            };
            into.Add(new UniformDeclaration(name, kind, length, Initializer(m.Groups["init"].Value)));
        }
    }

    /// <summary>
    /// Reads up to four numbers and leaves the rest zero: "vec3(0.2, 0.5, 1.0)" becomes (0.2, 0.5,
    /// 1, 0). A bare "0.5" has no parenthesis, so IndexOf gives -1 and the text is kept from
    /// position 0. No initializer means no numbers and a zero vector.
    /// </summary>
    private static Vector4 Initializer(string text)
    {
        // Skip the constructor's name ("vec4"), whose digit is not a value.
        text = text[(text.IndexOf('(', StringComparison.Ordinal) + 1)..];
        var numbers = Number().Matches(text);
        Span<float> v = stackalloc float[4];
        for (var i = 0; i < 4 && i < numbers.Count; i++)
        {
            v[i] = float.Parse(numbers[i].Value, CultureInfo.InvariantCulture);
        }

        // vec4(x) fills every component.
        if (numbers.Count == 1)
        {
            v[1] = v[2] = v[3] = v[0];
        }

        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static string Read(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Orchard.Shaders." + file)
            ?? throw new InvalidOperationException($"Shader source '{file}' is not embedded.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The directive must fill its own line, and the quoted name goes to Read unchanged, so it must
    /// carry its full ending. Included text is not scanned again for further includes.
    /// </summary>
    [GeneratedRegex("^#include \"([^\"]+)\"\\s*$", RegexOptions.Multiline)]
    private static partial Regex Include();

    /// <summary>
    /// Other types, such as samplers and matrices, do not match and so never become named values.
    /// An array length must be written in digits.
    /// </summary>
    [GeneratedRegex(@"uniform\s+(?<type>float|vec2|vec3|vec4)\s+(?<name>\w+)\s*(\[(?<len>\d+)\])?\s*(=\s*(?<init>[^;]+))?;")]
    private static partial Regex Uniform();

    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex Number();
}
