using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// Sends the train along the track: the train made from <see cref="TrainTemplate"/> comes
/// <see cref="FirstTrainAfter"/> seconds after the scene starts and again <see cref="Interval"/> seconds
/// after its last run ended, running forwards with a station halt of <see cref="StationDelay"/> seconds.
/// The one train is used for every run, so the timetable allocates nothing while the level plays.
/// </summary>
public class TrainTimetable : Behaviour
{
    public SceneObject? TrainTemplate;
    public Transform[] Track = Array.Empty<Transform>();
    public float FirstTrainAfter = 3f;
    public float Interval = 30f;
    public float StationDelay = 4f;

    [NonSerialized] float wait = -1f;
    [NonSerialized] public TrainMovement? Current;
    [NonSerialized] public int TrainsSent;

    protected override void Start() => wait = FirstTrainAfter;

    [NonSerialized] bool running;

    protected override void Update()
    {
        if (running && Current != null && !Current.Finished) return;
        if (running) { running = false; wait = Interval; }
        wait -= Time.DeltaTime;
        if (wait > 0f || TrainTemplate == null || Track.Length == 0) return;
        if (Current == null)
        {
            var train = Instantiate(TrainTemplate);
            Current = train.GetComponent<TrainMovement>();
            if (Current == null) { Destroy(train); return; }
            Current.waypoints = Track;
        }
        Current.ResetRun();
        Current.TrainComes(1, StationDelay);
        running = true;
        TrainsSent++;
    }
}
