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

    string? lastGoodText;

    /// <summary>
    /// Reads and checks level <paramref name="level"/>; throws <see cref="LevelDataException"/> naming the
    /// file and field. A file from disk that breaks after it has once been read cleanly (an edit saved
    /// half way) is reported and its last good text played, so a restart never loses the level.
    /// </summary>
    public LevelProperty Load(int level)
    {
        if (level != ReplacedLevel || FilePath is null) return LevelCatalog.Load(level);
        try
        {
            string text = LevelCatalog.ReadLevelFile(FilePath);
            var parsed = LevelReader.Parse(FilePath, text, level);
            lastGoodText = text;
            return parsed;
        }
        catch (LevelDataException e) when (lastGoodText is not null)
        {
            Furrow.Engine.Log.Error($"{e.Message}; playing the copy read before.");
            return LevelReader.Parse(FilePath, lastGoodText, level);
        }
    }
}
