using System.Runtime;
using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>
/// The runtime's record of the methods it had to compile while the game started (the program is
/// compiled ahead of time, but generic code over the game's own types still needs the JIT), kept in
/// the data folder as "startup.jitprofile". The next start reads it and compiles those methods on
/// spare cores ahead of the threads that will call them, so the first scene is not built waiting
/// for the JIT. A data folder without a record gets a copy of the one the build made by starting
/// level 1 once (next to the program), so a first start has the same head start. A missing, stale or
/// unreadable record is ignored by the runtime; a folder that cannot be written just means no record.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording (and, with a record from an earlier start, compiling ahead) for the data folder <paramref name="dataDir"/> (null: the default one).</summary>
    public static void Start(string? dataDir)
    {
        if (PrefsStoreFactory.ResolveDataDir(dataDir) is not string dir) return;
        try
        {
            Directory.CreateDirectory(dir);
            Seed(dir, AppContext.BaseDirectory);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"No start-up compile record in {dir}: {e.Message}");
        }
    }

    /// <summary>
    /// Copies the record in <paramref name="programFolder"/> into <paramref name="dataDir"/> when the
    /// data folder has none of its own; true when it did. A record of the data folder's own is never replaced.
    /// </summary>
    public static bool Seed(string dataDir, string programFolder)
    {
        string record = Path.Combine(dataDir, FileName), seed = Path.Combine(programFolder, FileName);
        if (File.Exists(record) || !File.Exists(seed)) return false;
        if (string.Equals(Path.GetFullPath(record), Path.GetFullPath(seed), StringComparison.Ordinal)) return false;
        try
        {
            File.Copy(seed, record, overwrite: false);
            return true;
        }
        catch (IOException)
        {
            // Another start made its own record meanwhile: that one is kept.
            return false;
        }
    }
}
