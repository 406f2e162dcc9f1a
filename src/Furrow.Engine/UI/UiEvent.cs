namespace Furrow.Engine.UI;

/// <summary>
/// The listener list behind <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>. Invoking runs a
/// snapshot of the list, so listeners may add or remove listeners (themselves included) while it
/// runs; a listener that throws is logged and the rest still run. Copies of a widget get their own
/// list, with listeners bound to copied components re-bound to the copies.
/// </summary>
[Serializable]
public abstract class UiListeners<TListener> where TListener : Delegate
{
    readonly List<TListener> listeners = new();
    [NonSerialized] TListener[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshot = null;
    }

    /// <summary>Removes the last added listener equal to <paramref name="listener"/>; false if there was none.</summary>
    public bool RemoveListener(TListener listener)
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

    /// <summary>The listeners as they stand now, unchanged by what they do while they run.</summary>
    protected ReadOnlySpan<TListener> Snapshot() => listeners.Count == 0 ? default : snapshot ??= listeners.ToArray();

    protected static void Failed(Exception e) => Log.Exception(e, "UI listener");
}

/// <summary>A list of parameterless listeners; see <see cref="UiListeners{TListener}"/>.</summary>
[Serializable]
public sealed class UiEvent : UiListeners<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot())
        {
            try { listener(); }
            catch (Exception e) { Failed(e); }
        }
    }
}

/// <summary>A list of listeners taking one argument; see <see cref="UiListeners{TListener}"/>.</summary>
[Serializable]
public sealed class UiEvent<T> : UiListeners<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot())
        {
            try { listener(value); }
            catch (Exception e) { Failed(e); }
        }
    }
}
