using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.AI;

/// <summary>Who drives the vehicle.</summary>
public enum AIStatus
{
    AI = 0,
    Player = 1,
}

/// <summary>How the auto-drive turns at a row end.</summary>
public enum AITurns
{
    /// <summary>Forwards on full lock, brake, back up, brake.</summary>
    One = 0,
    /// <summary>Swing out past the row end, then round into the next row.</summary>
    Two = 1,
}

/// <summary>
/// The auto-drive: works a field by itself along back-and-forth rows from the scene's
/// <see cref="WPManager"/>. Started through the vehicle's auto-drive hook, it switches the vehicle to
/// auto-drive (the player's pedals stand aside), starts the machine, and every fixed step steers at
/// half throttle towards the current waypoint, turning at each row end with a timed manoeuvre. It stops
/// at the last waypoint or when the hook is invoked again, and holds the vehicle while anything on the
/// "Hurdles" layer touches it. It sits on the vehicle's root beside its controller and machine hooks.
/// </summary>
public class FieldAutoDrive : Behaviour, IFieldAutoDrive
{
    public const float Throttle = 0.5f;
    /// <summary>Steering per degree of bearing: full lock 10° off the target.</summary>
    public const float SteerPerDegree = 0.1f;

    public AIStatus vehicleStats = AIStatus.Player;
    /// <summary>A waypoint counts as reached within this many metres.</summary>
    public float waypointMaxDistance = 2f;
    /// <summary>Metres between rows.</summary>
    public int gap = 4;
    /// <summary>Pace in the turns at the row ends (m/s): the throttle lets go above it.</summary>
    public float workSpeed = 2.5f;
    /// <summary>Pace along a row once lined up with it (m/s), about what a player drives while cutting; each turn begins from a stop.</summary>
    public float rowSpeed = 4f;
    [NonSerialized] public IVehicleInput? controller;
    [NonSerialized] public float steerInput, accelInput, brakeInput, handbrakeInput;
    [NonSerialized] public WPManager? wpManager;
    [NonSerialized] public Vector3 target;
    [NonSerialized] public Transform[] wayPoints = Array.Empty<Transform>();
    public int currentWayPoint = 1;
    [NonSerialized] public Transform? meshTransform;
    [NonSerialized] public bool isReversing;
    [NonSerialized] public bool isBrake;
    [NonSerialized] public bool isTurn;
    public float SteerInverse = 1f;
    [NonSerialized] public bool isPaused;
    public AITurns aITurn = AITurns.One;
    [NonSerialized] public Rigidbody? m_rigidbody;
    [NonSerialized] public IMachineActions? actions;

