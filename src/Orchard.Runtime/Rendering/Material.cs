using System.Numerics;

namespace Orchard.Runtime;

/// <summary>How a material blends with what is behind it.</summary>
public enum BlendMode
{
    Opaque,
    Transparent,
    Additive,
}

/// <summary>
/// A shader name and its named values (floats, colours, vectors, a texture). Renderers share materials
/// unless they ask for their own copies (<see cref="Renderer.Materials"/>).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rgba> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public Material(string shader, Rgba color)
    {
        Shader = shader;
        colors[ShaderProperties.Color] = color;
    }

    /// <summary>Name of the shader that draws this material (the renderer maps it to a program).</summary>
    public string Shader { get; }

    public string Name { get; set; } = "";

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Picture sampled by the shader, if any.</summary>
    public TextureData? Texture { get; set; }

    /// <summary>Bumped on every write, so a renderer can skip unchanged materials.</summary>
    public int Version { get; private set; }

    public Rgba Color
    {
        get => GetColor(ShaderProperties.Color);
        set => SetColor(ShaderProperties.Color, value);
    }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Rgba> Colors => colors;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public Rgba GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Rgba.Clear;

    public void SetColor(string name, Rgba value)
    {
        colors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Version++;
    }

    /// <summary>An independent copy with the same shader and values.</summary>
    public Material Clone()
    {
        var copy = new Material(Shader, Color) { Name = Name, Blend = Blend, Texture = Texture };
        foreach (var (k, v) in floats)
        {
            copy.floats[k] = v;
        }

        foreach (var (k, v) in colors)
        {
            copy.colors[k] = v;
        }

        foreach (var (k, v) in vectors)
        {
            copy.vectors[k] = v;
        }

        return copy;
    }
}

/// <summary>An RGBA8 picture kept on the CPU; the renderer uploads it and again when <see cref="Version"/> changes.</summary>
public sealed class TextureData
{
    public TextureData(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel data must hold width × height × 4 bytes.", nameof(rgba));
        }
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Rows from the top, four bytes per pixel (red, green, blue, alpha).</summary>
    public byte[] Pixels { get; private set; }

    public int Version { get; private set; }

    /// <summary>Replaces the picture, size included.</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel data must hold width × height × 4 bytes.", nameof(rgba));
        }

        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }
}
