namespace Orchard.Runtime;

/// <summary>
/// Named animation states joined by transitions that fire on named triggers, plus named float values that a
/// renderer may read (a playback speed, a blend). A trigger stays set until a transition consumes it.
/// Transitions are evaluated once per frame, in the order they were added; at most one fires per frame.
/// </summary>
public sealed class AnimationStateMachine : Component
{
    private const int AnyState = -1;

    private readonly List<string> states = [];
    private readonly List<Transition> transitions = [];
    // Sized when the machine is made, so the first trigger or float set in play allocates nothing.
    private readonly HashSet<string> setTriggers = new(8, StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(4, StringComparer.Ordinal);
    private int current;
    private double enteredAt;

    /// <summary>Raised with the state's name each time a transition enters a state (itself included).</summary>
    public event Action<string>? StateEntered;

    /// <summary>The state the machine is in; the first added state until a transition fires; empty with no states.</summary>
    public string CurrentState => states.Count == 0 ? "" : states[current];

    /// <summary>Seconds of game time since the current state was entered.</summary>
    public float StateTime => Entity is { IsLive: true } ? (float)(World.Clock.Time - enteredAt) : 0f;

    public IReadOnlyList<string> States => states;

    /// <summary>Adds a state; the first one added is where the machine starts.</summary>
    public void AddState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (states.Contains(name))
        {
            throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        }

        states.Add(name);
        if (states.Count == 1)
        {
            current = 0;
            enteredAt = Now;
        }
    }

    /// <summary>A transition to <paramref name="toState"/> on <paramref name="trigger"/>, from <paramref name="fromState"/> or, when null, from any state.</summary>
    public void AddTransition(string? fromState, string trigger, string toState)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        var from = fromState is null ? AnyState : IndexOf(fromState);
        transitions.Add(new Transition(from, trigger, IndexOf(toState)));
    }

    public void SetTrigger(string name) => setTriggers.Add(name);

    public void ResetTrigger(string name) => setTriggers.Remove(name);

    public bool IsTriggerSet(string name) => setTriggers.Contains(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>The named float, or 0 if it was never set.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    protected internal override void OnBegin() => enteredAt = Now;

    protected internal override void OnFrame()
    {
        if (setTriggers.Count == 0)
        {
            return;
        }

        foreach (var t in transitions)
        {
            if ((t.From == AnyState || t.From == current) && setTriggers.Remove(t.Trigger))
            {
                Enter(t.To);
                return;
            }
        }
    }

    private double Now => Entity is { IsLive: true } ? World.Clock.Time : 0.0;

    private void Enter(int state)
    {
        current = state;
        enteredAt = Now;
        StateEntered?.Invoke(states[state]);
    }

    private int IndexOf(string state)
    {
        var index = states.IndexOf(state);
        return index >= 0 ? index : throw new ArgumentException($"Unknown state '{state}'.", nameof(state));
    }

    private readonly record struct Transition(int From, string Trigger, int To);
}
