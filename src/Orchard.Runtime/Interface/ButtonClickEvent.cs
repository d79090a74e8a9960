namespace Orchard.Runtime;

/// <summary>The actions a button runs when clicked, in the order they were added.</summary>
public sealed class ButtonClickEvent
{
    // Replaced, never changed in place: a listener that adds or removes listeners does not disturb the running call.
    private Action[] listeners = [];

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; nothing if it was never added.</summary>
    public void RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var shrunk = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, shrunk, 0, index);
        Array.Copy(listeners, index + 1, shrunk, index, listeners.Length - index - 1);
        listeners = shrunk;
    }

    public void Invoke()
    {
        var current = listeners;
        foreach (var listener in current)
        {
            listener();
        }
    }
}
