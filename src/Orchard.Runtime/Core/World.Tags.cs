namespace Orchard.Runtime;

// The tag index and the look-ups over live entities and components.
public sealed partial class World
{
    private readonly Dictionary<string, List<Entity>> byTag = new(StringComparer.Ordinal);

    /// <summary>
    /// Changes whenever what <see cref="FindAllWithTag"/> finds may have changed: a tag given, changed or removed,
    /// an entity going live, asked to be destroyed, or switched on or off in the hierarchy. A caller that keeps what
    /// it found may keep it while this stays the same.
    /// </summary>
    public int TagMembershipVersion { get; private set; }

    internal void NoteMembershipChange() => TagMembershipVersion++;

    /// <summary>The first active entity with this tag, or null.</summary>
    public Entity? FindWithTag(string tag)
    {
        if (byTag.TryGetValue(tag, out var list))
        {
            foreach (var e in list)
            {
                if (e.ActiveInHierarchy && !e.IsDestroyed)
                {
                    return e;
                }
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active entities carrying <paramref name="tag"/>.</summary>
    public int FindAllWithTag(string tag, List<Entity> results)
    {
        results.Clear();
        if (byTag.TryGetValue(tag, out var list))
        {
            foreach (var e in list)
            {
                if (e.ActiveInHierarchy && !e.IsDestroyed)
                {
                    results.Add(e);
                }
            }
        }

        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every live, active component of type <typeparamref name="T"/>.</summary>
    public int FindAll<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var c in everyComponent)
        {
            if (c is T t && c.IsActive)
            {
                results.Add(t);
            }
        }

        return results.Count;
    }

    public T? FindFirst<T>()
        where T : class
    {
        foreach (var c in everyComponent)
        {
            if (c is T t && c.IsActive)
            {
                return t;
            }
        }

        return null;
    }

    internal void Retag(Entity entity, string oldTag)
    {
        TagMembershipVersion++;
        if (byTag.TryGetValue(oldTag, out var list))
        {
            list.Remove(entity);
        }

        AddTag(entity);
    }

    private void AddTag(Entity entity)
    {
        TagMembershipVersion++;
        if (entity.Tag.Length == 0)
        {
            return;
        }

        if (!byTag.TryGetValue(entity.Tag, out var list))
        {
            list = [];
            byTag[entity.Tag] = list;
        }

        list.Add(entity);
    }
}
