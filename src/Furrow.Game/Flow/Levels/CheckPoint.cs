namespace Furrow.Game.Flow;

/// <summary>One goal step of a level, done in list order.</summary>
public struct CheckPoint
{
    /// <summary>Where the finish-point marker and any extra vehicle of this step are placed.</summary>
    public LevelPose Point;

    /// <summary>Whether the finish-point marker is shown (and can be entered) during this step.</summary>
    public bool isfinishPointActive;

    /// <summary>The step is done when an implement or trailer is hitched to the player's vehicle.</summary>
    public bool isPick;

    /// <summary>The step is done when a rigidly mounted implement is unhitched.</summary>
    public bool is_drop;

    /// <summary>Index into the vehicle templates of an extra vehicle spawned at <see cref="Point"/> when the step begins; 0 means none.</summary>
    public int VehicleID;

    /// <summary>Where the player's vehicle is moved after a hitch made during this step, or null.</summary>
    public LevelPose? Post_Player_pos;

    /// <summary>The field a field-work step is done on ("Field1".."Field3"); null for other steps.</summary>
    public string? Field;

    /// <summary>A step of the grain chain (<see cref="GrainStep"/>), or <see cref="GrainStep.None"/>.</summary>
    public GrainStep Grain;

    /// <summary>Field work: no marker to reach, nothing to hitch or drop; done by working more than half of <see cref="Field"/>.</summary>
    public readonly bool IsFieldWork => !isfinishPointActive && !isPick && !is_drop && Grain == GrainStep.None;
}

/// <summary>
/// A goal step of the grain chain (the level file's step field "Grain"): done when the combine's tank
/// is full, when the tank has been unloaded into a grain trolley alongside, when a trolley has been
/// tipped into the silo at the hopper, or when grain has been sold at a market.
/// </summary>
public enum GrainStep
{
    None,
    /// <summary>"TankFull": harvest the step's field until the combine's tank is full.</summary>
    TankFull,
    /// <summary>"Unload": the full tank emptied into a grain trolley alongside (or the trolley filled).</summary>
    Unload,
    /// <summary>"Hopper": a trolley tipped into the silo at the grain yard's hopper.</summary>
    Hopper,
    /// <summary>"Sell": grain sold at a market (the market panel's SELL, or a trolley tipped on a market station).</summary>
    Sell,
}

/// <summary>The fields of the farm, by the names the level files use.</summary>
public static class FarmFields
{
    /// <summary>The big field east of the road, the west field north of the pond, the small north-east field.</summary>
    public static readonly string[] Names = { "Field1", "Field2", "Field3" };
}
