namespace Furrow.Engine.UI;

/// <summary>
/// A list of parameterless listeners. Invoking runs a snapshot of the list, so listeners may add or
/// remove listeners (themselves included) while it runs; a listener that throws is logged and the
/// rest still run. Copies of a widget get their own list, with listeners bound to copied components
/// re-bound to the copies.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    [NonSerialized] Action[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshot = null;
    }

    /// <summary>Removes the last added listener equal to <paramref name="listener"/>; false if there was none.</summary>
    public bool RemoveListener(Action listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i < 0) return false;
        listeners.RemoveAt(i);
        snapshot = null;
        return true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        var run = snapshot ??= listeners.ToArray();
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

/// <summary>A list of listeners taking one argument; see <see cref="UiEvent"/>.</summary>
[Serializable]
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    [NonSerialized] Action<T>[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshot = null;
    }

    public bool RemoveListener(Action<T> listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i < 0) return false;
        listeners.RemoveAt(i);
        snapshot = null;
        return true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        var run = snapshot ??= listeners.ToArray();
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](value); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}
