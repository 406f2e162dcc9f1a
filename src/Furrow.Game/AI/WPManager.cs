using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// Lays a back-and-forth (lawn-mower) run of waypoint markers over a field for the auto-drive: from the
/// vehicle to the point of the field edge it faces, then crossings of the field one row gap apart along
/// that edge, towards its farther corner. The field is an axis-aligned rectangle taken from the field
/// node's position and scale (its rotation is ignored); a node with a box volume gives the volume's
/// footprint, any other node a 10 × 10 plane. One manager lives in the level scene.
/// </summary>
public class WPManager : Behaviour
{
    /// <summary>Side of the plane a field node without a box volume stands for, at scale 1.</summary>
    public const float PlaneSize = 10f;

    /// <summary>The marker copied for each waypoint; it carries a <see cref="WPoint"/>.</summary>
    public SceneObject? waypointTemplate;
    [NonSerialized] public List<WPoint> waypoints = new();
    [NonSerialized] public Transform? firstFieldPoint;
    /// <summary>Counts the markers made in this scene; names them, never reset.</summary>
    public int incrementer;
    [NonSerialized] public Transform? meshTransform;
    [NonSerialized] public Transform? WaypointParent;
    /// <summary>The vehicle's position projected onto the field's four edges.</summary>
    [NonSerialized] public Vector3[] _intercepts = new Vector3[4];
    /// <summary>The field's four corners: (min x, min z), (max x, min z), (max x, max z), (min x, max z).</summary>
    [NonSerialized] public Vector3[] _meshBoundary = new Vector3[4];
    public int waypointgap;

    /// <summary>The edge the last generation started from (0: min x, 1: min z, 2: max x, 3: max z).</summary>
    [NonSerialized] public int facingEdge;

    /// <summary>A marker template: an empty object with a <see cref="WPoint"/>.</summary>
    public static SceneObject MarkerTemplate()
    {
        var marker = SceneObject.Template("Waypoint");
        marker.AddComponent<WPoint>();
        return marker;
    }

