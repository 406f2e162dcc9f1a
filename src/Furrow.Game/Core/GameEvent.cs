namespace Furrow.Game.Core;

/// <summary>
/// A list of listeners the scene binds to operations of other objects (contact relays, buttons of
/// content code). Invoking it allocates nothing; a listener added or removed while the list runs
/// takes effect from the next invoke.
/// </summary>
public class GameEvent<T>
{
    Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; false when it was not there.</summary>
    public bool RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(listeners, listener);
        if (i < 0) return false;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
        return true;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke(T argument)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++) current[i](argument);
    }
}