    // Hurdles touching now: one leaving while another still touches keeps the vehicle held.
    [NonSerialized] readonly HashSet<Collider> hurdles = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] Routine? turn;

    /// <summary>The field to work; set by whoever arms the auto-drive.</summary>
    public Transform? MeshTransform { get => meshTransform; set => meshTransform = value; }

    /// <summary>The auto-drive is driving.</summary>
    public bool IsDriving => vehicleStats == AIStatus.AI;

    protected override void Awake() => HurdleLayer.Ensure();

    protected override void Start()
    {
        wpManager = SceneObject.FindObjectOfType<WPManager>();
        controller = GetComponent<IVehicleInput>();
        m_rigidbody = GetComponent<Rigidbody>();
        actions = GetComponent<IMachineActions>();
    }

    /// <summary>Bound to the auto-drive hook while idle: lays the rows over the field and starts driving them.</summary>
    public void StartAI()
    {
        var harvester = GetComponent<HarvesterController>();
        if (harvester != null && harvester.isFilled)
        {
            Notification.Note(HarvesterController.FullMessage);
            return;
        }
        if (!VehicleInputs.Exists(controller)) controller = GetComponent<IVehicleInput>();
        if (wpManager == null) wpManager = SceneObject.FindObjectOfType<WPManager>();
        if (!VehicleInputs.Exists(controller) || wpManager == null || meshTransform == null)
        {
            Log.Warning($"{SceneObject.Name}: the auto-drive needs a vehicle, a field and the scene's waypoint manager; not started.");
            return;
        }
        if (actions is null || actions is EngineObject gone && EngineObject.IsGone(gone)) actions = GetComponent<IMachineActions>();

        // A release still pending from the last stop must not let go of this run's brake later on;
        // the stop's brake itself is let go now, or the new run would stand held for good.
        CancelInvoke(nameof(Reset));
        isBrake = false;
        controller!.IsAIActive = true;
        SteerInverse = 1f;
        // Hurdles are followed while idle too: one still touching the vehicle holds the new run.
        hurdles.RemoveWhere(h => EngineObject.IsGone(h));
        isPaused = hurdles.Count > 0;
        wayPoints = wpManager!.GenerateWaypoints(gap, meshTransform!, Transform);
        currentWayPoint = Math.Clamp(currentWayPoint, 0, wayPoints.Length - 1);
        target = AtVehicleHeight(wayPoints[currentWayPoint].Position);
        vehicleStats = AIStatus.AI;
        if (actions is not null) actions.AIDelegate = StopAI;
        StartMachineTask();
        RefreshButton();
    }

    /// <summary>Bound to the auto-drive hook while driving: hands the vehicle back to the player.</summary>
    public void StopAI()
    {
        isBrake = true;
        Invoke(nameof(Reset), 1f);
        if (turn != null) StopRoutine(turn);
        turn = null;
        isTurn = false;
        isReversing = false;
        vehicleStats = AIStatus.Player;
        if (wayPoints.Length > 0 && wayPoints[0] != null && wayPoints[0].Parent != null)
            EngineObject.Destroy(wayPoints[0].Parent!.SceneObject);
        currentWayPoint = 0;
        isPaused = false;
        if (VehicleInputs.Exists(controller)) controller!.IsAIActive = false;
        if (actions is not null) actions.AIDelegate = StartAI;
        CheckTrueAI();
        RefreshButton();
    }

    static void RefreshButton()
    {
        var gm = GameManager.instance;
        if (gm != null) gm.CheckAutoDriveStatus();
    }

    /// <summary>Lets go of brake and every input, and writes them to the vehicle.</summary>
    public void Reset()
    {
        isBrake = false;
        steerInput = accelInput = brakeInput = handbrakeInput = 0f;
        UpdateInput();
    }

    /// <summary>Relayed from the vehicle's obstacle volume: something on "Hurdles" holds the vehicle.</summary>
    public void CollisionEnter(Collider other)
    {
        if (!IsHurdle(other)) return;
        hurdles.Add(other);
        isPaused = true;
    }

    /// <summary>Relayed from the vehicle's obstacle volume: the last hurdle has gone, drive on.</summary>
    public void CollisionExit(Collider other)
    {
        // A hurdle that was destroyed reports its exit already gone, so it is looked up, not tested.
        if (other is null || !hurdles.Remove(other)) return;
        hurdles.RemoveWhere(h => EngineObject.IsGone(h));
        if (hurdles.Count == 0) isPaused = false;
    }

    static bool IsHurdle(Collider other)
    {
        if (other == null) return false;
        int layer = Layers.NameToLayer(HurdleLayer.Name);
        return layer >= 0 && other.Transform.Root.SceneObject.Layer == layer;
    }

    /// <summary>Writes this step's inputs to the vehicle; the handbrake always follows the brake.</summary>
    public void UpdateInput()
    {
        if (!VehicleInputs.Exists(controller)) return;
        var c = controller!;
        c.ThrottleInput = accelInput;
        c.SteerInput = steerInput;
        c.BrakeInput = brakeInput;
        c.HandbrakeInput = brakeInput;
    }

    /// <summary>Stops the machine through the toggle-only task hook.</summary>
    public void CheckTrueAI()
    {
        var task = actions?.TaskCheckDelegate;
        if (task is null) return;
        if (task()) task();
    }

    /// <summary>Starts the machine through the toggle-only task hook.</summary>
    public void StartMachineTask()
    {
        var task = actions?.TaskCheckDelegate;
        if (task is null) return;
        if (!task()) task();
    }

    protected override void FixedUpdate()
    {
        if (vehicleStats != AIStatus.AI || !VehicleInputs.Exists(controller)) return;
        Move();
        UpdateInput();
    }

    void Move()
    {
        var position = Transform.Position;
        int last = wayPoints.Length - 1;
        bool reached = Reached(position);
        if (reached && currentWayPoint < last && !isTurn)
        {
            currentWayPoint++;
            target = AtVehicleHeight(wayPoints[currentWayPoint].Position);
            if (currentWayPoint % 2 == 0)
            {
                isBrake = true;
                isTurn = true;
                turn = StartRoutine(aITurn == AITurns.Two ? TurnTwo() : TurnOne());
            }
        }
        if (reached && currentWayPoint == last && vehicleStats == AIStatus.AI)
        {
            StopAI();
            accelInput = 0f;
            brakeInput = handbrakeInput = 1f;
            return;
        }

        if (isBrake || isPaused)
        {
            accelInput = 0f;
            brakeInput = 1f;
            handbrakeInput = 1f;
            if (m_rigidbody != null) m_rigidbody.Velocity = Vector3.Zero;
        }
        else
        {
            // Half throttle up to the pace (the rows' or the turns'); above it the engine only holds the pace.
            float pace = !isTurn && MathF.Abs(Bearing(Transform, target)) <= LinedUpDegrees ? rowSpeed : workSpeed;
            accelInput = MathF.Abs(controller!.Speed) < pace ? (isReversing ? -Throttle : Throttle) : 0f;
            brakeInput = 0f;
            handbrakeInput = 0f;
        }
        steerInput = Steer(Transform, target, controller!.Speed) * (SteerInverse == 0f ? 0f : 1f);
    }

    /// <summary>
    /// The current waypoint is reached within <see cref="waypointMaxDistance"/>, or once the vehicle is past
    /// it along the leg that leads to it: a point one row gap along the edge lies inside the vehicle's
    /// turning circle, and circling it would never come within reach.
    /// </summary>
    bool Reached(Vector3 position)
    {
        if (Vector3.Distance(position, target) < waypointMaxDistance) return true;
        if (currentWayPoint < 1 || currentWayPoint >= wayPoints.Length) return false;
        var from = wayPoints[currentWayPoint - 1].Position;
        var to = wayPoints[currentWayPoint].Position;
        var leg = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (leg.LengthSquared() < 1e-6f) return false;
        return Vector3.Dot(new Vector3(position.X - to.X, 0f, position.Z - to.Z), leg) > 0f;
    }

    /// <summary>Steering towards <paramref name="target"/>: 0.1 per degree of bearing, mirrored while rolling backwards.</summary>
    public static float Steer(Transform vehicle, Vector3 target, float speed)
        => Math.Clamp(Bearing(vehicle, target) * SteerPerDegree, -1f, 1f) * (speed >= 0f ? 1f : -1f);

    /// <summary>Degrees the target lies off the vehicle's heading (positive: to the right).</summary>
    static float Bearing(Transform vehicle, Vector3 target)
    {
        var local = vehicle.InverseTransformPoint(new Vector3(target.X, vehicle.Position.Y, target.Z));
        return MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
    }

    /// <summary>Within this many degrees of its waypoint the vehicle is lined up and takes the rows' pace.</summary>
    public const float LinedUpDegrees = 4f;

    Vector3 AtVehicleHeight(Vector3 p) => new(p.X, Transform.Position.Y, p.Z);

    void ClearInputs() => steerInput = accelInput = brakeInput = handbrakeInput = 0f;

    IEnumerable<object?> Hold(float seconds)
    {
        yield return Wait.Seconds(seconds);
        while (isPaused) yield return null;
    }

    IEnumerator<object?> TurnOne()
    {
        CheckTrueAI();
        foreach (var w in Hold(1f)) yield return w;
        isBrake = false;
        ClearInputs();
        foreach (var w in Hold(4f)) yield return w;
        isBrake = true;
        foreach (var w in Hold(1f)) yield return w;
        ClearInputs();
        isReversing = true;
        isBrake = false;
        foreach (var w in Hold(3f)) yield return w;
        isBrake = true;
        foreach (var w in Hold(1f)) yield return w;
        isReversing = false;
        isBrake = false;
        isTurn = false;
        ClearInputs();
        turn = null;
        StartMachineTask();
    }

    IEnumerator<object?> TurnTwo()
    {
        var a = wayPoints[currentWayPoint - 1].Position;
        var a0 = currentWayPoint >= 2 ? wayPoints[currentWayPoint - 2].Position : a;
        var b = wayPoints[currentWayPoint].Position;
        var leg = a - a0;
        var dir = leg.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(leg);

        CheckTrueAI();
        foreach (var w in Hold(1f)) yield return w;
        isBrake = false;
        ClearInputs();
        target = AtVehicleHeight(a + 3f * dir - (b - a));
        foreach (var w in Hold(4f)) yield return w;
        isBrake = true;
        foreach (var w in Hold(1f)) yield return w;
        isBrake = false;
        ClearInputs();
        target = AtVehicleHeight(a + 8f * dir);
        foreach (var w in Hold(2f)) yield return w;
        isBrake = true;
        foreach (var w in Hold(1f)) yield return w;
        isBrake = false;
        ClearInputs();
        target = AtVehicleHeight(b);
        isTurn = false;
        turn = null;
        StartMachineTask();
    }
}
