namespace Furrow.Game.Flow;

/// <summary>What a level prepares 1.25 s after it starts.</summary>
public enum LevelPresetKind
{
    FullyHarvestedField,
    FullyPloughField,
    FullySeededField,
    FullyGrownField,
    /// <summary>Fill the first step's tipping trailer with counted-item material <see cref="LevelPreset.Slot"/>.</summary>
    LoadCount,
    /// <summary>Fill the first step's tipping trailer with scaled material <see cref="LevelPreset.Slot"/>.</summary>
    LoadScale,
}

public readonly record struct LevelPreset(LevelPresetKind Kind, int Slot = 0)
{
    public bool IsLoad => Kind is LevelPresetKind.LoadCount or LevelPresetKind.LoadScale;
}

/// <summary>The per-level presets by level number (1..20).</summary>
public static class LevelPresets
{
    static readonly LevelPreset[] table =
    {
        new(LevelPresetKind.FullyHarvestedField),   // 1
        new(LevelPresetKind.LoadScale, 0),          // 2
        new(LevelPresetKind.LoadCount, 4),          // 3
        new(LevelPresetKind.LoadCount, 3),          // 4
        new(LevelPresetKind.LoadScale, 0),          // 5
        new(LevelPresetKind.FullyPloughField),      // 6
        new(LevelPresetKind.LoadCount, 3),          // 7
        new(LevelPresetKind.LoadCount, 0),          // 8
        new(LevelPresetKind.LoadCount, 2),          // 9
        new(LevelPresetKind.FullySeededField),      // 10
        new(LevelPresetKind.FullyGrownField),       // 11
        new(LevelPresetKind.LoadCount, 1),          // 12
        new(LevelPresetKind.LoadCount, 3),          // 13
        new(LevelPresetKind.LoadCount, 4),          // 14
        new(LevelPresetKind.FullyHarvestedField),   // 15
        new(LevelPresetKind.LoadCount, 0),          // 16
        new(LevelPresetKind.LoadCount, 1),          // 17
        new(LevelPresetKind.FullySeededField),      // 18
        new(LevelPresetKind.LoadCount, 2),          // 19
        new(LevelPresetKind.FullyGrownField),       // 20
    };

    /// <summary>The preset of level <paramref name="levelNumber"/> (1..20).</summary>
    public static LevelPreset For(int levelNumber)
    {
        if (levelNumber < 1 || levelNumber > table.Length)
            throw new ArgumentOutOfRangeException(nameof(levelNumber), $"Levels run from 1 to {table.Length}.");
        return table[levelNumber - 1];
    }
}
