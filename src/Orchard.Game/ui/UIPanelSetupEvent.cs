namespace Orchard.Game;

/// <summary>The zero-argument callbacks a panel runs each time it opens, in the order they were added.</summary>
public sealed class UIPanelSetupEvent
{
    private readonly List<Action> listeners = [];

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Invoke()
    {
        // A listener may add or remove listeners; those changes count from the next opening.
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}
