using System.Numerics;
using Furrow.Game.Flow;

namespace Furrow.Game.Content;

/// <summary>
/// Where things are on the farm. The yard with the start points sits south of the origin; the main
/// road runs north along X = 0 past the field, which lies east of it. Every vehicle faces north (+Z)
/// at its start, with straight road ahead.
/// </summary>
public static class FarmLayout
{
    public const float GroundSize = 400f;

    /// <summary>The hedge round the edge of the ground: its height and thickness (its outer face is the ground's edge).</summary>
    public const float HedgeHeight = 2.5f;
    public const float HedgeThickness = 1.5f;

    /// <summary>
    /// The first field, the largest of the farm: a square east of the road (centre and side length),
    /// its west edge at the end of the field lane, its north edge short of the far finish point.
    /// </summary>
    public static readonly Vector3 FieldCenter = new(52f, 0f, 33f);
    public const float FieldSize = 64f;
    /// <summary>Tiles along each side of the first field: 32 × 32 tiles of 2 m, 1,024 in all.</summary>
    public const int FieldTilesPerSide = 32;

    public const float RoadWidth = 7f;
    public static readonly Vector3 MainRoadCenter = new(0f, 0f, 20f);
    public const float MainRoadLength = 240f;
    /// <summary>The lane from the main road to the field gate.</summary>
    public static readonly Vector3 FieldLaneCenter = new(10f, 0f, 40f);
    public const float FieldLaneLength = 20f;

    public static readonly Vector3 YardCenter = new(0f, 0f, -45f);
    public static readonly Vector3 YardSize = new(46f, 0f, 30f);

    /// <summary>Height above the ground at which a vehicle is put down (it settles on its wheels).</summary>
    public const float SpawnHeight = 0.05f;

    /// <summary>The position and heading (degrees about Y) of every named pose of the farm.</summary>
    public static IReadOnlyList<(string Name, Vector3 Position, float Heading)> Poses { get; } = BuildPoses();

    static (string, Vector3, float)[] BuildPoses()
    {
        var list = new List<(string, Vector3, float)>();
        float y = SpawnHeight;
        // Start points in the yard, side by side, facing the road north.
        Vector3[] starts = { new(0f, y, -50f), new(-6f, y, -50f), new(6f, y, -50f), new(0f, y, -58f) };
        for (int i = 0; i < FarmPoses.StartPointCount; i++)
            list.Add((FarmPoses.StartPoint(i + 1), starts[i], 0f));
        // Implements wait at the west and east edges of the yard, clear of the lanes north.
        for (int i = 0; i < FarmPoses.ImplementPointCount; i++)
        {
            float x = i < 3 ? -22f + 5f * i : 12f + 5f * (i - 3);
            list.Add((FarmPoses.ImplementPoint(i + 1), new Vector3(x, y, -36f), 0f));
        }
        // Finish points: the field gate, the far end of the field, the yard, the road north.
        list.Add((FarmPoses.FinishPoint(1), new Vector3(20f, y, 40f), 90f));
        list.Add((FarmPoses.FinishPoint(2), new Vector3(45f, y, 70f), 270f));
        list.Add((FarmPoses.FinishPoint(3), new Vector3(-12f, y, -45f), 0f));
        list.Add((FarmPoses.FinishPoint(4), new Vector3(0f, y, 110f), 0f));
        // Where the player is put after a hitch: in the yard lane, facing north.
        for (int i = 0; i < FarmPoses.AfterHitchPointCount; i++)
            list.Add((FarmPoses.AfterHitchPoint(i + 1), new Vector3(-9f + 6f * i, y, -28f), 0f));
        // Waypoints up the road and round the field.
        Vector3[] waypoints =
        {
            new(0f, 0f, -25f), new(0f, 0f, 10f), new(0f, 0f, 40f), new(12f, 0f, 40f),
            new(22f, 0f, 40f), new(45f, 0f, 68f), new(0f, 0f, 80f), new(0f, 0f, 110f),
        };
        for (int i = 0; i < FarmPoses.WaypointCount; i++)
            list.Add((FarmPoses.Waypoint(i + 1), waypoints[i], 0f));
        return list.ToArray();
    }
}
