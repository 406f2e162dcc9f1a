/*
 * Lets a test play a level scene against goal steps it wrote itself. A test builds steps with the
 * pose and step helpers and passes them to the loader, which returns the running game manager. It
 * then moves vehicles by teleporting or by holding the pedal buttons, and the frames run in
 * between let the game react.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Economy;
using Furrow.Game.Flow;
using Furrow.Game.Services;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Goals;

/// <summary>The level scene with a level record written by the test: steps, time and waypoints of its own.</summary>
public abstract class GoalTest : GameplayTest
{
    /// <summary>
    /// Only the ground position varies: height is fixed at 0.05 and heading is a turn about the
    /// vertical axis, so At(60, -80) gives (60, 0.05, -80) facing heading 0.
    /// </summary>
    protected static LevelPose At(float x, float z, float heading = 0f) => LevelPose.At(new Vector3(x, 0.05f, z), new Vector3(0f, heading, 0f));

    protected static CheckPoint Step(LevelPose point, bool active = false, bool pick = false, bool drop = false, int vehicle = 0)
        => new() { Point = point, isfinishPointActive = active, isPick = pick, is_drop = drop, VehicleID = vehicle };

    /// <summary>Loads level <paramref name="level"/> with its record replaced, and runs the first frame.</summary>
    protected GameManager StartWith(int level, CheckPoint[] steps, int time = 300, int countRequire = 0, List<string>? waypoints = null, int player = FarmVehicles.Tractor)
    {
        var gm = Load(level);
        // Level numbers start at 1 and the array at 0, so level 1 replaces entry 0. The swap comes
        // before the first frame, so that frame already runs with the test's record.
        gm.levelProperties[level - 1] = new LevelProperty
        {
            levelTime = time,
            startPosition = LevelPose.Named("StartPoint1"),
            CheckPoints = steps,
            LevelDescription = "A test level.",
            Player = player,
            CountRequire = countRequire,
            level_waypoints = waypoints ?? new List<string> { "Waypoint1" },
            current_waypoint = 0,
        };
        Host.Frame(Frame);
        return gm;
    }

    /// <summary>Waits out the celebration and the complete panel's routine.</summary>
    protected void RunPastCompletion() => RunSeconds(GameManager.CelebrationSeconds + 0.2f);

    protected static void Teleport(SceneObject o, Vector3 position, float heading = 0f)
    {
        o.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, heading, 0f));
        var body = o.GetComponent<Rigidbody>();
        // Speed left from driving would carry the body on from its new place; a missing or
        // kinematic body is only moved.
        if (body != null && !body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Puts the vehicle 8 m short of the shown waypoint, drives on until it hides, and stops.</summary>
    protected void DriveThrough(SceneObject vehicle, SceneObject waypoint)
    {
        // Heading 0 faces +Z, so starting 8 m back on Z puts the waypoint straight ahead.
        Teleport(vehicle, waypoint.Transform.Position + new Vector3(0f, 0.05f, -8f));
        RunSeconds(0.3f);
        Press("AccelerateButton");
        Assert.True(Host.RunUntil(() => !waypoint.ActiveSelf, 400, Frame), $"reaching {waypoint.Name} hides it");
        Release();
        Press("BrakeButton");
        RunSeconds(0.5f);
        Release();
    }

    protected static IReadOnlyList<string> Events(AnalyticsChannel channel = AnalyticsChannel.Nimbus) => NimbusHandler.Instance.Names(channel);

    protected static TippingTrailer SpawnTippingTrailer(GameManager gm, Vector3 at)
    {
        var trailer = EngineObject.Instantiate(gm.vehicles[FarmVehicles.TippingTrailer]!);
        trailer.SetActive(true);
        Teleport(trailer, at);
        return trailer.GetComponent<TippingTrailer>()!;
    }
}