    /// <summary>
    /// Lays a run over <paramref name="field"/> for <paramref name="vehicle"/> with rows <paramref name="gap"/>
    /// metres apart and returns the markers in driving order, under a new parent named after the vehicle.
    /// The caller owns them and removes the run by destroying their parent.
    /// </summary>
    public Transform[] GenerateWaypoints(int gap, Transform field, Transform vehicle)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(vehicle);
        WaypointParent = new SceneObject(vehicle.SceneObject.Name + "Waypoints").Transform;
        waypointgap = gap;
        meshTransform = field;
        firstFieldPoint = vehicle;
        Generate();
        var nodes = new Transform[waypoints.Count];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = waypoints[i].Transform;
        return nodes;
    }

    /// <summary>Finds the facing edge and the longer part of it, and lays the run from there.</summary>
    public void Generate()
    {
        waypoints = new List<WPoint>();
        var vehicle = firstFieldPoint!;
        var q = vehicle.Position;
        _meshBoundary = MeshBoundary(meshTransform!);
        _intercepts = Intercepts(_meshBoundary, q);

        int v = FacingEdge(_intercepts, q, vehicle.Forward);
        facingEdge = v;
        var b = _meshBoundary;
        var iv = _intercepts[v];
        var start = b[(v + 3) % 4];
        float dNext = MathF.Round(Vector3.Distance(iv, b[v]), MidpointRounding.ToEven);
        float dPrev = MathF.Round(Vector3.Distance(iv, start), MidpointRounding.ToEven);
        float height = MathF.Round(Vector3.Distance(b[(v + 1) % 4], b[v]), MidpointRounding.ToEven);

        float width = dNext > dPrev ? dNext : dPrev;
        var corner = dNext > dPrev ? b[v] : start;
        int sign = corner.X < iv.X || (corner.X == iv.X && corner.Z < iv.Z) ? -1 : 1;
        CreateWaypoints(width, height, sign * waypointgap, vehicle, iv);
    }

    /// <summary>
    /// The edge whose projected point lies closest to straight ahead, read in the ground plane. A vehicle
    /// just outside the field, facing it, has the near edge and the far one both straight ahead: it faces
    /// the far one, across the field, so of edges within <see cref="FacingTieDegrees"/> of each other the
    /// farther wins; the lower index when they are as far too.
    /// </summary>
    public static int FacingEdge(Vector3[] intercepts, Vector3 position, Vector3 forward)
    {
        ArgumentNullException.ThrowIfNull(intercepts);
        int best = 0;
        float bestAngle = float.MaxValue, bestDistance = 0f;
        var heading = Flat(forward);
        for (int k = 0; k < 4; k++)
        {
            // Read in 3-D, the body's pitch and its height over the field decided between a near edge and
            // the far one by hundredths of a degree: a nose dipping under the brake picked the near one.
            var to = Flat(intercepts[k] - position);
            float angle = Angle(to, heading);
            float distance = to.Length();
            bool tie = MathF.Abs(angle - bestAngle) <= FacingTieDegrees;
            if (tie ? distance > bestDistance : angle < bestAngle)
            {
                bestAngle = tie ? MathF.Min(angle, bestAngle) : angle;
                bestDistance = distance;
                best = k;
            }
        }
        return best;
    }

    /// <summary>Edges whose bearings differ by no more than this (degrees) count as equally straight ahead.</summary>
    public const float FacingTieDegrees = 1f;

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Unsigned angle in degrees between two vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        double denominator = Math.Sqrt((double)a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15) return 0f;
        double cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1.0, 1.0);
        return (float)(Math.Acos(cos) * 180.0 / Math.PI);
    }

    /// <summary>The field's corners at the field node's height, its rotation ignored.</summary>
    public static Vector3[] MeshBoundary(Transform field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var p = field.Position;
        var s = field.LossyScale;
        Vector3 centre = p, half = new(PlaneSize / 2 * s.X, 0f, PlaneSize / 2 * s.Z);
        var box = field.SceneObject.GetComponent<BoxCollider>();
        if (box != null)
        {
            centre = new Vector3(p.X + box.Center.X * s.X, p.Y, p.Z + box.Center.Z * s.Z);
            half = new Vector3(MathF.Abs(box.Size.X * s.X) / 2, 0f, MathF.Abs(box.Size.Z * s.Z) / 2);
        }
        half = new Vector3(MathF.Abs(half.X), 0f, MathF.Abs(half.Z));
        return new[]
        {
            new Vector3(centre.X - half.X, p.Y, centre.Z - half.Z),
            new Vector3(centre.X + half.X, p.Y, centre.Z - half.Z),
            new Vector3(centre.X + half.X, p.Y, centre.Z + half.Z),
            new Vector3(centre.X - half.X, p.Y, centre.Z + half.Z),
        };
    }

    /// <summary>Point <paramref name="q"/> projected onto each edge; index k lies on the edge from corner k−1 to corner k.</summary>
    public static Vector3[] Intercepts(Vector3[] b, Vector3 q) => new[]
    {
        new Vector3(b[0].X, b[0].Y, q.Z),
        new Vector3(q.X, b[1].Y, b[1].Z),
        new Vector3(b[2].X, b[2].Y, q.Z),
        new Vector3(q.X, b[3].Y, b[3].Z),
    };

    /// <summary>
    /// The run itself: the vehicle's own position, the facing-edge point, then per row a shift of
    /// <paramref name="gap"/> along the edge and a crossing of <paramref name="height"/> over the field.
    /// </summary>
    public void CreateWaypoints(float width, float height, int gap, Transform start, Vector3 firstPoint)
    {
        AddToList(start.Position);
        var at = AddToList(firstPoint).Position;
        int rows = gap == 0 ? 0 : (int)(width / Math.Abs(gap));
        // The crossings head into the field, whichever side of the edge the vehicle stands on.
        var centre = (_meshBoundary[0] + _meshBoundary[2]) / 2;
        bool edgeAlongZ = facingEdge % 2 == 0;
        float a = edgeAlongZ ? (centre.X > firstPoint.X ? 1f : -1f) : (centre.Z > firstPoint.Z ? 1f : -1f);
        for (int i = 0; i < rows; i++)
        {
            at += edgeAlongZ ? new Vector3(0f, 0f, gap) : new Vector3(gap, 0f, 0f);
            AddToList(at);
            at += edgeAlongZ ? new Vector3(a * height, 0f, 0f) : new Vector3(0f, 0f, a * height);
            AddToList(at);
            a = -a;
        }
    }

    /// <summary>Copies the marker template at <paramref name="position"/> under the run's parent and lists it.</summary>
    public Transform AddToList(Vector3 position)
    {
        incrementer++;
        var template = waypointTemplate != null ? waypointTemplate! : (waypointTemplate = MarkerTemplate());
        var copy = EngineObject.Instantiate(template, position, Quaternion.Identity, WaypointParent);
        copy.Name = copy.Name + incrementer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var point = copy.GetComponent<WPoint>();
        if (point == null) point = copy.AddComponent<WPoint>();
        waypoints.Add(point);
        return copy.Transform;
    }
}
