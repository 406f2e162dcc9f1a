namespace Furrow.Engine;

/// <summary>What a stored preference value holds.</summary>
public enum PrefKind { Int, Float, Text }

/// <summary>A stored preference value.</summary>
public readonly record struct PrefValue(PrefKind Kind, long Int, double Float, string? Text)
{
    public static PrefValue OfInt(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue OfFloat(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue OfText(string v) => new(PrefKind.Text, 0, 0, v);
}

/// <summary>The backing store of the preferences: loads everything once, writes changes on commit.</summary>
public interface IPrefsStore : IDisposable
{
    /// <summary>Every stored key and value.</summary>
    IEnumerable<KeyValuePair<string, PrefValue>> LoadAll();

    /// <summary>Writes a batch of changes atomically: a null value deletes the key; <paramref name="clearFirst"/> deletes everything before the batch.</summary>
    void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool clearFirst);

    /// <summary>Where the store lives, for messages ("memory" for the in-memory store).</summary>
    string Location { get; }
}

/// <summary>A store that forgets everything when the process ends; used by tests and as a fallback.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    readonly Dictionary<string, PrefValue> data = new();

    public string Location => "memory";

    public IEnumerable<KeyValuePair<string, PrefValue>> LoadAll() => data.ToArray();

    public void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool clearFirst)
    {
        if (clearFirst) data.Clear();
        foreach (var (k, v) in changes)
        {
            if (v is null) data.Remove(k);
            else data[k] = v.Value;
        }
    }

    public void Dispose() { }
}

/// <summary>
/// Preferences: int, float and text values by key with a presence test. Reads come from memory;
/// changes reach the store once per frame (at the end of it), on <see cref="Save"/> and on quit.
/// Reading a key stored as another kind returns the default.
/// </summary>
public sealed class PrefsStorage : IDisposable
{
    readonly IPrefsStore store;
    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, PrefValue?> dirty = new(StringComparer.Ordinal);
    bool clearPending;
    bool failing;

    public PrefsStorage(IPrefsStore store)
    {
        this.store = store;
        foreach (var (k, v) in store.LoadAll()) values[k] = v;
    }

    public IPrefsStore Store => store;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored value under <paramref name="key"/> whatever its kind; false when the key was never written.</summary>
    public bool TryGetValue(string key, out PrefValue value) => values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Text ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, PrefValue.OfText(value ?? ""));

    void Set(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == v) return;
        values[key] = v;
        dirty[key] = v;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty[key] = null;
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty.Clear();
        clearPending = true;
    }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>True when changes are waiting for the next commit.</summary>
    public bool HasPendingChanges => dirty.Count > 0 || clearPending;

    /// <summary>Writes pending changes to the store. Called by the host at the end of every frame.</summary>
    public void Commit()
    {
        if (dirty.Count == 0 && !clearPending) return;
        try
        {
            store.Commit(dirty, clearPending);
            dirty.Clear();
            clearPending = false;
            if (failing) Log.Info($"Saving preferences to {store.Location} works again.");
            failing = false;
        }
        catch (Exception e)
        {
            // Said once, not every frame, until a commit succeeds again.
            if (!failing) Log.Error($"Saving preferences to {store.Location} failed; the changes stay in memory and are retried every frame: {e.Message}");
            failing = true;
        }
    }

    public void Save() => Commit();

    public void Dispose() => store.Dispose();
}

/// <summary>Static access to the current host's preferences.</summary>
public static class Prefs
{
    static PrefsStorage P => EngineHost.Require().Prefs;

    public static bool HasKey(string key) => P.HasKey(key);
    public static bool TryGetValue(string key, out PrefValue value) => P.TryGetValue(key, out value);
    /// <summary>Where the preferences are kept (a file path, or "memory").</summary>
    public static string Location => P.Store.Location;
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
