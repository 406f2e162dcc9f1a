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
        return LevelReader.Parse(file, ReadFile(file, path, $"cannot be read from {directory}"), level);
    }

    /// <summary>
    /// Reads and checks the file at <paramref name="path"/> as level <paramref name="level"/>, with the
    /// same checks as the built-in files (the preset checks of that level included). Errors name the file.
    /// </summary>
    public static LevelProperty LoadFile(int level, string path)
    {
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {LevelCount}.");
        return LevelReader.Parse(path, ReadLevelFile(path), level);
    }

    /// <summary>The text of the level file at <paramref name="path"/>; errors name the file.</summary>
    internal static string ReadLevelFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return ReadFile(path, path, "cannot be read");
    }

    /// <summary>The level number of a file named like the built-in ones ("level07.json" gives 7), else null.</summary>
    public static int? LevelNumberOf(string path)
    {
        var m = System.Text.RegularExpressions.Regex.Match(Path.GetFileName(path), @"^level(\d{2})\.json$", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
        return m.Success && int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) is int n && n >= 1 && n <= LevelCount ? n : null;
    }

    /// <summary>A level file bigger than this is not a level file (the built-in ones are about 2 KB).</summary>
    public const long MaxFileBytes = 1 << 20;

    static string ReadFile(string file, string path, string cannot)
    {
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) throw new LevelDataException(file, "(file)", $"{cannot}: {path} is a folder, not a file");
            if (info.Exists && info.Length > MaxFileBytes)
                throw new LevelDataException(file, "(file)", $"is {info.Length} bytes; a level file is at most {MaxFileBytes} bytes");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelDataException(file, "(file)", $"{cannot}: {e.Message}", e);
        }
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
