using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// A train running along a track of waypoints: each car heads for its waypoint and moves on to the
/// next when within 1 m. Running forwards it halts once, for <see cref="delay"/> seconds, when a car
/// heads for the station index, and the train is taken away (its object switched off, so the next run
/// can use it again without making a new one) when a car heads for the last waypoint (backwards: the
/// first). It moves only its own cars; <see cref="TrainComes"/> starts a run.
/// </summary>
public class TrainMovement : Behaviour
{
    [Serializable]
    public class TrainPart
    {
        public Transform? Part;
        public int CurrentPoint;
    }

    public const float ReachDistance = 1f;
    public const int ForwardStationIndex = 5;
    public const int BackwardStationIndex = 3;

    public TrainPart[] TrainParts = Array.Empty<TrainPart>();
    public Transform[] waypoints = Array.Empty<Transform>();
    /// <summary>Speed in m/s.</summary>
    public float Speed = 12f;
    /// <summary>Seconds the train stands at the station.</summary>
    public float delay = 4f;
    public bool isTrainMove;
    /// <summary>1 runs forwards through the waypoints, anything else backwards.</summary>
    public int Direction = 1;
    public int StationIndex = 4;
    /// <summary>The halt of this run has happened.</summary>
    public bool isStopedTrain;

    /// <summary>Halts made since the train was made (one per run).</summary>
    [NonSerialized] public int Halts;
    /// <summary>The run is over and the train is being taken away.</summary>
    [NonSerialized] public bool Finished;
    [NonSerialized] float haltLeft = -1f;
    [NonSerialized] Vector3[]? startPositions;

    /// <summary>Starts a run in <paramref name="direction"/> with a station halt of <paramref name="haltDelay"/> seconds.</summary>
    public void TrainComes(int direction, float haltDelay)
    {
        RememberStart();
        Direction = direction;
        delay = haltDelay;
        isTrainMove = true;
        isStopedTrain = false;
        haltLeft = -1f;
    }

    /// <summary>Puts every car back where it stood when the first run began, heading for its first waypoint again, and shows the train.</summary>
    public void ResetRun()
    {
        RememberStart();
        for (int c = 0; c < TrainParts.Length; c++)
        {
            var car = TrainParts[c];
            if (car.Part == null) continue;
            car.Part.Position = startPositions![c];
            car.CurrentPoint = startIndices[c];
        }
        Finished = false;
        isTrainMove = false;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    [NonSerialized] int[] startIndices = Array.Empty<int>();

    void RememberStart()
    {
        if (startPositions != null) return;
        startPositions = new Vector3[TrainParts.Length];
        startIndices = new int[TrainParts.Length];
        for (int c = 0; c < TrainParts.Length; c++)
        {
            startPositions[c] = TrainParts[c].Part != null ? TrainParts[c].Part!.Position : default;
            startIndices[c] = TrainParts[c].CurrentPoint;
        }
    }

    protected override void FixedUpdate()
    {
        if (haltLeft >= 0f)
        {
            // Standing at the station.
            haltLeft -= Time.DeltaTime;
            if (haltLeft <= 1e-4f) { haltLeft = -1f; isTrainMove = true; }
            return;
        }
        if (!isTrainMove || waypoints.Length == 0 || Finished) return;
        float step = Speed * Time.DeltaTime;
        int last = waypoints.Length - 1;
        for (int c = 0; c < TrainParts.Length; c++)
        {
            var car = TrainParts[c];
            var part = car.Part;
            if (part == null) continue;
            car.CurrentPoint = Math.Clamp(car.CurrentPoint, 0, last);
            if (Vector3.Distance(part.Position, waypoints[car.CurrentPoint].Position) < ReachDistance)
            {
                if (Direction == 1)
                {
                    StationIndex = ForwardStationIndex;
                    car.CurrentPoint++;
                    if (car.CurrentPoint > last)
                    {
                        car.CurrentPoint = 0;
                        part.Position = waypoints[0].Position;
                    }
                    else if (car.CurrentPoint == last)
                    {
                        EndRun(last);
                        return;
                    }
                }
                else
                {
                    StationIndex = BackwardStationIndex;
                    car.CurrentPoint--;
                    if (car.CurrentPoint < 0)
                    {
                        car.CurrentPoint = last;
                        part.Position = waypoints[last].Position;
                    }
                    else if (car.CurrentPoint == 0)
                    {
                        EndRun(0);
                        return;
                    }
                }
            }

            var target = waypoints[car.CurrentPoint].Position;
            var at = part.Position;
            part.Position = Mathx.MoveTowards(at, target, step);
            var facing = target - at;
            if (facing.LengthSquared() > 1e-6f) part.Rotation = Mathx.LookRotation(Vector3.Normalize(facing));

            if (car.CurrentPoint == StationIndex && !isStopedTrain)
            {
                isTrainMove = false;
                isStopedTrain = true;
                Halts++;
                haltLeft = delay;
            }
        }
    }

    void EndRun(int index)
    {
        isTrainMove = false;
        Finished = true;
        foreach (var car in TrainParts) car.CurrentPoint = index;
        SceneObject.SetActive(false);
    }
}
