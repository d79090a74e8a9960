namespace Orchard.Runtime;

/// <summary>The entities a scene definition adds when the scene is loaded.</summary>
public sealed class SceneContent(World world)
{
    internal readonly List<Entity> Roots = [];

    public World World { get; } = world;

    public Entity Add(Entity root)
    {
        Roots.Add(root);
        return root;
    }
}

/// <summary>A requested scene load; <see cref="IsDone"/> turns true in a later frame, once the scene is in.</summary>
public sealed class SceneLoad(string sceneName)
{
    public string SceneName { get; } = sceneName;

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Scenes by name. Loading one replaces the current scene's entities (those kept across loads stay) at the
/// start of the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, Action<SceneContent>> definitions = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> pending = [];
    private readonly List<Entity> sceneRoots = [];

    internal SceneManager(World world)
    {
        this.world = world;
    }

    /// <summary>Name of the scene loaded last, or null before the first load.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>True while a requested scene waits for the start of the next frame to come in.</summary>
    public bool IsLoading => pending.Count > 0;

    public void Define(string name, Action<SceneContent> build) => definitions[name] = build;

    public bool IsDefined(string name) => definitions.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the current scene; completes in a later frame.</summary>
    public SceneLoad Load(string name)
    {
        if (!definitions.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        }

        var load = new SceneLoad(name);
        pending.Add(load);
        return load;
    }

    /// <summary>Loads at once; for the host's first scene and for tests.</summary>
    public void LoadNow(string name)
    {
        var load = Load(name);
        pending.Remove(load);
        Apply(load);
    }

    internal void ApplyPending()
    {
        while (pending.Count > 0)
        {
            var load = pending[0];
            pending.RemoveAt(0);
            Apply(load);
        }
    }

    internal void TrackRoot(Entity entity)
    {
        if (!entity.KeptAcrossLoads && !sceneRoots.Contains(entity))
        {
            sceneRoots.Add(entity);
        }
    }

    internal void UntrackRoot(Entity entity) => sceneRoots.Remove(entity);

    private void Apply(SceneLoad load)
    {
        for (var i = sceneRoots.Count - 1; i >= 0; i--)
        {
            var root = sceneRoots[i];
            if (!root.KeptAcrossLoads)
            {
                world.RemoveNow(root);
            }
        }

        sceneRoots.RemoveAll(r => !r.KeptAcrossLoads);
        ActiveScene = load.SceneName;
        var content = new SceneContent(world);
        definitions[load.SceneName](content);
        foreach (var root in content.Roots)
        {
            world.Spawn(root);
        }

        load.IsDone = true;
    }
}
