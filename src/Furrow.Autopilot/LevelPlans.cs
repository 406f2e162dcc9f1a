/*
 * Holds the farm routes and driving settings that the pilot plays, built once into a static table
 * keyed by level number. Short helper methods make the common steps, and a trailing `with` changes
 * single settings where a level needs it. A pilot given a level number looks its plan up here,
 * then compares the number and kinds of its steps with the level's own checkpoints before driving,
 * and gives up on a mismatch. The auto-drive variant is a copy: it marks the lone field step of
 * level 11 and the tank filling of level 20, but not level 1's ploughing, which has other steps
 * around it.
 */
namespace Furrow.Autopilot;

/// <summary>
/// The plan of every level: per goal step, the way there on the farm and how to do the step. The
/// farm: the yard south of the origin (x −23..23, z −60..−30, sheds west and east of it), the road
/// north along x = 0, the lane east to the big field's gate at (20, 40); the big field x 20..84,
/// z 1..65; the pond x −39..−21, z 18..42; the west field x −50..−20, z 65..95; the small north-east
/// field x 28..52, z 88..112. The machine, the marker and the field's tiles are read from the scene.
/// </summary>
public static class LevelPlans
{
    // Ways on the farm used by several levels.
    static readonly (float, float)[] YardToRoad = { (1.5f, -20f) };
    /// <summary>
    /// Ends a metre short of the big field's west edge at x = 20. The pilot moves on to the next
    /// point once within 6 m of the current one, so these points are spaced wider than that and the
    /// bend east is followed, not cut. The same array serves several steps, so changing a point
    /// changes each of those levels.
    /// </summary>
    static readonly (float, float)[] RoadToGate = { (1.5f, -20f), (1.5f, 26f), (4f, 34f), (10f, 39.5f), (19f, 40f) };
    /// <summary>
    /// The last point also sets the line through the marker: the pilot aims at the marker from
    /// wherever this way leaves it, within 4 m of (0.5, 95).
    /// </summary>
    static readonly (float, float)[] RoadNorth = { (1.5f, -20f), (1.5f, 60f), (0.5f, 95f) };

    /// <summary>
    /// Side 0 lets the pilot pick the side by where the vehicle stands. The points are driven only
    /// when the vehicle is not already lined up in front of the machine, and once at most, however
    /// many attempts the hitch takes. Because `side` comes before the points, a call giving points
    /// must give a side too or name `via`.
    /// </summary>
    static PlanStep Hitch(string what, int side = 0, params (float, float)[] via) => new(StepKind.Hitch, what) { Side = side, Via = via };
    /// <summary>
    /// The 6 m/s holds for the way there only; the run through the marker is capped at 3.5 m/s.
    /// That run ends when the step is done or about 2 m before the point `Beyond` metres past the
    /// centre, so 14 gives roughly 12 m.
    /// </summary>
    static PlanStep Deliver(string what, params (float, float)[] via) => new(StepKind.Deliver, what) { Via = via, Speed = 6f };
    /// <summary>
    /// Driven by the same routine as a delivery, but the kind must stay distinct to match the
    /// level's checkpoint. With no points, the vehicle heads for the marker straight from where the
    /// last step ended.
    /// </summary>
    static PlanStep Leave(string what, params (float, float)[] via) => new(StepKind.Leave, what) { Via = via };
    /// <summary>
    /// The field name must equal the one in the level's step when that names one, or the pilot
    /// gives up. With the default 4 m gap, a 64 m wide field gets 16 passes; starting at pass 0
    /// with spread 4 they run 0, 4, 8, 12, 7 and so on, keeping turns wide.
    /// </summary>
    static PlanStep Work(string what, string field, params (float, float)[] via) => new(StepKind.FieldWork, what) { Field = field, Via = via };

