using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine;

/// <summary>The preferences file is damaged or is not an SQLite database.</summary>
public sealed class PrefsStoreCorruptException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Preferences in one SQLite file (WAL journal): a single table of key, kind and an int, float or
/// text value. Each <see cref="Commit"/> is one transaction, so a crash keeps either all of a
/// frame's changes or none of them. Floats are stored as the double of the float and read back
/// exactly. SQLite keeps NaN as NULL and -0 as 0, so for those two the float's bits also go in the
/// int column and are read back from there.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    const string Table = "prefs";
    const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert, delete, clear;
    readonly SqliteParameter pKey, pKind, pInt, pFloat, pText, pDeleteKey;
    readonly HashSet<string> clampedKeys = new(StringComparer.Ordinal); // said once per key, however often the file is read
    bool disposed;

    public string Location { get; }

    /// <summary>Opens (or creates) the file at <paramref name="path"/>.</summary>
    /// <exception cref="PrefsStoreCorruptException">The file exists but is damaged or not SQLite.</exception>
    /// <exception cref="PrefsStoreReadOnlyException">The file can be read but not written.</exception>
    /// <exception cref="SqliteException">The file cannot be opened or written for another reason.</exception>
    public SqlitePrefsStore(string path) : this(path, readOnly: false) { }

    SqlitePrefsStore(string path, bool readOnly, bool immutable = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Location = Path.GetFullPath(path);
        var cs = new SqliteConnectionStringBuilder
        {
            // An immutable file is read without its lock and journal files (none can be made in a read-only folder).
            DataSource = immutable ? "file:" + Uri.EscapeDataString(Location).Replace("%2F", "/") + "?immutable=1" : Location,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be closed for real on Dispose (it may be moved aside)
        }.ToString();
        connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            // SQLite quietly opens a file it cannot write read-only; that must not pass for a working store.
            if (!readOnly && SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new PrefsStoreReadOnlyException($"{Location} can be read but not written");
            // Check before writing anything, so a file that is moved aside is kept exactly as it was.
            var check = Scalar("PRAGMA quick_check;") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new PrefsStoreCorruptException($"{Location} failed its integrity check: {check}");
            if (Scalar($"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{Table}';") is long n && n > 0) CheckColumns();
            else if (readOnly) throw new PrefsStoreCorruptException($"{Location} holds no '{Table}' table.");
            else Exec($"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, int_value INTEGER, float_value REAL, text_value TEXT);");
            if (!readOnly)
            {
                Exec("PRAGMA journal_mode=WAL;");
                // NORMAL in WAL mode keeps every committed transaction across a process crash.
                Exec("PRAGMA synchronous=NORMAL;");
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw new PrefsStoreCorruptException($"{Location} is not a readable preferences database: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        upsert = connection.CreateCommand();
        upsert.CommandText = $"INSERT INTO {Table} (key, kind, int_value, float_value, text_value) VALUES ($key, $kind, $int, $float, $text) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, float_value = excluded.float_value, text_value = excluded.text_value;";
        pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Text);
        pInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        pFloat = upsert.Parameters.Add("$float", SqliteType.Real);
        pText = upsert.Parameters.Add("$text", SqliteType.Text);
        delete = connection.CreateCommand();
        delete.CommandText = $"DELETE FROM {Table} WHERE key = $key;";
        pDeleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        clear = connection.CreateCommand();
        clear.CommandText = $"DELETE FROM {Table};";
    }

    void CheckColumns()
    {
        var have = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"PRAGMA table_info({Table});";
        using (var r = cmd.ExecuteReader())
            while (r.Read()) have.Add(r.GetString(1));
        foreach (var col in new[] { "key", "kind", "int_value", "float_value", "text_value" })
            if (!have.Contains(col))
                throw new PrefsStoreCorruptException($"{Location} holds a '{Table}' table without a '{col}' column.");
    }

    public IEnumerable<KeyValuePair<string, PrefValue>> LoadAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var list = new List<KeyValuePair<string, PrefValue>>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, kind, int_value, float_value, text_value FROM {Table};";
        try
        {
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0)) continue;
                string key = r.GetString(0);
                string kind = r.IsDBNull(1) ? "" : r.GetString(1);
                switch (kind)
                {
                    case "int":
                        long stored = r.IsDBNull(2) ? 0 : r.GetInt64(2);
                        long clamped = Math.Clamp(stored, int.MinValue, int.MaxValue);
                        // A whole-number preference is an int: a larger stored value is clamped and said, never wrapped.
                        if (clamped != stored && clampedKeys.Add(key))
                            Log.Warning($"Preference '{key}' in {Location} holds {stored}, outside the range of a whole-number preference ({int.MinValue}..{int.MaxValue}); it is read as {clamped}.");
                        list.Add(new(key, new PrefValue(PrefKind.Int, clamped, 0, null)));
                        break;
                    case "float":
                        double f = r.IsDBNull(3) ? double.NaN : r.GetDouble(3);
                        if ((f == 0 || double.IsNaN(f)) && !r.IsDBNull(2)) f = BitConverter.Int32BitsToSingle(unchecked((int)r.GetInt64(2)));
                        list.Add(new(key, new PrefValue(PrefKind.Float, 0, f, null)));
                        break;
                    case "text":
                        list.Add(new(key, new PrefValue(PrefKind.Text, 0, 0, r.IsDBNull(4) ? "" : r.GetString(4))));
                        break;
                    default:
                        Log.Warning($"Preference '{key}' in {Location} has an unknown kind '{kind}' and is ignored.");
                        break;
                }
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            throw new PrefsStoreCorruptException($"{Location} is damaged: {e.Message}", e);
        }
        return list;
    }

    public void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool clearFirst)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (changes.Count == 0 && !clearFirst) return;
        using var tx = connection.BeginTransaction();
        upsert.Transaction = tx;
        delete.Transaction = tx;
        clear.Transaction = tx;
        if (clearFirst) clear.ExecuteNonQuery();
        foreach (var (key, value) in changes)
        {
            if (value is not { } v)
            {
                pDeleteKey.Value = key;
                delete.ExecuteNonQuery();
                continue;
            }
            pKey.Value = key;
            pKind.Value = v.Kind switch { PrefKind.Int => "int", PrefKind.Float => "float", _ => "text" };
            bool oddFloat = v.Kind == PrefKind.Float && (double.IsNaN(v.Float) || (v.Float == 0 && double.IsNegative(v.Float)));
            pInt.Value = v.Kind == PrefKind.Int ? v.Int : oddFloat ? BitConverter.SingleToInt32Bits((float)v.Float) : DBNull.Value;
            pFloat.Value = v.Kind == PrefKind.Float && !double.IsNaN(v.Float) ? v.Float : DBNull.Value;
            pText.Value = v.Kind == PrefKind.Text ? v.Text ?? "" : DBNull.Value;
            upsert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    void Exec(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        upsert.Dispose();
        delete.Dispose();
        clear.Dispose();
        connection.Dispose();
    }

    /// <summary>
    /// Opens <paramref name="path"/>; a damaged or non-SQLite file is moved aside to
    /// <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c> (with its journal files) and a fresh file is
    /// started. <paramref name="warning"/> says what was moved, or is null.
    /// </summary>
    public static SqlitePrefsStore OpenOrRecover(string path, out string? warning)
    {
        warning = null;
        try
        {
            var store = new SqlitePrefsStore(path);
            try
            {
                store.LoadAll(); // a damaged page can hide until the table is read
                return store;
            }
            catch (PrefsStoreCorruptException)
            {
                store.Dispose();
                throw;
            }
        }
        catch (PrefsStoreCorruptException e)
        {
            string aside = MoveAside(path, DateTime.UtcNow);
            warning = $"The preferences file {Path.GetFullPath(path)} could not be read ({e.Message}); it was moved to {aside} and a fresh file was started.";
            return new SqlitePrefsStore(path);
        }
    }

    /// <summary>
    /// Opens an existing file that cannot be written (a read-only folder or file) for reading only: with
    /// its journal when SQLite can use it, else as an unchanging file. Everything is read at once.
    /// </summary>
    internal static IReadOnlyList<KeyValuePair<string, PrefValue>> ReadOnlyContents(string path)
    {
        SqlitePrefsStore store;
        try { store = new SqlitePrefsStore(path, readOnly: true); }
        catch (SqliteException) when (!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0)
        {
            // No journal with unsaved pages: the file alone holds everything.
            store = new SqlitePrefsStore(path, readOnly: true, immutable: true);
        }
        using (store) return store.LoadAll().ToList();
    }

    /// <summary>Moves a file (and its -wal and -shm companions) to <c>&lt;name&gt;.corrupt-yyyyMMddTHHmmssZ</c>; returns the new path.</summary>
    internal static string MoveAside(string path, DateTime utc)
    {
        string stamp = utc.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        for (int n = 2; Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: true);
        return target;
    }
}
