namespace Furrow.Autopilot;

/// <summary>What a goal step asks of the player, read from the level's data.</summary>
public enum StepKind
{
    /// <summary>Hitch the machine the step put out.</summary>
    Hitch,
    /// <summary>Bring the towed trailer into the marker.</summary>
    Deliver,
    /// <summary>Leave the mounted implement in the marker.</summary>
    Leave,
    /// <summary>Work more than half of a field.</summary>
    FieldWork,
    /// <summary>Harvest a field with the combine until its grain tank is full.</summary>
    FillTank,
    /// <summary>Draw the grain trolley up alongside the full combine until its tank is emptied into it.</summary>
    Unload,
    /// <summary>Draw the grain trolley up under the hopper's spout until it is tipped into the silo.</summary>
    Tip,
    /// <summary>Stop on a market's pad, open MARKET and SELL the silo's grain.</summary>
    Sell,
}

/// <summary>Which of the level's vehicles a step is played in (SWAP changes seats).</summary>
public enum Seat
{
    /// <summary>Whichever the player is in.</summary>
    Any,
    Tractor,
    Combine,
}

/// <summary>
/// How the pilot plays one goal step: the points it drives through on the farm before the step's own
/// part (backing onto the machine, the marker, the rows), and the settings of that part. Everything
/// the step acts on (the machine, the marker, the field's tiles) is read from the scene while it drives.
/// </summary>
public sealed record PlanStep(StepKind Kind, string What)
{
    /// <summary>Points (x, z) on the farm driven through first, in order.</summary>
    public (float X, float Z)[] Via { get; init; } = Array.Empty<(float, float)>();

    /// <summary>Cruising speed on the way, m/s.</summary>
    public float Speed { get; init; } = 7f;

    /// <summary>Hitch: swing in front of the machine from its right (+1) or left (-1); 0 from the side the vehicle is on.</summary>
    public int Side { get; init; }

    /// <summary>Hitch: the machine hitched now is left where it stands (DETACH) first.</summary>
    public bool DetachFirst { get; init; }

    /// <summary>Deliver / leave: metres driven on past the marker's centre, along the way in.</summary>
    public float Beyond { get; init; } = 14f;

    /// <summary>Field work: the field's name in the scene ("Field1".."Field3").</summary>
    public string? Field { get; init; }

    /// <summary>Field work: passes run along X (east-west); otherwise along Z (north-south).</summary>
    public bool AlongX { get; init; } = true;

    /// <summary>Field work: metres between neighbouring passes (the machine's working width or less).</summary>
    public float Gap { get; init; } = 4f;

    /// <summary>Field work: passes skipped between one pass and the next, so every turn is wider than the vehicle's circle.</summary>
    public int Spread { get; init; } = 4;

    /// <summary>Field work: the first pass starts at this side of the field (-1 low X/Z side, +1 high side).</summary>
    public int StartSide { get; init; } = -1;

    /// <summary>Field work: passes are begun from this edge (-1: the low-coordinate edge, +1: the high one).</summary>
    public int FromEdge { get; init; } = 1;

    /// <summary>Field work: the speed over the field, m/s.</summary>
    public float WorkSpeed { get; init; } = 6f;

    /// <summary>Field work with the harvester: the field is left to the auto-drive (AUTO) once it is offered.</summary>
    public bool Auto { get; init; }

    /// <summary>The vehicle the step is played in: the pilot presses SWAP first when the player is in the other one.</summary>
    public Seat In { get; init; }

    /// <summary>Sell: the market whose pad the pilot stops on.</summary>
    public string? Market { get; init; }
}

/// <summary>One level's plan: a step of the plan for each goal step of the level, in order.</summary>
public sealed record LevelPlan(int Level, IReadOnlyList<PlanStep> Steps);
