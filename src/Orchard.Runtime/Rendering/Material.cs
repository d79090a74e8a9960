using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// A shader name, the pass that draws it and its named values (floats, colours, vectors, a texture). Renderers
/// share materials unless they ask for their own instances (<see cref="Renderer.Materials"/>).
/// </summary>
public sealed class Material
{
    private readonly Material? parent;

    // The renderer an instance was made for: its writes bump that renderer's entity tree (see Entity.TreeVersion).
    private readonly Renderer? owner;
    private readonly NamedValues<float> floats;
    private readonly NamedValues<Rgba> colors;
    private readonly NamedValues<Vector4> vectors;
    private int version;
    private RenderPass pass;
    private bool writesDepth;
    private TextureData? texture;

    /// <summary>A material of <paramref name="shader"/>, drawn in the pass the shader is made for (<see cref="ShaderNames.DefaultPass"/>) until told otherwise.</summary>
    public Material(string shader, Rgba color)
    {
        Shader = shader;
        pass = ShaderNames.DefaultPass(shader);
        floats = new NamedValues<float>(null);
        colors = new NamedValues<Rgba>(null);
        vectors = new NamedValues<Vector4>(null);
        colors.Set(ShaderProperties.Color, color);
    }

    private Material(Material parent, Renderer? owner)
    {
        this.parent = parent;
        this.owner = owner;
        Shader = parent.Shader;
        Name = parent.Name;
        pass = parent.pass;
        writesDepth = parent.writesDepth;
        texture = parent.texture;
        floats = new NamedValues<float>(parent.floats);
        colors = new NamedValues<Rgba>(parent.colors);
        vectors = new NamedValues<Vector4>(parent.vectors);
    }

    /// <summary>Name of the shader that draws this material (the renderer maps it to a program).</summary>
    public string Shader { get; }

    public string Name { get; set; } = "";

    /// <summary>The renderer's pass that draws this material.</summary>
    public RenderPass Pass
    {
        get => pass;
        set
        {
            pass = value;
            Changed();
        }
    }

    /// <summary>
    /// Whether a faded material still writes depth: one that is solid but where it opens (a faded tree) hides its own
    /// far side as an opaque one does. The other passes write depth, or not, by themselves.
    /// </summary>
    public bool WritesDepth
    {
        get => writesDepth;
        set
        {
            writesDepth = value;
            Changed();
        }
    }

    /// <summary>Picture sampled by the shader, if any.</summary>
    public TextureData? Texture
    {
        get => texture;
        set
        {
            texture = value;
            Changed();
        }
    }

    /// <summary>The material this instance reads through, or null for a material made on its own.</summary>
    public Material? Source => parent;

    /// <summary>Whether this is one renderer's own instance, whose writes show in its entity's <see cref="Entity.TreeVersion"/>.</summary>
    public bool IsOwned => owner is not null;

    /// <summary>Bumped on every write here or to the material an instance reads through, so a renderer can skip unchanged materials.</summary>
    public int Version => version + (parent?.Version ?? 0);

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
        floats.Set(name, value);
        Changed();
    }

    public Rgba GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Rgba.Clear;

    public void SetColor(string name, Rgba value)
    {
        colors.Set(name, value);
        Changed();
    }

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value)
    {
        vectors.Set(name, value);
        Changed();
    }

    /// <summary>
    /// A material of one renderer's own: it reads this material's values until it sets its own, so a write to
    /// it changes that renderer alone while a write here still reaches every instance that has not set the value.
    /// </summary>
    public Material CreateInstance() => new(this, null);

    internal Material CreateInstance(Renderer owner) => new(this, owner);

    private void Changed()
    {
        version++;
        owner?.Entity?.TouchTree();
    }

    /// <summary>
    /// Values by name: those set here, then those of the material an instance was made from. A material holds a
    /// handful, so a short list searched in order is smaller and quicker than a hash table; the names are the
    /// shared constants, so the comparison mostly ends at the reference check.
    /// </summary>
    private sealed class NamedValues<T> : IReadOnlyDictionary<string, T>
    {
        private readonly NamedValues<T>? inherited;
        private string[] names;
        private T[] values;
        private int count;

        // An instance makes room for as many values as its parent holds, so overriding them during play allocates nothing.
        public NamedValues(NamedValues<T>? inherited)
        {
            this.inherited = inherited;
            var room = inherited?.count ?? 0;
            names = room == 0 ? [] : new string[room];
            values = room == 0 ? [] : new T[room];
        }

        public int Count
        {
            get
            {
                var n = count;
                for (var p = inherited; p is not null; p = p.inherited)
                {
                    for (var i = 0; i < p.count; i++)
                    {
                        if (!IsShadowed(p.names[i], p))
                        {
                            n++;
                        }
                    }
                }

                return n;
            }
        }

        public IEnumerable<string> Keys => this.Select(static e => e.Key);

        public IEnumerable<T> Values => this.Select(static e => e.Value);

        public T this[string key] => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"No value named '{key}'.");

        public bool ContainsKey(string key) => TryGetValue(key, out _);

        public bool TryGetValue(string key, out T value)
        {
            for (var layer = this; layer is not null; layer = layer.inherited)
            {
                var i = layer.IndexOf(key);
                if (i >= 0)
                {
                    value = layer.values[i];
                    return true;
                }
            }

            value = default!;
            return false;
        }

        public void Set(string key, T value)
        {
            var i = IndexOf(key);
            if (i < 0)
            {
                if (count == names.Length)
                {
                    var size = Math.Max(2, count * 2);
                    Array.Resize(ref names, size);
                    Array.Resize(ref values, size);
                }

                i = count++;
                names[i] = key;
            }

            values[i] = value;
        }

        public IEnumerator<KeyValuePair<string, T>> GetEnumerator()
        {
            for (var layer = this; layer is not null; layer = layer.inherited)
            {
                for (var i = 0; i < layer.count; i++)
                {
                    if (!IsShadowed(layer.names[i], layer))
                    {
                        yield return new KeyValuePair<string, T>(layer.names[i], layer.values[i]);
                    }
                }
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        private int IndexOf(string key)
        {
            for (var i = 0; i < count; i++)
            {
                if (string.Equals(names[i], key, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            return -1;
        }

        // True when a layer above `layer` sets the same name, so the lower value is not the one read.
        private bool IsShadowed(string key, NamedValues<T> layer)
        {
            for (var above = this; above != layer; above = above.inherited!)
            {
                if (above.IndexOf(key) >= 0)
                {
                    return true;
                }
            }

            return false;
        }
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