    /// <summary>
    /// Must stay below the route arrays: static fields are initialised in textual order, so a table
    /// placed above them would store null routes. A repeated level number makes `ToDictionary`
    /// throw, which fails the whole class on first use.
    /// </summary>
    static readonly Dictionary<int, LevelPlan> Table = new[]
    {
        new LevelPlan(1, new[]
        {
            Hitch("hitch the cultivator at the west of the yard", side: +1),
            Work("plough the big field", "Field1", RoadToGate),
            Leave("leave the cultivator past the field's north edge"),
        }),
        new LevelPlan(2, new[]
        {
            Hitch("hitch the grain trailer", side: +1),
            Deliver("take the grain to the drop station north of the big field", (1.5f, -10f), (1.5f, 60f), (6f, 69f), (25f, 70f)),
        }),
        new LevelPlan(3, new[]
        {
            Hitch("back onto the milk trailer"),
            Deliver("take the milk up the road to the drop station", RoadNorth),
        }),
        new LevelPlan(4, new[]
        {
            Hitch("hitch the meat trailer at the east of the yard", side: -1),
            Deliver("take the meat to the butcher by the west field", (3f, -22f), (1.5f, -10f), (1.5f, 60f), (0f, 74f), (-4f, 80f)),
        }),
        new LevelPlan(5, new[]
        {
            Hitch("back onto the grain trailer at the load station"),
            Deliver("take the grain to the north drop station", (-12f, 16f), (-4f, 24f), (-1.5f, 34f), (-1.5f, 60f), (0.5f, 95f)),
        }),
        new LevelPlan(6, new[]
        {
            Hitch("hitch the seeder at the east of the yard", side: -1),
            Work("sow the big field", "Field1", RoadToGate),
            Leave("leave the seeder at the field gate"),
        }),
        new LevelPlan(7, new[]
        {
            Hitch("hitch the meat trailer", side: -1),
            Deliver("take the meat to the farm shop by the small field", (1.5f, -20f), (1.5f, 88f), (6f, 100f)),
        }),
        new LevelPlan(8, new[]
        {
            Hitch("hitch the hay trailer at the west of the yard", side: +1),
            Deliver("take the hay to the field gate", (-2f, -20f), (1.5f, -10f), (1.5f, 28f), (5f, 38f), (10f, 40f)),
        }),
        new LevelPlan(9, new[]
        {
            Hitch("hitch the corn trailer", side: -1),
            Deliver("take the corn to the barn east of the big field", (12f, -18f), (30f, -5f), (80f, -4f), (92f, 8f), (95f, 18f)),
        }),
        new LevelPlan(10, new[]
        {
            Hitch("back onto the sprayer"),
            Work("spray the big field", "Field1", RoadToGate),
            Leave("leave the sprayer at the field gate"),
        }),
        new LevelPlan(11, new[]
        {
            Work("harvest the big field", "Field1", (3f, -40f), (1.5f, -20f), (1.5f, 26f), (4f, 34f), (10f, 39.5f), (19f, 40f)) with { WorkSpeed = 6f },
        }),
        new LevelPlan(12, new[]
        {
            Hitch("back onto the sack trailer by the field lane"),
            Deliver("take the sacks to the store by the pond", (-5f, 44f), (-2f, 36f), (-1.5f, 20f), (-8f, 8f)),
        }),
        new LevelPlan(13, new[]
        {
            Hitch("hitch the meat trailer", side: -1),
            Deliver("take the meat up the road to the drop station", RoadNorth),
            Hitch("leave the trailer, back onto the cultivator by the small field", side: +1,
                via: new[] { (-6f, 128f), (-8f, 118f), (-8f, 104f), (-4f, 90f), (6f, 85f), (20f, 87f), (22f, 96f) }) with { DetachFirst = true },
            Work("plough the small north-east field", "Field3") with { AlongX = false, WorkSpeed = 4.5f },
        }),
        new LevelPlan(14, new[]
        {
            Hitch("hitch the milk trailer", side: +1),
            Deliver("take the milk to the dairy north of the pond", (-1.5f, -20f), (-1.5f, 40f), (-3f, 48f)) with { Beyond = 11f },
        }),
        new LevelPlan(15, new[]
        {
            Hitch("hitch the disk cultivator at the west of the yard", side: +1),
            Work("work the big field with the disk cultivator", "Field1", RoadToGate) with { WorkSpeed = 4.5f, Spread = 5 },
        }),
        new LevelPlan(16, new[]
        {
            Hitch("back onto the hay trailer north of the big field"),
            Deliver("bring the hay home to the yard", (30f, 78f), (10f, 76f), (2f, 66f), (1.5f, 40f), (1.5f, -20f), (-4f, -32f)),
        }),
        new LevelPlan(17, new[]
        {
            Hitch("hitch the sack trailer at the west of the yard", side: +1),
            Deliver("take the sacks over the grass to the store south of the big field", (2f, -22f), (20f, -16f), (45f, -15f)),
        }),
        new LevelPlan(18, new[]
        {
            Hitch("back onto the sprayer"),
            Leave("leave the sprayer at the field gate", (1.5f, -20f), (1.5f, 26f), (4f, 34f), (10f, 39.5f)),
            Hitch("hitch the cultivator in the field"),
            Leave("leave the cultivator past the field's north edge"),
        }),
        new LevelPlan(19, new[]
        {
            Hitch("hitch the corn trailer", side: +1),
            Deliver("take the corn to the west field", (-1.5f, -20f), (-1.5f, 70f), (-3f, 80f), (-5f, 84f)) with { Beyond = 24f },
            Hitch("leave the trailer, back onto the seeder by the west field", side: +1, via: new[] { (-38f, 80f), (-32f, 74f), (-24f, 75f) }) with { DetachFirst = true },
            Work("sow the west field", "Field2") with { AlongX = false, WorkSpeed = 4.5f },
        }),
        new LevelPlan(20, new[]
        {
            Hitch("hitch the grain trolley at the west of the yard", side: +1),
            new PlanStep(StepKind.FillTank, "SWAP into the combine and harvest the big field until the tank is full") { Field = "Field1", In = Seat.Combine, WorkSpeed = 6f },
            new PlanStep(StepKind.Unload, "SWAP back and draw the trolley up alongside the combine") { In = Seat.Tractor, Via = RoadToGate, Speed = 6f },
            new PlanStep(StepKind.Tip, "tip the grain into the silo at the hopper")
            {
                In = Seat.Tractor, Speed = 6f,
                Via = new[] { (19f, 40f), (10f, 39.5f), (4f, 34f), (1.5f, 26f), (1.5f, 16f), (-6f, 12f), (-24f, 12f) },
            },
            new PlanStep(StepKind.Sell, "sell the grain at the Grain Mill") { In = Seat.Tractor, Market = "Grain Mill" },
        }),
    }.ToDictionary(p => p.Level);

    /// <summary>The levels that have a plan.</summary>
    public static IReadOnlyCollection<int> Levels => Table.Keys;

    /// <summary>
    /// Throws for a level without a plan, and a pilot built by level number calls this in its
    /// constructor, so the error surfaces there and not in `Failure`. The plan returned is the
    /// shared table entry; make variants with `with`.
    /// </summary>
    public static LevelPlan For(int level) =>
        Table.TryGetValue(level, out var plan) ? plan : throw new ArgumentOutOfRangeException(nameof(level), level, "no plan for this level");

    /// <summary>The plan with the harvest left to the auto-drive (AUTO) wherever the level harvests (a lone harvest, or filling the tank).</summary>
    public static LevelPlan WithAutoDrive(LevelPlan plan) =>
        plan with { Steps = plan.Steps.Select(s => s.Kind == StepKind.FieldWork && plan.Steps.Count == 1 || s.Kind == StepKind.FillTank ? s with { Auto = true } : s).ToArray() };
}
