namespace Furrow.Engine;

/// <summary>The preferences file can be read but not written.</summary>
public sealed class PrefsStoreReadOnlyException(string message) : Exception(message);

/// <summary>
/// What a preferences file that cannot be written held when the game started. Changes are kept for
/// the session and never written (the warning when it was opened says so once).
/// </summary>
public sealed class ReadOnlyPrefsStore : IPrefsStore
{
    readonly MemoryPrefsStore memory = new();

    public ReadOnlyPrefsStore(string path, IEnumerable<KeyValuePair<string, PrefValue>> contents)
    {
        Location = Path.GetFullPath(path) + " (read-only)";
        memory.Commit(contents.ToDictionary(kv => kv.Key, kv => (PrefValue?)kv.Value), clearFirst: false);
    }

    public string Location { get; }

    public IEnumerable<KeyValuePair<string, PrefValue>> LoadAll() => memory.LoadAll();

    public void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool clearFirst) => memory.Commit(changes, clearFirst);

    public void Dispose() { }
}
