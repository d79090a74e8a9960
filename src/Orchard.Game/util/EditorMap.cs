using System.Collections;

namespace Orchard.Game;

/// <summary>
/// A read-only map filled by the scene: keyed reads, found-or-not lookups, a test for a value, and its
/// entries in the order the scene gave them.
/// </summary>
public class EditorMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    private readonly List<KeyValuePair<TKey, TValue>> entries = [];
    private readonly Dictionary<TKey, TValue> index;

    public EditorMap()
        : this(EqualityComparer<TKey>.Default)
    {
    }

    public EditorMap(IEqualityComparer<TKey> comparer)
    {
        index = new Dictionary<TKey, TValue>(comparer);
    }

    public int Count => entries.Count;

    public IEnumerable<TKey> Keys => entries.Select(e => e.Key);

    /// <summary>The value for <paramref name="key"/>; a missing key is an error of the caller.</summary>
    public TValue this[TKey key] => index.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"No entry for {key}.");

    /// <summary>Adds an entry while the scene is built (collection initialisers use this).</summary>
    public void Add(TKey key, TValue value)
    {
        if (!index.TryAdd(key, value))
        {
            throw new ArgumentException($"Duplicate key {key}.", nameof(key));
        }

        entries.Add(new(key, value));
    }

    public bool TryGetValue(TKey key, out TValue value) => index.TryGetValue(key, out value!);

    public bool ContainsKey(TKey key) => index.ContainsKey(key);

    public bool ContainsValue(TValue value) => entries.Exists(e => EqualityComparer<TValue>.Default.Equals(e.Value, value));

    /// <summary>The entries in the order they were added; a struct enumerator, so a foreach allocates nothing.</summary>
    public List<KeyValuePair<TKey, TValue>>.Enumerator GetEnumerator() => entries.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => entries.GetEnumerator();
}
