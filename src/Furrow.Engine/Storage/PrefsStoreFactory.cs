using Microsoft.Data.Sqlite;

namespace Furrow.Engine;

/// <summary>The preferences store the game opened and what went wrong on the way, if anything.</summary>
public readonly record struct PrefsStoreOpenResult(IPrefsStore Store, string? Warning);

/// <summary>Finds the data folder and opens the preferences file in it, falling back to memory when it cannot.</summary>
public static class PrefsStoreFactory
{
    public const string FileName = "prefs.db";
    public const string AppFolder = "furrow";

    /// <summary>
    /// The data folder: <paramref name="callerPath"/> when given, else <c>$XDG_DATA_HOME/furrow</c>
    /// (when that is an absolute path), else <c>~/.local/share/furrow</c>. Null when no home is known.
    /// </summary>
    public static string? ResolveDataDir(string? callerPath, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(callerPath)) return Path.GetFullPath(callerPath);
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) return null;
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>
    /// Opens <c>prefs.db</c> in the data folder (see <see cref="ResolveDataDir"/>). A damaged file
    /// is moved aside and a fresh one used; a folder that cannot be created or written gives an
    /// in-memory store. Either way the warning is logged and returned, and the game can run.
    /// </summary>
    public static PrefsStoreOpenResult Open(string? dataDir)
    {
        string? dir = ResolveDataDir(dataDir);
        if (dir is null)
            return Fallback("No data folder could be found (neither XDG_DATA_HOME nor HOME is set)");
        string path = Path.Combine(dir, FileName);
        string? movedFolder = null;
        if (Directory.Exists(path))
        {
            // A folder where the file belongs: moved aside like a damaged file, so the next start is clean.
            try { movedFolder = SqlitePrefsStore.MoveAside(path, DateTime.UtcNow); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fallback($"{path} is a folder, not the preferences file, and it cannot be moved aside ({e.Message})");
            }
        }
        try
        {
            Directory.CreateDirectory(dir);
            var store = SqlitePrefsStore.OpenOrRecover(path, out var warning);
            if (movedFolder is not null)
                warning = $"{path} was a folder, not the preferences file; it was moved to {movedFolder} and a fresh file was started.";
            if (warning is not null) Log.Warning(warning);
            return new PrefsStoreOpenResult(store, warning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or PrefsStoreCorruptException or PrefsStoreReadOnlyException or NotSupportedException or ArgumentException)
        {
            if (File.Exists(path) && e is not PrefsStoreCorruptException)
            {
                // A good file in a folder (or a file) that cannot be written: play with what it holds.
                try
                {
                    var contents = SqlitePrefsStore.ReadOnlyContents(path);
                    string message = $"The preferences file {path} cannot be written ({e.Message}); progress is read from it, but changes made in this session will not be saved.";
                    Log.Warning(message);
                    return new PrefsStoreOpenResult(new ReadOnlyPrefsStore(path, contents), message);
                }
                catch (Exception again) when (again is SqliteException or PrefsStoreCorruptException or IOException or UnauthorizedAccessException)
                {
                    return Fallback($"The preferences file {path} cannot be written ({e.Message}) nor read ({again.Message})");
                }
            }
            return Fallback($"The preferences file {path} cannot be created or written ({e.Message})");
        }
    }

    static PrefsStoreOpenResult Fallback(string reason)
    {
        string message = reason + "; settings are kept in memory for this session only.";
        Log.Error(message);
        return new PrefsStoreOpenResult(new MemoryPrefsStore(), message);
    }
}
