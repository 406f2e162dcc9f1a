namespace Furrow.Game.Flow;

/// <summary>How a level loads a trailer in advance: heaped (scaled) material or counted pieces.</summary>
public enum LevelLoadKind
{
    Scale = 0,
    Count = 1,
}

/// <summary>
/// What the level controller needs of a tipping trailer spawned for a goal step: filling it for the
/// level's preset and counting the pieces it loses.
/// </summary>
public interface ILevelTrailer
{
    /// <summary>Chooses material <paramref name="index"/> of <paramref name="kind"/> and, when <paramref name="fullLoad"/>, shows it fully loaded.</summary>
    void SetLoadMaterial(LevelLoadKind kind, int index, bool fullLoad);

    /// <summary>Called each time one of the trailer's pieces is lost.</summary>
    GameManager.CommonDelegate? CounterAction { get; set; }
}
