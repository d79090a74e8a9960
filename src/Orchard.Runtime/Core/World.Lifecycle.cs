namespace Orchard.Runtime;

// How entities and components come into the world, start, switch on and off, and leave it.
public sealed partial class World
{
    private readonly List<Component> everyComponent = [];
    private readonly List<Component> physicsStepped = [];
    private readonly List<Component> frameStepped = [];
    private readonly List<Component> afterFrameStepped = [];
    private readonly List<Component> pendingStarts = [];
    private readonly List<Entity> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private bool compactionNeeded;

    /// <summary>
    /// Brings a detached entity tree into the world (as a top-level entity, or under the live parent it was
    /// put under); creation callbacks run now.
    /// </summary>
    public Entity Spawn(Entity root)
    {
        if (root.owner == this && !root.removed)
        {
            // Already alive here, for example because it was put under a live parent.
            return root;
        }

        if (root.owner is not null)
        {
            throw new InvalidOperationException($"Entity '{root.Name}' is already in a world.");
        }

        MakeCurrent();
        Attach(root);
        Activate(root);
        return root;
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public Entity Spawn(Template template, Entity? parent = null)
    {
        var entity = template.Build();
        if (parent is not null)
        {
            entity.SetParent(parent, keepWorldPose: false);
        }

        return Spawn(entity);
    }

    /// <summary>A copy of <paramref name="template"/> at a world pose, optionally under <paramref name="parent"/>.</summary>
    public Entity Spawn(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Entity? parent = null)
    {
        var entity = template.Build();
        if (parent is null)
        {
            entity.Position = position;
            entity.Rotation = rotation;
            return Spawn(entity);
        }

        // The pose is set before the copy joins its parent, so its creation callbacks already see it.
        entity.LocalPosition = parent.InverseTransformPoint(position);
        entity.LocalRotation = System.Numerics.Quaternion.Inverse(parent.Rotation) * rotation;
        entity.SetParent(parent, keepWorldPose: false);
        return Spawn(entity);
    }

    /// <summary>Marks <paramref name="entity"/> and its descendants for removal at the end of the frame.</summary>
    public void Destroy(Entity entity)
    {
        if (!entity.IsLive || entity.destroyRequested)
        {
            return;
        }

        MarkDestroyRequested(entity);
        entity.TouchTree();
        TagMembershipVersion++;
        destroyQueue.Add(entity);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (!component.removed && component.Entity is { IsLive: true })
        {
            componentDestroyQueue.Add(component);
        }
    }

    internal void Register(Component c)
    {
        everyComponent.Add(c);
        var mask = CallbackTable.For(c.GetType());
        if ((mask & Callback.PhysicsStep) != 0)
        {
            physicsStepped.Add(c);
        }

        if ((mask & Callback.Frame) != 0)
        {
            frameStepped.Add(c);
        }

        if ((mask & Callback.AfterFrame) != 0)
        {
            afterFrameStepped.Add(c);
        }
    }

    /// <summary>Brings a component's notifications in line with its entity's state.</summary>
    internal void RefreshActivation(Component c)
    {
        var entity = c.Entity;
        if (c.removed || !entity.IsLive)
        {
            return;
        }

        if (!c.created && entity.ActiveInHierarchy && !entity.destroyRequested)
        {
            c.created = true;
            Guard(c, Callback.Create, false);
        }

        var shouldBeActive = c.created && c.Enabled && entity.ActiveInHierarchy && !entity.destroyRequested && !c.removed;
        if (shouldBeActive && !c.activeNotified)
        {
            c.activeNotified = true;
            Guard(c, Callback.Activated, false);
            if (!c.started && !c.pendingStart)
            {
                c.pendingStart = true;
                pendingStarts.Add(c);
            }
        }
        else if (!shouldBeActive && c.activeNotified)
        {
            c.activeNotified = false;
            Routines.StopAll(c);
            Guard(c, Callback.Deactivated, false);
        }
    }

    internal void OnReparented(Entity entity, bool wasTopLevel)
    {
        var isTopLevel = entity.Parent is null;
        if (wasTopLevel && !isTopLevel)
        {
            roots.Remove(entity);
            Scenes.UntrackRoot(entity);
        }
        else if (!wasTopLevel && isTopLevel)
        {
            roots.Add(entity);
            Scenes.TrackRoot(entity);
        }
    }

    /// <summary>Removes an entity tree at once, with its callbacks (scene unloads).</summary>
    internal void RemoveNow(Entity entity)
    {
        if (entity.removed || entity.owner is null)
        {
            return;
        }

        MarkDestroyRequested(entity);
        RemoveTree(entity);
        entity.DetachForRemoval();
        roots.Remove(entity);
        Scenes.UntrackRoot(entity);
        compactionNeeded = true;
    }

    private void Attach(Entity entity)
    {
        entity.owner = this;
        if (entity.Parent is null)
        {
            roots.Add(entity);
            Scenes.TrackRoot(entity);
        }

        AddTag(entity);
        foreach (var c in entity.Components)
        {
            Register(c);
        }

        foreach (var child in entity.Children)
        {
            Attach(child);
        }
    }

    private void Activate(Entity entity)
    {
        // By index: a creation callback may add components, which then start here too.
        for (var i = 0; i < entity.Components.Count; i++)
        {
            RefreshActivation(entity.Components[i]);
        }

        if (entity.Children.Count == 0)
        {
            return;
        }

        // A snapshot: a child's creation callback may move it elsewhere (kept across loads) or add children.
        var children = entity.Children.ToArray();
        foreach (var child in children)
        {
            if (child.IsLive)
            {
                Activate(child);
            }
        }
    }

    private static void MarkDestroyRequested(Entity entity)
    {
        entity.destroyRequested = true;

        // By index, here and below: a foreach over the read-only list boxes its enumerator, and destroying
        // happens during play.
        for (var i = 0; i < entity.Children.Count; i++)
        {
            MarkDestroyRequested(entity.Children[i]);
        }
    }

    private void RemoveTree(Entity entity)
    {
        for (var i = entity.Children.Count - 1; i >= 0; i--)
        {
            RemoveTree(entity.Children[i]);
        }

        for (var i = 0; i < entity.Components.Count; i++)
        {
            RemoveComponent(entity.Components[i]);
        }

        if (entity.Tag.Length > 0 && byTag.TryGetValue(entity.Tag, out var list))
        {
            list.Remove(entity);
            TagMembershipVersion++;
        }

        entity.removed = true;
    }

    private void RemoveComponent(Component c)
    {
        if (c.removed)
        {
            return;
        }

        if (c.activeNotified)
        {
            c.activeNotified = false;
            Routines.StopAll(c);
            Guard(c, Callback.Deactivated, false);
        }

        Routines.StopAll(c);
        if (c.created)
        {
            Guard(c, Callback.Removed, false);
        }

        c.removed = true;
        Services.Forget(c);
    }

    private void ApplyDestruction()
    {
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue)
            {
                RemoveComponent(c);
                c.Entity.RemoveComponentEntry(c);
            }

            componentDestroyQueue.Clear();
            compactionNeeded = true;
        }

