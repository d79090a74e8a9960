namespace Orchard.Runtime;

/// <summary>
/// A recipe for an entity tree. Each spawn builds a fresh, complete copy, so copies never share state.
/// </summary>
public sealed class Template(string name, Func<Entity> build)
{
    public string Name { get; } = name;

    /// <summary>A detached copy: not yet in any world, no callbacks run.</summary>
    public Entity Build()
    {
        var entity = build();
        entity.Name = Name;
        return entity;
    }

    public override string ToString() => Name;
}
