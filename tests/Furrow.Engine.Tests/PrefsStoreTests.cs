/*
 * Checks that saved preferences outlive a restart, a damaged or foreign file, a read-only folder
 * and a killed process. Values go in through PrefsStorage or the static Prefs, wait for a commit
 * or the end of a frame, and reach an SQLite file that the tests reopen or query over a connection
 * of their own. PrefsStoreFactory.Open picks the store and returns a warning with it, so tests of
 * the factory look at both. Cases that need another process or user start a child program and
 * judge it by the lines it prints.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests;

/// <summary>
/// Prefs and Log are static and shared by the whole process. Test classes in one xUnit collection
/// do not run at the same time, which keeps them from changing these under each other.
/// </summary>
[Collection("Engine")]
public class PrefsStoreTests : EngineTest
{
    readonly TempDir dir = new();

    public override void Dispose()
    {
        base.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// The position gives the key, so -0f at index 9 is stored as "f9", and the reopening test
    /// reads it back under that name. A value inserted before it would shift the key.
    /// </summary>
    static readonly float[] Floats = { 0.1f, 1f / 3f, -123.456f, float.Epsilon, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity, float.NaN, -0f };

    [Fact]
    public void Values_survive_closing_and_reopening_the_file()
    {
        string path = dir.File("prefs.db");
        using (var store = new SqlitePrefsStore(path))
        {
            var prefs = new PrefsStorage(store);
            prefs.SetInt("cash", 1_234_567);
            prefs.SetInt("neg", int.MinValue);
            prefs.SetString("name", "Fred's \"farm\" ✓ ' ; DROP TABLE prefs;--");
            prefs.SetString("empty", "");
            for (int i = 0; i < Floats.Length; i++) prefs.SetFloat("f" + i, Floats[i]);
            prefs.SetInt("gone", 1);
            // The first commit puts "gone" and the old "cash" in the file, so the second has to
            // remove one stored row and overwrite another, not just drop changes still in memory.
            prefs.Commit();
            prefs.DeleteKey("gone");
            prefs.SetInt("cash", 42);
            prefs.Commit();
        }
        using (var store = new SqlitePrefsStore(path))
        {
            var prefs = new PrefsStorage(store);
            Assert.Equal(42, prefs.GetInt("cash"));
            Assert.Equal(int.MinValue, prefs.GetInt("neg"));
            Assert.Equal("Fred's \"farm\" ✓ ' ; DROP TABLE prefs;--", prefs.GetString("name"));
            Assert.True(prefs.HasKey("empty"));
            Assert.Equal("", prefs.GetString("empty", "default"));
            // The default 99 is not among the values, so a missing row shows as a mismatch.
            // Assert.Equal compares with Equals, under which NaN equals NaN.
            for (int i = 0; i < Floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]) == BitConverter.SingleToInt32Bits(float.NaN) ? float.NaN : Floats[i], prefs.GetFloat("f" + i, 99f));
            // 0f and -0f compare as equal, so only the bit pattern shows that the sign was kept.
            Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(prefs.GetFloat("f9", 1f)));
            Assert.False(prefs.HasKey("gone"));
        }
    }

    /// <summary>
    /// The journal mode is asked for over a new connection after the store has closed. WAL is
    /// recorded in the file itself, so the answer tells what the store left behind.
    /// </summary>
    [Fact]
    public void The_file_is_in_wal_mode_with_one_table()
    {
        string path = dir.File("prefs.db");
        using (var store = new SqlitePrefsStore(path))
            store.Commit(new Dictionary<string, PrefValue?> { ["a"] = PrefValue.OfInt(1) }, false);
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
        cmd.CommandText = "SELECT group_concat(name) FROM sqlite_master WHERE type = 'table';";
        Assert.Equal("prefs", (string)cmd.ExecuteScalar()!);
        cmd.CommandText = "SELECT kind || ':' || int_value FROM prefs WHERE key = 'a';";
        Assert.Equal("int:1", (string)cmd.ExecuteScalar()!);
    }

    /// <summary>
    /// The second commit carries both the deletion and the new value. Clearing the table after
    /// writing would lose "b", and not clearing it would leave "a" at 1.
    /// </summary>
    [Fact]
    public void Delete_all_then_set_in_one_frame_keeps_only_the_new_value()
    {
        string path = dir.File("prefs.db");
        using (var store = new SqlitePrefsStore(path))
        {
            var prefs = new PrefsStorage(store);
            prefs.SetInt("a", 1);
            prefs.SetInt("b", 2);
            prefs.Commit();
            prefs.DeleteAll();
            prefs.SetInt("b", 3);
            prefs.Commit();
        }
        using (var store = new SqlitePrefsStore(path))
        {
            var all = store.LoadAll().ToDictionary(kv => kv.Key, kv => kv.Value);
            Assert.Equal(new[] { "b" }, all.Keys);
            Assert.Equal(3, all["b"].Int);
        }
    }

    /// <summary>
    /// Each case puts a file the store cannot use under the name the factory looks for. Open must
    /// rename it, start an empty store at the same path and return a warning.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("header")]
    [InlineData("wrongtable")]
    public void A_corrupt_or_foreign_file_is_moved_aside_and_a_fresh_store_used(string damage)
    {
        string path = dir.File(PrefsStoreFactory.FileName);
        byte[] original;
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(path, "this is not a database, just some text the player left here\n");
                break;
            case "header":
                using (var s = new SqlitePrefsStore(path))
                    s.Commit(Enumerable.Range(0, 200).ToDictionary(i => "k" + i, i => (PrefValue?)PrefValue.OfText(new string('x', 100))), false);
                var bytes = File.ReadAllBytes(path);
                for (int i = 0; i < 16; i++) bytes[i] = 0xAB; // the "SQLite format 3" magic
                File.WriteAllBytes(path, bytes);
                // A log left beside the file could bring the old first page back and undo the
                // damage. File.Delete does nothing when the file is not there.
                File.Delete(path + "-wal");
                File.Delete(path + "-shm");
                break;
            // A sound SQLite file whose prefs table lacks the key, kind and value columns, so the
            // trouble lies in the schema and not in the file format.
            case "wrongtable":
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE prefs (something TEXT);";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
        original = File.ReadAllBytes(path);

        var (store, warning) = PrefsStoreFactory.Open(dir.Path);
        using (store)
        {
            Assert.IsType<SqlitePrefsStore>(store);
            Assert.NotNull(warning);
            Assert.True(Log.Contains("moved to", LogLevel.Warning));
            var aside = Directory.GetFiles(dir.Path, PrefsStoreFactory.FileName + ".corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
            Assert.Single(aside);
            Assert.Matches(new Regex(@"\.corrupt-\d{8}T\d{6}Z$"), aside[0]);
            Assert.Equal(original, File.ReadAllBytes(aside[0])); // nothing lost: the old file is kept as it was
            Assert.Empty(store.LoadAll());
            store.Commit(new Dictionary<string, PrefValue?> { ["fresh"] = PrefValue.OfInt(7) }, false);
        }
        using var again = new SqlitePrefsStore(path);
        Assert.Equal(7, again.LoadAll().Single().Value.Int);
    }

    /// <summary>
    /// A plain file stands where the parent folder should be, so creating the folder fails for root
    /// as well, and the test does not depend on permissions.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_memory_store_and_a_clear_message()
    {
        string blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var (store, warning) = PrefsStoreFactory.Open(Path.Combine(blocker, "furrow"));
        Assert.IsType<MemoryPrefsStore>(store);
        Assert.Contains("kept in memory", warning);
        Assert.True(Log.Contains("cannot be created or written", LogLevel.Error));

        // The game still runs on it.
        Host.Dispose();
        // The first host is disposed before this one takes over the static Prefs. A value set,
        // carried through a frame and read back must work on the memory store too.
        using var host = new EngineHost(store);
        Prefs.SetInt("x", 3);
        host.Frame(0.016f);
        Assert.Equal(3, Prefs.GetInt("x"));
    }

    /// <summary>
    /// The folder is empty, so there are no old values to read and the result is a memory store. A
    /// read-only folder that already holds a preferences file gives ReadOnlyPrefsStore instead, as
    /// the next test shows.
    /// </summary>
    [Fact]
    public void A_read_only_folder_gives_a_memory_store()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // root writes anywhere; nothing to check
        string ro = dir.File("ro");
        Directory.CreateDirectory(ro);
        new DirectoryInfo(ro).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        var (store, warning) = PrefsStoreFactory.Open(ro);
        Assert.IsType<MemoryPrefsStore>(store);
        Assert.NotNull(warning);
    }

    /// <summary>
    /// A data folder as a player's machine may leave it. Each case opens it the way the game does, in a
    /// child process (as an ordinary user when the tests run as root, who may write anywhere), and
    /// checks what was read, what was said and that nothing on disk was lost.
    /// </summary>
    [Theory]
    [InlineData("read-only folder")]
    [InlineData("read-only folder, file still writable")]
    [InlineData("folder where the file belongs")]
    [InlineData("folder where the file belongs, in a read-only folder")]
    [InlineData("stored ints beyond 32 bits")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_odd_data_folder_is_read_without_losing_anything(string situation)
    {
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        string path = System.IO.Path.Combine(data, PrefsStoreFactory.FileName);
        if (situation.StartsWith("folder where", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(System.IO.Path.Combine(path, "inner"));
            File.WriteAllText(System.IO.Path.Combine(path, "inner", "keep.txt"), "kept");
        }
        else
        {
            // The connection closes at the end of this block, and SQLite then folds its log into
            // the main file, so the bytes read below hold the inserted rows.
            using var c = new SqliteConnection($"Data Source={path};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            // Both branches share the closing ", NULL, NULL);". The plain one ends the TotalCash
            // row with 1200; the other ends that row itself and opens a Debt row with -4294967297.
            cmd.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, int_value INTEGER, float_value REAL, text_value TEXT);" +
                              "INSERT INTO prefs VALUES ('UnlockLevel', 'int', 5, NULL, NULL), ('TotalCash', 'int', " +
                              (situation == "stored ints beyond 32 bits" ? "4294967297, NULL, NULL), ('Debt', 'int', -4294967297" : "1200") + ", NULL, NULL);";
            cmd.ExecuteNonQuery();
        }
        bool readOnly = situation.Contains("read-only", StringComparison.Ordinal);
        // A writable file is not enough by itself: in WAL mode SQLite needs side files next to it,
        // which the folder does not let it create.
        if (situation == "read-only folder, file still writable") GiveToChild(path);
        byte[]? before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        // Group and others get read and execute as well, since the child may run as nobody and
        // still has to reach the file.
        if (readOnly) new DirectoryInfo(data).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

        var (lines, stderr) = OpenInChild(data, asOtherUser: readOnly);
        // Gives the rest of the first line with the prefix, so "UnlockLevel=5" yields "5". Without
        // such a line it returns a text holding the child's error output, which then shows in the
        // failed assertion.
        string Line(string prefix) => lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..] ?? $"(no '{prefix}' line; stderr: {stderr})";
        switch (situation)
        {
            case "read-only folder" or "read-only folder, file still writable":
                // Read and played, said once, and the file is left exactly as it was.
                Assert.Equal("ReadOnlyPrefsStore", Line("store: "));
                Assert.Contains(path, Line("warning: "));
                Assert.Contains("changes made in this session will not be saved", Line("warning: "));
                Assert.Equal("5", Line("UnlockLevel="));
                Assert.Equal("1200", Line("TotalCash="));
                Assert.Equal("1", Line("warnings logged: "));
                Assert.Equal(before, File.ReadAllBytes(path));
                break;
            case "folder where the file belongs":
            {
                Assert.Equal("SqlitePrefsStore", Line("store: "));
                Assert.Contains($"{path} was a folder, not the preferences file; it was moved to {path}.corrupt-", Line("warning: "));
                var aside = Assert.Single(Directory.GetDirectories(data, PrefsStoreFactory.FileName + ".corrupt-*"));
                Assert.Equal("kept", File.ReadAllText(System.IO.Path.Combine(aside, "inner", "keep.txt")));
                // The fresh file works, and the next start is clean.
                var (again, _) = OpenInChild(data, asOtherUser: false);
                Assert.Contains("warning: none", again);
                Assert.Contains("written=1", again);
                break;
            }
            case "folder where the file belongs, in a read-only folder":
                Assert.Equal("MemoryPrefsStore", Line("store: "));
                Assert.Contains($"{path} is a folder, not the preferences file, and it cannot be moved aside", Line("warning: "));
                // Renaming an entry needs write access to the folder that holds it, so the
                // contents must still be found under the first name.
                Assert.True(File.Exists(System.IO.Path.Combine(path, "inner", "keep.txt")));
                break;
            case "stored ints beyond 32 bits":
                // Clamped and said, never wrapped (4294967297 used to read back as 1).
                Assert.Equal(int.MaxValue.ToString(), Line("TotalCash="));
                Assert.Equal(int.MinValue.ToString(), Line("Debt="));
                // Key, stored value and value used must stand in the same line. The two warnings
                // are one for each clamped value; UnlockLevel, at 5, causes none.
                Assert.Contains(lines, l => l.Contains("'TotalCash'") && l.Contains("4294967297") && l.Contains("read as 2147483647"));
                Assert.Equal("2", Line("warnings logged: "));
                break;
        }
    }

    /// <summary>The child's user (nobody when the tests run as root) may write the file.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void GiveToChild(string path)
    {
        // Without root the child runs as the same user, who already owns the file. The bit is
        // added to the mode, so the other permissions stay.
        if (Environment.UserName == "root") File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.OtherWrite);
    }

    /// <summary>Runs the store child on <paramref name="data"/>: its output lines, and its error output.</summary>
    static (string[] Lines, string Error) OpenInChild(string data, bool asOtherUser)
    {
        var psi = ChildStart("--open");
        psi.ArgumentList.Add(data);
        // Root may write anywhere, so a read-only folder is only read-only to another user.
        if (asOtherUser && Environment.UserName == "root")
        {
            psi.UserName = "nobody";
            psi.Environment["HOME"] = System.IO.Path.GetTempPath();
        }
        using var child = Process.Start(psi)!;
        string stdout = child.StandardOutput.ReadToEnd();
        string stderr = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(30_000), "the store child did not finish");
        Assert.True(child.ExitCode == 0, $"the store child failed ({child.ExitCode}): {stderr}");
        return (stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr);
    }

    /// <summary>
    /// The variables come in through a function, so the process environment is left alone. A given
    /// folder is used as it is, while "furrow" is added under XDG_DATA_HOME and
    /// ".local/share/furrow" under HOME. A relative XDG_DATA_HOME is passed over.
    /// </summary>
    [Theory]
    [InlineData("/given", "/xdg", "/home/u", "/given")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/furrow")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/furrow")]
    [InlineData(null, "relative/path", "/home/u", "/home/u/.local/share/furrow")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/furrow")]
    public void The_data_folder_is_the_callers_then_xdg_then_home(string? given, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, PrefsStoreFactory.ResolveDataDir(given, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Changes_reach_the_file_at_the_end_of_each_frame()
    {
        string path = dir.File("prefs.db");
        Host.Dispose();
        using var host = new EngineHost(new SqlitePrefsStore(path));
        Prefs.SetInt("level", 4);
        // The query would throw without a prefs table, so an empty list shows that the table
        // exists and the change is still only in memory.
        Assert.Empty(ReadRaw(path));
        host.Frame(0.016f);
        Assert.Equal("level=4", string.Join(",", ReadRaw(path)));
    }

    static IEnumerable<string> ReadRaw(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        // coalesce takes the first of the three columns that is not NULL, so one query serves all
        // kinds of value.
        cmd.CommandText = "SELECT key || '=' || coalesce(int_value, float_value, text_value) FROM prefs ORDER BY key;";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// Kinds are not converted: the integer 5 is not widened to a float, 5.5 is not cut to 5 and
    /// the text "5" is not parsed. The key still counts as present, so getting the default back
    /// does not mean that it is missing.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    public void Reading_a_key_as_the_wrong_kind_returns_the_default(string storedAs)
    {
        switch (storedAs)
        {
            case "int": Prefs.SetInt("k", 5); break;
            case "float": Prefs.SetFloat("k", 5.5f); break;
            default: Prefs.SetString("k", "5"); break;
        }
        Host.Frame(0.016f);
        Assert.Equal(storedAs == "int" ? 5 : -1, Prefs.GetInt("k", -1));
        Assert.Equal(storedAs == "float" ? 5.5f : -1f, Prefs.GetFloat("k", -1f));
        Assert.Equal(storedAs == "text" ? "5" : "dflt", Prefs.GetString("k", "dflt"));
        Assert.True(Prefs.HasKey("k"));
    }

    /// <summary>
    /// The child commits frame after frame and prints "committed N" once frame N is done. Its last
    /// report is the least that must be on disk after the kill.
    /// </summary>
    [Fact]
    public void A_killed_game_loses_at_most_its_unfinished_frame()
    {
        string path = dir.File("prefs.db");
        var psi = ChildStart(path);
        using var child = Process.Start(psi)!;
        int lastReported = 0;
        var sw = Stopwatch.StartNew();
        while (lastReported < 40 && sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            var line = child.StandardOutput.ReadLine();
            if (line is null) break;
            if (line.StartsWith("committed ", StringComparison.Ordinal)) lastReported = int.Parse(line["committed ".Length..]);
        }
        child.Kill(); // SIGKILL on Linux: no handlers, no flush
        child.WaitForExit();
        // Whatever it printed before dying is still in the pipe: the last whole line is the last finished frame.
        foreach (var line in child.StandardOutput.ReadToEnd().Split('\n'))
            if (line.StartsWith("committed ", StringComparison.Ordinal) && int.TryParse(line["committed ".Length..], out int n)) lastReported = n;
        Assert.True(lastReported >= 40, "the child did not get going: " + child.StandardError.ReadToEnd());

        using var store = new SqlitePrefsStore(path);
        var all = store.LoadAll().ToDictionary(kv => kv.Key, kv => kv.Value);
        // With 57 as the last report the file may hold 57, or 58 if the kill came after the commit
        // but before the line was printed. Less than 57 means that a finished frame was lost.
        long frame = all["frame"].Int;
        // Every frame it said was done is on disk; only the frame it was in the middle of may be missing,
        // and a frame is never half written.
        Assert.InRange(frame, lastReported, lastReported + 1);
        // The ten numbers and the text carry the number of the frame that wrote them, so one that
        // differs means a frame was saved in part.
        for (int k = 0; k < 10; k++) Assert.Equal(frame, all["k" + k].Int);
        Assert.Equal("frame " + frame, all["text"].Text);
    }

    static ProcessStartInfo ChildStart(params string[] args)
        => ChildProgram.For(Path.Combine(AppContext.BaseDirectory, "Furrow.PrefsChild.dll"), args);
}
