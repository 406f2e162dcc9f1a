using System.Reflection;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>The 20 levels, read from the level files embedded in the game and checked on load.</summary>
public static class LevelCatalog
{
    public const int LevelCount = SavedProgress.LevelCount;

    const string ResourcePrefix = "Furrow.Levels.";

    /// <summary>The file of level <paramref name="level"/>: "level01.json" .. "level20.json".</summary>
    public static string FileName(int level) => $"level{level:00}.json";

    /// <summary>Reads and checks level <paramref name="level"/> (1..20). Throws <see cref="LevelDataException"/> naming the file and field.</summary>
    public static LevelProperty Load(int level)
    {
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {LevelCount}.");
        string file = FileName(level);
        return LevelReader.Parse(file, ReadText(file), level);
    }

    /// <summary>
    /// Reads and checks level <paramref name="level"/> from <paramref name="directory"/> instead of the
    /// built-in files, for designers trying out a level. The file name comes from the level number alone.
    /// </summary>
    public static LevelProperty Load(int level, string directory)
    {
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {LevelCount}.");
        ArgumentException.ThrowIfNullOrEmpty(directory);
        string file = FileName(level);
        string path = Path.Combine(directory, file);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(file, "(file)", $"cannot be read from {directory}: {e.Message}", e);
        }
        return LevelReader.Parse(file, text, level);
    }

    /// <summary>All levels in order (record 0 is level 1). Throws one <see cref="LevelDataException"/> listing every broken file.</summary>
    public static LevelProperty[] LoadAll()
    {
        var levels = new LevelProperty[LevelCount];
        var errors = new List<LevelDataException>();
        for (int i = 0; i < LevelCount; i++)
        {
            try { levels[i] = Load(i + 1); }
            catch (LevelDataException e) { errors.Add(e); }
        }
        if (errors.Count > 0) throw LevelDataException.Combine(errors);
        return levels;
    }

    /// <summary>The errors of every broken level file, empty when all are good.</summary>
    public static IReadOnlyList<LevelDataException> Check()
    {
        try
        {
            LoadAll();
            return Array.Empty<LevelDataException>();
        }
        catch (LevelDataException e)
        {
            return e.All;
        }
    }

    static string ReadText(string file)
    {
        var asm = typeof(LevelCatalog).Assembly;
        using var stream = asm.GetManifestResourceStream(ResourcePrefix + file)
            ?? throw new LevelDataException(file, "(file)", "is not among the level files built into the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