        if (destroyQueue.Count > 0)
        {
            // Removal callbacks may destroy more; take them in the same phase.
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                var entity = destroyQueue[i];
                if (entity.removed)
                {
                    continue;
                }

                RemoveTree(entity);
                var wasTop = entity.Parent is null;
                entity.DetachForRemoval();
                if (wasTop)
                {
                    roots.Remove(entity);
                    Scenes.UntrackRoot(entity);
                }
            }

            destroyQueue.Clear();
            compactionNeeded = true;
        }

        if (compactionNeeded)
        {
            compactionNeeded = false;
            everyComponent.RemoveAll(c => c.removed);
            physicsStepped.RemoveAll(c => c.removed);
            frameStepped.RemoveAll(c => c.removed);
            afterFrameStepped.RemoveAll(c => c.removed);
            pendingStarts.RemoveAll(c => c.removed);
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        // Starts may activate more components; those start in this same pass.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            if (c.started || c.removed)
            {
                continue;
            }

            if (!c.IsActive)
            {
                // Starts later, when it becomes active again.
                c.pendingStart = false;
                continue;
            }

            c.started = true;
            c.pendingStart = false;
            Guard(c, Callback.Begin, false);
        }

        pendingStarts.Clear();
    }

    private void Run(List<Component> list, Callback which)
    {
        // Components added during the phase wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.started && c.IsActive)
            {
                Guard(c, which, false);
            }
        }
    }

    private void Guard(Component c, Callback which, bool flag)
    {
        try
        {
            switch (which)
            {
                case Callback.Create: c.OnCreate(); break;
                case Callback.Activated: c.OnActivated(); break;
                case Callback.Begin: c.OnBegin(); break;
                case Callback.PhysicsStep: c.OnPhysicsStep(); break;
                case Callback.Frame: c.OnFrame(); break;
                case Callback.AfterFrame: c.OnAfterFrame(); break;
                case Callback.Deactivated: c.OnDeactivated(); break;
                case Callback.Removed: c.OnRemoved(); break;
                case Callback.Focus: c.OnFocusChanged(flag); break;
                case Callback.Pause: c.OnPauseChanged(flag); break;
                case Callback.Quit: c.OnQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error(e, $"{c.GetType().Name}.{which} on '{c.Entity.Name}'");
        }
    }
}
