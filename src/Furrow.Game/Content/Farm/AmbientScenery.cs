/*
 * Builds the farm's moving scenery once, as a tree of scene objects, and leaves the movement
 * itself to the components it attaches. Build creates one root and one material, then hands both
 * to five builders, none of which reads what another made, so their order is free. Each moving
 * piece is a child object with its pivot where it should turn, and its mesh is offset from that
 * pivot. The railway is the most connected part: TrackPoint supplies the coordinates for the
 * waypoints, the station and the cars of TrainTemplate, so a change there moves all three
 * together.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;

namespace Furrow.Game.Content;

/// <summary>
/// What moves on the farm by itself: cows in a fenced paddock west of the yard, a train on a line
/// along the farm's far west edge with a station, a windmill, flags by the yard and trees swaying in
/// the wind. All of it is meshes without colliders, away from every level's route, and none of it
/// touches the game's state or its random numbers.
/// </summary>
public static class AmbientScenery
{
    public const string RootName = "Ambient";
    public const string PaddockName = "Paddock";
    public const string SpotsName = "AnimalSpots";
    public const string TrackName = "TrainTrack";
    public const string TrainName = "Train";
    public const string WindmillName = "Windmill";

    /// <summary>
    /// The trees in BuildSwayingTrees have fixed world positions chosen around this spot, so moving
    /// the paddock means moving them too. The fence now covers x -97 to -71 and z -30 to -10.
    /// </summary>
    public static readonly Vector3 PaddockCentre = new(-84f, 0f, -20f);
    /// <summary>
    /// X is the extent along x and Y the extent along z. The trough, spots and cow starts are fixed
    /// offsets from the centre and do not scale with it, so a smaller paddock could leave them
    /// outside the fence.
    /// </summary>
    public static readonly Vector2 PaddockSize = new(26f, 20f);
    /// <summary>
    /// Fixed, while the length of the line follows FarmLayout.GroundSize, so shrinking the ground
    /// could leave the track off it.
    /// </summary>
    public const float TrackX = -178f;
    /// <summary>
    /// Must be at least 2, because TrackPoint divides by this count minus one.
    /// </summary>
    public const int TrackWaypoints = 10;
    /// <summary>
    /// Index of the waypoint that the platform, wall and roof are placed beside. Keep it from 0 to
    /// TrackWaypoints - 1, or the station lands beyond the ends of the waypoints.
    /// </summary>
    public const int StationWaypoint = 4;
    public static readonly Vector3 WindmillAt = new(-84f, 0f, 28f);
    /// <summary>Small movers (cows' legs and heads, flags, swaying trees) are not animated beyond this distance from the camera: a few pixels, in the fog.</summary>
    public const float SmallMoverCullDistance = 110f;
    /// <summary>The windmill's sails turn while the camera is within this distance (they show across the farm).</summary>
    public const float WindmillCullDistance = 220f;

    /// <summary>
    /// These colours are written into the mesh vertices. The shared material is white and
    /// multiplies by them, so one material serves every piece here.
    /// </summary>
    static readonly Color Wood = new(0.5f, 0.36f, 0.2f);
    static readonly Color CowWhite = new(0.93f, 0.92f, 0.88f);
    static readonly Color CowPatch = new(0.12f, 0.1f, 0.1f);
    static readonly Color Pink = new(0.9f, 0.65f, 0.62f);
    static readonly Color Rail = new(0.45f, 0.45f, 0.48f);
    static readonly Color Sleeper = new(0.35f, 0.25f, 0.16f);
    static readonly Color Engine = new(0.15f, 0.35f, 0.2f);
    static readonly Color Wagon = new(0.55f, 0.22f, 0.15f);
    static readonly Color Dark = new(0.12f, 0.12f, 0.13f);
    static readonly Color Stone = new(0.7f, 0.68f, 0.64f);
    static readonly Color Sail = new(0.92f, 0.9f, 0.85f);
    static readonly Color FlagRed = new(0.85f, 0.15f, 0.12f);
    static readonly Color FlagYellow = new(0.95f, 0.8f, 0.15f);
    static readonly Color Leaves = new(0.22f, 0.47f, 0.18f);

    /// <summary>
    /// Throws on a null env before anything is created. Positions below are written as world
    /// coordinates, which holds only while env and the new root sit unrotated at the origin.
    /// </summary>
    public static SceneObject Build(SceneObject env)
    {
        ArgumentNullException.ThrowIfNull(env);
        var root = env.CreateChild(RootName);
        var material = new Material("Ambient", Color.White) { VertexColors = VertexColorMode.Multiply };
        BuildPaddock(root, material);
        BuildWindmill(root, material);
        BuildFlags(root, material);
        BuildSwayingTrees(root, material);
        BuildTrain(root, material);
        return root;
    }

    // ---- the paddock and its cows ---------------------------------------------------------------

    static void BuildPaddock(SceneObject root, Material material)
    {
        var paddock = root.CreateChild(PaddockName, PaddockCentre);
        var fence = new MeshBuilder();
        float hx = PaddockSize.X * 0.5f, hz = PaddockSize.Y * 0.5f;
        // This loop owns the corner posts: 9 posts a side, from x = -13 to 13. The 0.01 slack
        // keeps the last corner if another size or step makes the sum round slightly high.
        for (float x = -hx; x <= hx + 0.01f; x += 3.25f)
            foreach (float z in new[] { -hz, hz }) fence.AddBox(new Vector3(x, 0.6f, z), new Vector3(0.15f, 1.2f, 0.15f), Wood);
        // Starts one step in and stops short of the far corner, so no corner post is doubled. With
        // hz = 10 the posts stand at z = -6.75, -3.5, -0.25, 3 and 6.25; the next, 9.5, is past
        // the 6.8 limit.
        for (float z = -hz + 3.25f; z <= hz - 3.2f; z += 3.25f)
            foreach (float x in new[] { -hx, hx }) fence.AddBox(new Vector3(x, 0.6f, z), new Vector3(0.15f, 1.2f, 0.15f), Wood);
        foreach (float y in new[] { 0.5f, 1.0f })
        {
            foreach (float z in new[] { -hz, hz }) fence.AddBox(new Vector3(0f, y, z), new Vector3(PaddockSize.X, 0.08f, 0.06f), Wood);
            foreach (float x in new[] { -hx, hx }) fence.AddBox(new Vector3(x, y, 0f), new Vector3(0.06f, 0.08f, PaddockSize.Y), Wood);
        }
        fence.AddBox(new Vector3(6f, 0.35f, -6f), new Vector3(3f, 0.5f, 0.9f), Wood);   // a trough
        MachineArt.AddMesh(paddock, "Fence", fence.Build("Fence"), material);

        // The spots are children of one object because the cows receive only that parent's
        // transform as their WaypointManager.
        var spots = paddock.CreateChild(SpotsName);
        Vector3[] at = { new(-8f, 0f, -5f), new(7f, 0f, -6f), new(-6f, 0f, 6f), new(8f, 0f, 5f), new(0f, 0f, 0f), new(-1f, 0f, -7f) };
        for (int i = 0; i < at.Length; i++) spots.CreateChild("Spot" + (i + 1), at[i]);

        // All the cows are given this same list object. It is still filling when the first cow
        // gets it, so giving each cow a list of its own would hide the later cows from the earlier
        // ones.
        var herd = new List<AnimalController>();
        Vector3[] starts = { new(-4f, 0f, -2f), new(4f, 0f, 3f), new(-9f, 0f, 3f), new(9f, 0f, -2f) };
        for (int i = 0; i < starts.Length; i++)
        {
            var cow = BuildCow(paddock, "Cow" + (i + 1), starts[i], material);
            var animal = cow.AddComponent<AnimalController>();
            animal.WaypointManager = spots.Transform;
            // BuildCow has already added the Animator, so this lookup must come after that call.
            animal.anim = cow.GetComponent<Animator>();
            // Seeds 101 to 104 and delays of 1, 1.7, 2.4 and 3.1 give each cow values of its own,
            // the same on every build.
            animal.Seed = 101 + i;
            animal.Delaytime = 1f + i * 0.7f;
            animal.Herd = herd;
            herd.Add(animal);
        }
    }

    /// <summary>A low-poly cow facing +Z whose legs, head and tail its <see cref="AnimalGait"/> moves.</summary>
    public static SceneObject BuildCow(SceneObject parent, string name, Vector3 at, Material material)
    {
        var cow = parent.CreateChild(name, at);
        cow.Tag = AnimalController.CowTag;
        MachineArt.AddMesh(cow, "BodyMesh", new MeshBuilder()
            .AddBox(new Vector3(0f, 1.05f, 0f), new Vector3(0.8f, 0.7f, 1.7f), CowWhite)
            .AddBox(new Vector3(0.41f, 1.1f, 0.2f), new Vector3(0.02f, 0.4f, 0.5f), CowPatch)
            .AddBox(new Vector3(-0.41f, 1.0f, -0.35f), new Vector3(0.02f, 0.35f, 0.45f), CowPatch)
            .AddBox(new Vector3(0f, 0.68f, -0.3f), new Vector3(0.3f, 0.12f, 0.3f), Pink)
            .Build("CowBody"), material);
        // The head's pivot is at the front of the body (z = 0.85) and its boxes reach forward from
        // there, so turning the object nods the head about the neck.
        var head = cow.CreateChild("Head", new Vector3(0f, 1.25f, 0.85f));
        MachineArt.AddMesh(head, "HeadMesh", new MeshBuilder()
            .AddBox(new Vector3(0f, -0.05f, 0.25f), new Vector3(0.38f, 0.38f, 0.5f), CowWhite)
            .AddBox(new Vector3(0f, -0.15f, 0.52f), new Vector3(0.3f, 0.2f, 0.08f), Pink)
            .AddBox(new Vector3(0f, 0.17f, 0.15f), new Vector3(0.6f, 0.06f, 0.06f), CowPatch)
            .Build("CowHead"), material);
        var legs = new Transform[4];
        int n = 0;
        // Order matters to whatever indexes Legs: the front pair (+z) first, then the rear pair,
        // with the -x leg first in each.
        foreach (var (x, z) in new[] { (-0.28f, 0.6f), (0.28f, 0.6f), (-0.28f, -0.6f), (0.28f, -0.6f) })
        {
            var leg = cow.CreateChild("Leg" + (n + 1), new Vector3(x, 0.75f, z));
            // The pivot is the hip at y = 0.75. Lowering the 0.75 high box by half its height puts
            // its top at the hip and its foot on y = 0, so the leg swings from the hip and not
            // about its middle.
            MachineArt.AddMesh(leg, "LegMesh", MeshBuilder.Box(new Vector3(0.16f, 0.75f, 0.16f), CowWhite, "Leg"), material).Transform.LocalPosition = new Vector3(0f, -0.375f, 0f);
            legs[n++] = leg.Transform;
        }
        var tail = cow.CreateChild("Tail", new Vector3(0f, 1.3f, -0.86f));
        MachineArt.AddMesh(tail, "TailMesh", MeshBuilder.Box(new Vector3(0.05f, 0.6f, 0.05f), CowPatch, "Tail"), material).Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var animator = cow.AddComponent<Animator>();
        animator.CullDistance = SmallMoverCullDistance;
        animator.Motions.Add(new AnimalGait { Head = head.Transform, Tail = tail.Transform, Legs = legs });
        return cow;
    }

    // ---- windmill, flags, trees ------------------------------------------------------------------

    static void BuildWindmill(SceneObject root, Material material)
    {
        var mill = root.CreateChild(WindmillName, WindmillAt);
        var tower = new MeshBuilder();
        // Four stacked sections 3 m high, centred at y = 1.5, 4.5, 7.5 and 10.5, narrow from
        // radius 2.6 to 1.4. Only the top one gets caps.
        for (int i = 0; i < 4; i++) tower.AddCylinder(new Vector3(0f, 1.5f + 3f * i, 0f), 2.6f - 0.4f * i, 3f, 6, Stone, caps: i == 3);
        tower.AddBox(new Vector3(0f, 13.2f, 0f), new Vector3(2.4f, 1.4f, 3f), Wood);
        tower.AddBox(new Vector3(1.35f, 1.2f, 0f), new Vector3(0.1f, 2.2f, 1.2f), Dark);   // the door
        MachineArt.AddMesh(mill, "Tower", tower.Build("WindmillTower"), material);

        // The sails face east; a slow sine of a large amplitude turns them about their hub steadily.
        var sails = mill.CreateChild("Sails", new Vector3(1.8f, 13.2f, 0f));
        // A yaw of 90 degrees turns the sails' local +z to world +x, so the blades can be modelled
        // in the local xy plane and spin about local z.
        sails.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        var blades = new MeshBuilder().AddCylinder(Vector3.Zero, 0.35f, 0.6f, 8, Dark, Mathx.Euler(90f, 0f, 0f));
        // Each blade is the upright one turned by 90 degrees times i. The same rotation goes to
        // both the centre and the box; without the second, the sideways blades would stay upright
        // boxes. The spars reach 6.6 m from the hub, which clears the ground by as much.
        for (int i = 0; i < 4; i++)
        {
            var q = Mathx.Euler(0f, 0f, 90f * i);
            blades.AddBox(Vector3.Transform(new Vector3(0f, 3.4f, 0.1f), q), new Vector3(0.15f, 6.4f, 0.08f), Wood, q);
            blades.AddBox(Vector3.Transform(new Vector3(0.55f, 3.9f, 0.12f), q), new Vector3(0.9f, 5f, 0.03f), Sail, q);
        }
        MachineArt.AddMesh(sails, "SailsMesh", blades.Build("Sails"), material);
        var turn = sails.AddComponent<TrigonometricMovement>();
        turn.CheckForSin_Z_Rotate = true;
        // The turning speed goes with the product of this amplitude and the frequency below, so
        // raising one without lowering the other speeds up the sails.
        turn.RotationAngle = new Vector3(0f, 0f, 36000f);
        turn.RotationFrequency = new Vector3(0f, 0f, 0.0015f);
        turn.CullDistance = WindmillCullDistance;
    }

    static void BuildFlags(SceneObject root, Material material)
    {
        foreach (var (x, colour) in new[] { (-30f, FlagRed), (30f, FlagYellow) })
        {
            var pole = root.CreateChild("Flagpole", new Vector3(x, 0f, -68f));
            MachineArt.AddMesh(pole, "PoleMesh", new MeshBuilder().AddCylinder(new Vector3(0f, 4f, 0f), 0.07f, 8f, 6, Rail).Build("Pole"), material);
            // The flag flutters about the pole on a sine; its free end waves on a cosine of its own.
            var flag = pole.CreateChild("Flag", new Vector3(0f, 7.3f, 0f));
            // Shifted along z so that the flag spans 0.05 to 0.95 from the pole's axis and turns
            // about its hoist edge.
            MachineArt.AddMesh(flag, "FlagMesh", MeshBuilder.Box(new Vector3(0.03f, 0.9f, 0.9f), colour, "Flag"), material).Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            var flutter = flag.AddComponent<TrigonometricMovement>();
            flutter.CheckForSin_Y_Rotate = true;
            flutter.RotationAngle = new Vector3(0f, 14f, 3f);
            flutter.RotationFrequency = new Vector3(0f, 2.3f, 3.1f);
            flutter.CullDistance = SmallMoverCullDistance;
            // A child of the flag, so it follows the flutter and adds its own wave. Centred at 1.2
            // and 0.5 long, it starts at 0.95, just where the main cloth ends.
            var tip = flag.CreateChild("FlagTip", new Vector3(0f, 0f, 1.2f));
            MachineArt.AddMesh(tip, "TipMesh", MeshBuilder.Box(new Vector3(0.03f, 0.7f, 0.5f), colour, "FlagTip"), material);
            var wave = tip.AddComponent<PingPongMovement>();
            wave.space = MoverSpace.Self;
            wave.distance = new Vector3(0.12f, 0.04f, 0.05f);
            wave.frequency = new Vector3(5f, 3.5f, 4f);
            wave.CullDistance = SmallMoverCullDistance;
        }
    }

    static void BuildSwayingTrees(SceneObject root, Material material)
    {
        // A private generator with a fixed seed gives the same headings on every build and draws
        // nothing from any other generator.
        var rng = new Random(41);
        var trunk = new Color(0.4f, 0.28f, 0.15f);
        // One mesh is shared by all the trees. Its base is at y = 0, so each tree tilts about its
        // foot. The trunk ends at 3.6, inside the crown that starts at 2.9, so it needs no caps.
        var mesh = new MeshBuilder()
            .AddCylinder(new Vector3(0f, 1.8f, 0f), 0.3f, 3.6f, 5, trunk, caps: false)
            .AddCylinder(new Vector3(0f, 4.6f, 0f), 2.1f, 3.4f, 7, Leaves)
            .AddCylinder(new Vector3(0f, 6.4f, 0f), 1.3f, 1.4f, 6, Leaves)
            .Build("SwayingTree");
        Vector3[] at =
        {
            new(-100f, 0f, -36f), new(-102f, 0f, -10f), new(-70f, 0f, -38f), new(-66f, 0f, -4f),
            new(-96f, 0f, 44f), new(-72f, 0f, 46f),
        };
        for (int i = 0; i < at.Length; i++)
        {
            var tree = root.CreateChild("SwayingTree", at[i]);
            tree.Transform.Rotation = Mathx.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            MachineArt.AddMesh(tree, "TreeMesh", mesh, material);
            var sway = tree.AddComponent<TrigonometricMovement>();
            sway.CheckForSin_X_Rotate = true;
            sway.RotationAngle = new Vector3(1.6f, 0f, 1.1f);
            // The frequencies rise with the index, on x from 0.9 to 1.4 and on z from 1.3 to 1.65,
            // so the trees drift out of step.
            sway.RotationFrequency = new Vector3(0.9f + 0.1f * i, 0f, 1.3f + 0.07f * i);
            sway.CullDistance = SmallMoverCullDistance;
        }
    }

    // ---- the railway ----------------------------------------------------------------------------

    /// <summary>The track's waypoints, south to north along the far west edge of the farm.</summary>
    public static Vector3 TrackPoint(int i)
    {
        // The waypoints stop 10 m short of the ground's edges. Index 0 gives z = -half and the
        // last gives +half; index 4 of 0 to 9 gives -half + 8/9 half, just south of the middle.
        // The float factor comes first, so the division is not an integer one.
        float half = FarmLayout.GroundSize * 0.5f - 10f;
        return new Vector3(TrackX, 0.3f, -half + 2f * half * i / (TrackWaypoints - 1));
    }

    static void BuildTrain(SceneObject root, Material material)
    {
        var track = root.CreateChild(TrackName);
        var rails = new MeshBuilder();
        // Unlike in TrackPoint, this is the full half size, so the rails run on to the edge of the
        // ground, past the first and last waypoints.
        float half = FarmLayout.GroundSize * 0.5f;
        foreach (float dx in new[] { -0.72f, 0.72f }) rails.AddBox(new Vector3(TrackX + dx, 0.12f, 0f), new Vector3(0.1f, 0.12f, 2f * half), Rail);
        // Sleepers: their tops only, every 2 m.
        for (float z = -half + 0.5f; z < half; z += 2f)
            rails.AddQuad(new Vector3(TrackX - 1.2f, 0.06f, z - 0.15f), new Vector3(TrackX - 1.2f, 0.06f, z + 0.15f),
                new Vector3(TrackX + 1.2f, 0.06f, z + 0.15f), new Vector3(TrackX + 1.2f, 0.06f, z - 0.15f), Sleeper, Mathx.Up);
        // The station at the halt.
        var stop = TrackPoint(StationWaypoint);
        // The platform's near edge is 1.65 m from the track's centre line and a wagon reaches 1.35
        // m, which leaves 0.3 m between them. Its top is at 0.9, where the wall below begins.
        rails.AddBox(new Vector3(TrackX + 3.4f, 0.45f, stop.Z), new Vector3(3.5f, 0.9f, 30f), Stone);
        rails.AddBox(new Vector3(TrackX + 5f, 2.2f, stop.Z), new Vector3(0.3f, 2.6f, 10f), Wood);
        rails.AddBox(new Vector3(TrackX + 4.2f, 3.6f, stop.Z), new Vector3(2.4f, 0.2f, 11f), Wagon);
        MachineArt.AddMesh(track, "Rails", rails.Build("Rails"), material);

        var waypoints = new Transform[TrackWaypoints];
        for (int i = 0; i < TrackWaypoints; i++) waypoints[i] = track.CreateChild("TrackPoint" + i, TrackPoint(i)).Transform;

        var timetable = track.AddComponent<TrainTimetable>();
        timetable.Track = waypoints;
        timetable.TrainTemplate = TrainTemplate(material);
    }

    /// <summary>A locomotive and two wagons, lined up behind the track's first waypoint, heading north.</summary>
    public static SceneObject TrainTemplate(Material material)
    {
        // The cars carry track coordinates as their own offsets, so they line up with the rails
        // only while the train's root stays at the origin.
        var train = SceneObject.Template(TrainName);
        var movement = train.AddComponent<TrainMovement>();
        movement.Speed = 14f;
        movement.delay = 4f;
        var parts = new List<TrainMovement.TrainPart>();
        var first = TrackPoint(0);
        for (int i = 0; i < 3; i++)
        {
            // Cars are spaced 13 m between centres, and a wagon's 11.4 m chassis leaves 1.6 m
            // between the two wagons. As the first waypoint is only 10 m from the ground's edge,
            // the wagons start out beyond that edge.
            var car = train.CreateChild(i == 0 ? "Locomotive" : "Wagon" + i, first - new Vector3(0f, 0f, 13f * i));
            var mesh = new MeshBuilder();
            if (i == 0)
            {
                mesh.AddBox(new Vector3(0f, 1.9f, -1f), new Vector3(2.6f, 2.6f, 8f), Engine);
                mesh.AddBox(new Vector3(0f, 3.5f, -3.6f), new Vector3(2.6f, 1.2f, 2.6f), Dark);
                mesh.AddCylinder(new Vector3(0f, 3.6f, 1.5f), 0.35f, 1.2f, 8, Dark);
            }
            else mesh.AddBox(new Vector3(0f, 2f, 0f), new Vector3(2.7f, 2.8f, 11f), Wagon);
            mesh.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(2.2f, 0.5f, i == 0 ? 9f : 11.4f), Dark);
            MachineArt.AddMesh(car, "CarMesh", mesh.Build(car.Name), material);
            // Every car heads for the first waypoint; the locomotive is already on it.
            parts.Add(new TrainMovement.TrainPart { Part = car.Transform, CurrentPoint = 0 });
        }
        movement.TrainParts = parts.ToArray();
        return train;
    }
}
