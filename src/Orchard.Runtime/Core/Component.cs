using System.Diagnostics.CodeAnalysis;
namespace Orchard.Runtime;

/// <summary>
/// A piece of behaviour attached to an <see cref="Entity"/>. Override only the callbacks you need:
/// the world calls a per-frame callback only on types that override it.
/// </summary>
/// <remarks>
/// Lifecycle: <see cref="OnCreate"/> when the entity first becomes live and active, <see cref="OnActivated"/>
/// each time the component becomes active, <see cref="OnBegin"/> once before its first step, then the
/// step callbacks, <see cref="OnDeactivated"/> when it stops being active, <see cref="OnRemoved"/> when destroyed.
/// </remarks>
// Which callbacks a type overrides is read from its methods (see CallbackTable): keep them in trimmed and
// ahead-of-time compiled programs too.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool enabled = true;

    internal bool created;
    internal bool started;
    internal bool removed;
    internal bool activeNotified;
    internal bool pendingStart;
    internal int routineCount;
    internal int serviceSlot = -1;

    public Entity Entity { get; internal set; } = null!;

    public World World => Entity.World;

    /// <summary>A disabled component keeps its state but gets no step callbacks and runs no routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Entity?.TouchTree();
            if (Entity is { IsLive: true })
            {
                Entity.World.RefreshActivation(this);
            }
        }
    }

    /// <summary>Enabled, not destroyed, and its entity live and active in the hierarchy.</summary>
    public bool IsActive => enabled && !removed && Entity is { IsLive: true, ActiveInHierarchy: true };

    /// <summary>True once the component or its entity has been destroyed (or is about to be, this frame).</summary>
    public bool IsDestroyed => removed || Entity is null || Entity.IsDestroyed;

    public T? Get<T>()
        where T : class => Entity.Get<T>();

    /// <summary>Starts a routine owned by this component. Its first step runs now.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnActivated()
    {
    }

    protected internal virtual void OnBegin()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnDeactivated()
    {
    }

    protected internal virtual void OnRemoved()
    {
    }

    /// <summary>The application gained (true) or lost (false) the input focus.</summary>
    protected internal virtual void OnFocusChanged(bool hasFocus)
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnPauseChanged(bool paused)
    {
    }

    protected internal virtual void OnQuit()
    {
    }
}
