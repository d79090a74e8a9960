using System.Numerics;

namespace Orchard.Runtime;

/// <summary>
/// An object of the scene: a name, a tag, a layer, an active flag, a place in the parent/child tree with a
/// local pose (position, rotation, scale), and the components that give it behaviour.
/// </summary>
public sealed class Entity
{
    private readonly List<Component> components = [];
    private readonly List<Entity> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private string tag = "";

    // The world matrix as last computed, valid while this entity's pose version and its parent's matrix stamp
    // are those it was computed from. The pose version rises on every local write and change of parent; the stamp
    // rises on every recompute, so children see the change.
    private int poseVersion;
    private Matrix4x4 worldMatrix;
    private int worldPoseVersion = -1;
    private int worldParentStamp;
    private int worldStamp;

    // Bumped here and on every ancestor when anything drawn in this subtree may have changed; the layout version
    // only when something in it moved, joined or left.
    private int treeVersion;
    private int layoutVersion;
    private int layer;

    internal World? owner;
    internal bool destroyRequested;
    internal bool removed;

    /// <summary>Raised when tweens of this entity should stop (see the tween runner); bumping is O(1).</summary>
    internal int tweenGeneration;

    public Entity(string name = "Entity")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            var old = tag;
            tag = value ?? "";
            if (IsLive && old != tag)
            {
                owner!.Retag(this, old);
            }
        }
    }

    /// <summary>Layer index from 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            layer = value;
            TouchTree();
        }
    }

    public Entity? Parent { get; private set; }

    public IReadOnlyList<Entity> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Attached to a world and not yet removed.</summary>
    public bool IsLive => owner is not null && !removed;

    /// <summary>Removed, or marked to be removed at the end of this frame.</summary>
    public bool IsDestroyed => removed || destroyRequested;

    public World World => owner ?? throw new InvalidOperationException($"Entity '{Name}' is not in a world.");

    public bool KeptAcrossLoads { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    // ---- pose ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            poseVersion++;
            TouchLayout();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            poseVersion++;
            TouchLayout();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            poseVersion++;
            TouchLayout();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Local-to-world matrix in System.Numerics (row-vector) convention. Kept until this entity's pose or an
    /// ancestor's changes, so reading it every frame costs a few comparisons up the parent chain.
    /// </summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            RefreshWorldMatrix();
            return worldMatrix;
        }
    }

    /// <summary>
    /// Bumped on this entity and every ancestor whenever something drawn in its subtree may have changed: a local
    /// pose, a child joining or leaving, activation, layer, a component added, removed, enabled or disabled, a
    /// renderer's mesh, materials or shadow, or a write to a renderer's own material instance. Writes to a material
    /// several renderers share do not reach it. An ancestor's move does not bump it either: compare world matrices.
    /// </summary>
    public int TreeVersion => treeVersion;

    /// <summary>
    /// Bumped with <see cref="TreeVersion"/> on this entity and every ancestor, but only when something in the subtree
    /// moves, joins or leaves: a local pose, a child joining or leaving, a component added or removed. A record of
    /// where a subtree's parts stand holds while this stays the same, whatever their looks do. An ancestor's move
    /// does not bump it: compare world matrices.
    /// </summary>
    public int LayoutVersion => layoutVersion;

    internal void TouchTree()
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            e.treeVersion++;
        }
    }

    private void TouchLayout()
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            e.treeVersion++;
            e.layoutVersion++;
        }
    }

    private void RefreshWorldMatrix()
    {
        var parent = Parent;
        parent?.RefreshWorldMatrix();
        var parentStamp = parent?.worldStamp ?? 0;
        if (worldPoseVersion == poseVersion && worldParentStamp == parentStamp)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        worldMatrix = parent is null ? local : local * parent.worldMatrix;
        worldPoseVersion = poseVersion;
        worldParentStamp = parentStamp;
        worldStamp++;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        WorldPose(out var position, out var rotation, out var scale);
        return position + Vector3.Transform(local * scale, rotation);
    }

    // Position, rotation and scale in the world in one walk up the parents, by the same steps as the separate
    // properties take, so each result is the same to the bit and a deep entity costs its depth, not its depth squared.
    internal void WorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = localPosition;
            rotation = localRotation;
            scale = localScale;
            return;
        }

        Parent.WorldPose(out var parentPosition, out var parentRotation, out var parentScale);
        position = parentPosition + Vector3.Transform(localPosition * parentScale, parentRotation);
        rotation = Quaternion.Normalize(parentRotation * localRotation);
        scale = parentScale * localScale;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        WorldPose(out var position, out var rotation, out var scale);
        var unrotated = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ---- hierarchy ----

    public Entity Root => Parent is null ? this : Parent.Root;

    /// <summary>Moves this entity under <paramref name="newParent"/> (or to the top), keeping its world pose by default.</summary>
    public void SetParent(Entity? newParent, bool keepWorldPose = true)
    {
        if (newParent == Parent)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An entity cannot become its own descendant.");
            }
        }

        WorldPose(out var position, out var rotation, out var scale);

        var wasTopLevel = Parent is null;
        Parent?.TouchLayout();
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);
        poseVersion++;
        TouchLayout();

        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        if (owner is not null && !removed)
        {
            if (newParent is not null && newParent.owner is null)
            {
                throw new InvalidOperationException("A live entity cannot move under an entity that is not in the world.");
            }

            owner.OnReparented(this, wasTopLevel);
            UpdateActiveInHierarchy();
        }
        else
        {
            activeInHierarchy = activeSelf && (Parent?.activeInHierarchy ?? true);
            if (owner is null && newParent is { IsLive: true })
            {
                // Put under a live entity, a detached tree comes alive with it.
                newParent.World.Spawn(this);
            }
        }
    }

    /// <summary>Makes room for <paramref name="count"/> children, so that parenting them later, in play, allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>Adds <paramref name="child"/> under this entity, keeping the child's local pose. For building trees.</summary>
    public Entity AddChild(Entity child)
    {
        child.SetParent(this, keepWorldPose: false);
        return child;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Entity? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = child.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsDescendantOf(Entity ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // ---- activation ----

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        TouchTree();
        UpdateActiveInHierarchy();
    }

    private void UpdateActiveInHierarchy()
    {
        var now = activeSelf && (Parent?.activeInHierarchy ?? true);
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        if (IsLive)
        {
            owner!.NoteMembershipChange();
            foreach (var c in components)
            {
                owner!.RefreshActivation(c);
            }
        }

        foreach (var child in children)
        {
            child.UpdateActiveInHierarchy();
        }
    }

    // ---- components ----

    public T Add<T>()
        where T : Component, new() => Add(new T());

    /// <summary>Attaches <paramref name="component"/>. On a live entity its creation callbacks run now.</summary>
    public T Add<T>(T component)
        where T : Component
    {
        if (component.Entity is not null)
        {
            throw new InvalidOperationException("A component belongs to one entity.");
        }

        component.Entity = this;
        components.Add(component);
        TouchLayout();
        if (IsLive)
        {
            owner!.Register(component);
            owner.RefreshActivation(component);
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> that is not destroyed, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.removed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T component)
        where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this entity or a descendant, depth first.</summary>
    public T? FindInDescendants<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = Get<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.FindInDescendants<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> here and below, depth first.</summary>
    public void CollectInDescendants<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.removed)
            {
                results.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.CollectInDescendants(results, includeInactive);
        }
    }

    internal void RemoveComponentEntry(Component component)
    {
        components.Remove(component);
        TouchLayout();
    }

    internal void DetachForRemoval()
    {
        Parent?.TouchLayout();
        Parent?.children.Remove(this);
        Parent = null;
        poseVersion++;
    }

    /// <summary>Keeps this entity (moved to the top level) when another scene replaces the current one.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent is not null)
        {
            SetParent(null);
        }

        KeptAcrossLoads = true;
    }

    /// <summary>Removes this entity and its descendants at the end of the frame.</summary>
    public void Destroy() => owner?.Destroy(this);

    public override string ToString() => Name;

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
