/*
 * Checks the scenery that moves by itself by building a small fixture, stepping the engine in
 * fixed frames and comparing positions, counters and flags with worked values. The Animal and
 * Train helpers return the component with its route, so a test can measure against the waypoints.
 * Most of the longer waits use RunUntil with a frame limit, which turns a mover that never arrives
 * into a failed assertion instead of a hang. Settings are put on the components before the frames
 * that use them.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.Ambient;

/// <summary>Animals, the train and the swaying and sine movers, each on a small fixture.</summary>
[Collection("Engine")]
public class AmbientMoverTests : EngineTest
{
    /// <summary>
    /// With this step a limit of 60 * 12 frames means 12 simulated seconds.
    /// </summary>
    const float Frame = 1f / 60f;

    (AnimalController Animal, Transform Spots) Animal(Vector3 at, params Vector3[] spots)
    {
        var root = new SceneObject("Paddock");
        var spotRoot = root.CreateChild("Spots");
        for (int i = 0; i < spots.Length; i++) spotRoot.CreateChild("Spot" + i, spots[i]);
        var cow = AmbientScenery.BuildCow(root, "Cow", at, new Material("Cow"));
        var animal = cow.AddComponent<AnimalController>();
        // The animal receives the parent of the spots, not a spot, so tests read a target back
        // with GetChild.
        animal.WaypointManager = spotRoot.Transform;
        animal.anim = cow.GetComponent<Animator>();
        return (animal, spotRoot.Transform);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void An_animal_walks_to_its_spot_and_stops_within_half_a_metre(int seed)
    {
        var (animal, spots) = Animal(Vector3.Zero, new Vector3(12f, 0f, 9f));
        // Set before the first frame runs, so that no decision is made before the seed is in
        // place.
        animal.Seed = seed;
        // Decisions every 3 s until one is a walk; the walk of 15 m at 2 m/s then ends at the spot.
        Assert.True(Host.RunUntil(() => animal.isMove, 60 * 120, Frame), "the animal set off for its spot");
        Assert.Equal(AnimalController.WalkDecision, animal.Decision);
        Assert.Equal(3f, animal.AnimSpeed);
        // From (0, 0, 0) to (12, 0, 9) is 15 m, or 7.5 s at 2 m/s; 12 s leaves room for the walk
        // without hiding a stuck animal.
        Assert.True(Host.RunUntil(() => !animal.isMove, 60 * 12, Frame), "the walk ended");
        var spot = spots.GetChild(0).Position;
        float d = Vector3.Distance(animal.Transform.Position, spot);
        Assert.True(d <= AnimalController.ArriveDistance, $"stopped {d:0.00} m from the spot");
        Assert.Equal(0f, animal.AnimSpeed);
        var stoppedAt = animal.Transform.Position;
        // Half a second is shorter than the 3 s between decisions, so no new walk can be the
        // reason for a change of position.
        Host.RunFrames(30, Frame);
        Assert.True(Vector3.Distance(stoppedAt, animal.Transform.Position) < 1e-4f, "it stays where it stopped");
        Assert.Equal(1, animal.Arrivals);
    }

    [Fact]
    public void An_animal_without_spots_neither_moves_nor_writes_its_animation()
    {
        var (animal, _) = Animal(new Vector3(1f, 0f, 2f), new Vector3(5f, 0f, 5f));
        // The fixture has already set the spots, so they are taken away again here. The AnimSpeed
        // of 2 below would show up as a non-zero animator value if the animal wrote its animation.
        animal.WaypointManager = null;
        animal.AnimSpeed = 2f;
        // Ten seconds spans several 3 s decision intervals, so a decision to walk would have had
        // time to happen.
        Host.RunFrames(60 * 10, Frame);
        Assert.Equal(new Vector3(1f, 0f, 2f), animal.Transform.Position);
        Assert.Equal(0f, animal.GetComponent<Animator>()!.GetFloat(AnimalController.SpeedParameter));
    }

    [Fact]
    public void Two_animals_that_meet_both_stop_and_decide_again()
    {
        var herd = new List<AnimalController>();
        var (a, _) = Animal(new Vector3(0f, 0f, 0f), new Vector3(20f, 0f, 0f));
        var (b, _) = Animal(new Vector3(3f, 0f, 0f), new Vector3(-20f, 0f, 0f));
        // Both animals hold the same list, and it contains the animal itself as well as the other
        // one.
        foreach (var x in new[] { a, b }) { x.Herd = herd; herd.Add(x); }
        // Lets the components start up before the walk is forced by hand, so their first frames
        // cannot disturb the fields set below.
        Host.RunFrames(2, Frame);
        // The two are put in the middle of walks that cross: a goes from x = 0 towards 20, b from
        // x = 3 towards -20.
        a.currentwaypoint = 0; a.isMove = true; a.AnimSpeed = 3f; a.Delaytime = 100f;
        b.currentwaypoint = 0; b.isMove = true; b.AnimSpeed = 3f; b.Delaytime = 100f;
        // At 2 m/s each they close the 3 m gap at 4 m/s, well within these 2 s, while their own
        // spots lie 20 m and 23 m away. Stopping in time can therefore only come from the meeting.
        Assert.True(Host.RunUntil(() => !a.isMove && !b.isMove, 120, Frame), "both stopped when they met");
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) < AnimalController.MeetDistance + 0.1f);
        Assert.True(a.Transform.Position.X < 20f - 1f, "a stopped short of its spot");
    }

    /// <summary>A straight track of <paramref name="count"/> waypoints 20 m apart and a train of two cars on it.</summary>
    (TrainMovement Train, Transform[] Track) Train(int count, int direction)
    {
        var track = new Transform[count];
        var trackRoot = new SceneObject("Track");
        for (int i = 0; i < count; i++) track[i] = trackRoot.CreateChild("P" + i, new Vector3(0f, 0f, 20f * i)).Transform;
        var template = AmbientScenery.TrainTemplate(new Material("Train"));
        var train = EngineObject.Instantiate(template);
        train.SetActive(true);
        var movement = train.GetComponent<TrainMovement>()!;
        movement.waypoints = track;
        movement.Speed = 10f;
        // A forwards run starts at the first waypoint and any other direction at the last.
        int start = direction == 1 ? 0 : count - 1;
        for (int c = 0; c < movement.TrainParts.Length; c++)
        {
            var part = movement.TrainParts[c];
            part.CurrentPoint = start;
            // Cars trail the locomotive by 13 m each, against the direction of travel. With 10
            // waypoints, the second car starts at z = -13 when going forwards, and at 180 + 13 =
            // 193 when going backwards.
            part.Part!.Position = track[start].Position - new Vector3(0f, 0f, 13f * c * direction);
        }
        return (movement, track);
    }

    [Fact]
    public void A_forwards_train_halts_once_at_the_station_for_its_delay_and_is_gone_at_the_end()
    {
        var (train, track) = Train(10, 1);
        train.TrainComes(1, 4f);
        var loco = train.TrainParts[0].Part!;
        int halts = 0;
        float haltStart = -1f, haltLength = 0f;
        Vector3 haltAt = default;
        bool wasMoving = true;
        // Bounded to one simulated minute; the loop also ends once the train is switched off or
        // finished.
        for (int i = 0; i < 60 * 60 && train.SceneObject.ActiveInHierarchy && !train.Finished; i++)
        {
            Host.Frame(Frame);
            // Counts only the change from moving to standing, so a halt lasting many frames is one
            // halt, and the stop at the end of the run is left out through Finished.
            if (wasMoving && !train.isTrainMove && !train.Finished) { halts++; haltStart = Time.GameTime; haltAt = loco.Position; }
            if (!wasMoving && train.isTrainMove) haltLength = Time.GameTime - haltStart;
            wasMoving = train.isTrainMove || train.Finished;
        }
        Assert.True(train.Finished, "the run ended");
        Assert.Equal(1, halts);
        Assert.Equal(1, train.Halts);
        // The times are read at frame ends, so the measured halt may be off by a few frames; 0.05
        // s is three of them.
        Assert.InRange(haltLength, 4f - 0.05f, 4f + 0.05f);
        // It halted with the locomotive at waypoint 4, heading for 5.
        Assert.True(Vector3.Distance(haltAt, track[4].Position) < 1.5f, $"halted at {haltAt}, the station is at {track[4].Position}");
        // The run ends when a car heads for the last waypoint: every car's index is the last one, the train is taken away.
        Assert.All(train.TrainParts, p => Assert.Equal(9, p.CurrentPoint));
        Assert.False(train.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_backwards_train_halts_at_waypoint_three_and_ends_at_the_first()
    {
        var (train, track) = Train(10, -1);
        train.TrainComes(-1, 2f);
        Assert.True(Host.RunUntil(() => train.Halts == 1, 60 * 60, Frame), "it halted");
        // RunUntil returns on the frame the halt was counted, so CurrentPoint is still the
        // waypoint the locomotive was heading for.
        Assert.Equal(TrainMovement.BackwardStationIndex, train.TrainParts[0].CurrentPoint);
        Assert.True(Host.RunUntil(() => train.Finished, 60 * 60, Frame), "the run ended");
        // Checked again at the end, because a train setting off from the station could otherwise
        // halt there a second time unnoticed.
        Assert.Equal(1, train.Halts);
        Assert.All(train.TrainParts, p => Assert.Equal(0, p.CurrentPoint));
    }

    [Fact]
    public void The_timetable_sends_a_new_train_after_the_last_one_has_gone()
    {
        var root = new SceneObject("Track");
        var track = new Transform[10];
        for (int i = 0; i < track.Length; i++) track[i] = root.CreateChild("P" + i, new Vector3(0f, 0f, 15f * i)).Transform;
        var timetable = root.AddComponent<TrainTimetable>();
        timetable.Track = track;
        timetable.TrainTemplate = AmbientScenery.TrainTemplate(new Material("Train"));
        // Short times keep the test quick, and they are set before the first frame so that the
        // timetable never runs on other values.
        timetable.FirstTrainAfter = 1f;
        timetable.Interval = 2f;
        timetable.StationDelay = 0.5f;
        Assert.True(Host.RunUntil(() => timetable.TrainsSent == 1, 60 * 60, Frame), "a train came");
        var train = timetable.Current!;
        var loco = train.TrainParts[0].Part!;
        // Vector3 is a value type, so this copy keeps the starting place while the locomotive
        // drives on.
        var start = loco.Position;
        Assert.True(Host.RunUntil(() => train.Finished, 60 * 60, Frame), "its run ended");
        Assert.False(train.SceneObject.ActiveSelf);
        Assert.True(Host.RunUntil(() => timetable.TrainsSent == 2, 60 * 60, Frame), "a second run began");
        // The same train, back at the start of the line, halting once in its new run.
        Assert.Same(train, timetable.Current);
        Assert.True(train.SceneObject.ActiveSelf);
        // The 2 m allowance covers the distance driven in the frames before either position was
        // read.
        Assert.True(System.Numerics.Vector3.Distance(start, loco.Position) < 2f);
        Assert.False(train.isStopedTrain);
        Assert.True(Host.RunUntil(() => train.Finished, 60 * 60, Frame), "the second run ended");
        // Halts runs on across runs: one from the first and one from the second make 2.
        Assert.Equal(2, train.Halts);
    }

    [Theory]
    [InlineData(0f, 2f)]       // frequency 0: held at rest + distance
    [InlineData(2f, 1f)]
    [InlineData(3.5f, 2.5f)]
    public void A_sway_moves_on_a_cosine_of_the_game_time(float frequency, float seconds)
    {
        var o = new SceneObject("Flag");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        var sway = o.AddComponent<PingPongMovement>();
        sway.distance = new Vector3(3f, 0f, 0f);
        sway.frequency = new Vector3(frequency, 0f, 0f);
        Host.RunSeconds(seconds, Frame);
        // Reads the clock instead of reusing the seconds argument, since adding up many 1/60 s
        // steps need not land exactly on it.
        float t = Time.GameTime;
        // For frequency 2 after about 1 s this is 1 + 3 * cos(2), roughly -0.25.
        Assert.Equal(1f + 3f * MathF.Cos(t * frequency), o.Transform.Position.X, 3);
        if (frequency == 0f) Assert.Equal(4f, o.Transform.Position.X, 4);
        // The rest position was taken on the first frame; the other axes stay there.
        Assert.Equal(2f, o.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(1f, 2f, 3f), sway.startAngles);
    }

    [Fact]
    public void A_sine_mover_with_no_flags_and_no_frequency_holds_start_plus_amplitude()
    {
        var o = new SceneObject("Tree");
        o.Transform.Position = new Vector3(5f, 0f, -2f);
        var m = o.AddComponent<TrigonometricMovement>();
        m.MovementDistance = new Vector3(1f, 2f, 3f);
        m.RotationAngle = new Vector3(0f, 30f, 0f);
        Host.RunFrames(20, Frame);
        // Start (5, 0, -2) plus amplitude (1, 2, 3) gives (6, 2, 1).
        Assert.Equal(new Vector3(6f, 2f, 1f), o.Transform.Position);
        Assert.True(Mathx.Angle(o.Transform.Rotation, Mathx.Euler(0f, 30f, 0f)) < 0.01f);
    }

    [Fact]
    public void The_windmill_sails_keep_turning_the_same_way_through_a_level()
    {
        var env = new SceneObject("Environment");
        AmbientScenery.Build(env);
        var sails = env.Transform.FindDeep("Sails")!;
        var mover = sails.SceneObject.GetComponent<TrigonometricMovement>()!;
        float last = 0f;
        Host.Frame(Frame);
        for (int s = 0; s < 360; s += 10)
        {
            Host.RunSeconds(10f, 0.1f);
            // The angle has to grow by more than 100 in each 10 s stretch for six minutes, so a
            // value wrapped back at 360 would fail just like sails that swing to and fro.
            Assert.True(mover.RotationAxis.Z > last + 100f, $"at {s + 10} s the sails stood still or turned back ({mover.RotationAxis.Z} after {last})");
            last = mover.RotationAxis.Z;
        }
    }
}
