/*
 * Keeps shader values in one dictionary per kind, so the same name can hold a float and a colour
 * at once. Names match by exact, case-sensitive spelling. Setters add or overwrite, and getters
 * answer an unset name with zero, a clear colour or an empty span.
 */
using System.Numerics;

namespace Orchard.Runtime;

/// <summary>Values every shader can read by name: floats, colours, vectors and vector arrays.</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Rgba> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4[]> arrays = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Rgba> Colors => colors;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, Vector4[]> VectorArrays => arrays;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Rgba value) => colors[name] = value;

    public Rgba GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Rgba.Clear;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>Copies <paramref name="values"/> into the stored array (which keeps its first length).</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        if (!arrays.TryGetValue(name, out var stored))
        {
            // The first call fixes the length for good, so it must pass the largest count needed;
            // an empty first call leaves room for nothing.
            stored = new Vector4[values.Length];
            arrays[name] = stored;
        }

        // With 4 stored, passing 6 drops the last two, while passing 2 leaves entries 2 and 3 at
        // their old values.
        values[..Math.Min(values.Length, stored.Length)].CopyTo(stored);
    }

    /// <summary>
    /// The span views the stored array itself, so a later SetVectorArray shows through it.
    /// </summary>
    public ReadOnlySpan<Vector4> GetVectorArray(string name) => arrays.TryGetValue(name, out var v) ? v : ReadOnlySpan<Vector4>.Empty;
}
