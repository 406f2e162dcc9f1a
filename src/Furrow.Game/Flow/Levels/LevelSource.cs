namespace Furrow.Game.Flow;

/// <summary>
/// Where the level scene reads its levels: the files built into the game, or, for one level, an
/// edited file on disk, so a level designer can try a change without rebuilding. The file is read
/// and checked each time the level scene is built, exactly as the built-in files are.
/// </summary>
public sealed class LevelSource
{
    /// <summary>Only the built-in level files.</summary>
    public static LevelSource BuiltIn { get; } = new(0, null);

    LevelSource(int level, string? path)
    {
        ReplacedLevel = level;
        FilePath = path;
    }

    /// <summary>The level read from <see cref="FilePath"/>; 0 when none is.</summary>
    public int ReplacedLevel { get; }

    /// <summary>The file played as <see cref="ReplacedLevel"/>, or null.</summary>
    public string? FilePath { get; }

    /// <summary>Plays the file at <paramref name="path"/> as level <paramref name="level"/> (1..20).</summary>
    public static LevelSource WithFile(int level, string path)
    {
        if (level < 1 || level > LevelCatalog.LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Levels run from 1 to {LevelCatalog.LevelCount}.");
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return new LevelSource(level, path);
    }

    /// <summary>Reads and checks level <paramref name="level"/>; throws <see cref="LevelDataException"/> naming the file and field.</summary>
    public LevelProperty Load(int level)
        => level == ReplacedLevel && FilePath is not null ? LevelCatalog.LoadFile(level, FilePath) : LevelCatalog.Load(level);
}
