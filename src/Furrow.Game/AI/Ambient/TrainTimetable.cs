using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// Sends trains along the track: a new train from <see cref="TrainTemplate"/> comes
/// <see cref="FirstTrainAfter"/> seconds after the scene starts and again <see cref="Interval"/> seconds
/// after the last one has gone, running forwards with a station halt of <see cref="StationDelay"/> seconds.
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

    protected override void Update()
    {
        if (Current != null && !Current.Finished) return;
        if (Current != null) { Current = null; wait = Interval; }
        wait -= Time.DeltaTime;
        if (wait > 0f || TrainTemplate == null || Track.Length == 0) return;
        var train = Instantiate(TrainTemplate);
        train.SetActive(true);
        var movement = train.GetComponent<TrainMovement>();
        if (movement == null) { Destroy(train); return; }
        movement.waypoints = Track;
        movement.TrainComes(1, StationDelay);
        Current = movement;
        TrainsSent++;
    }
}
