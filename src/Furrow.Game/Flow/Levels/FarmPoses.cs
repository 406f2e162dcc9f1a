namespace Furrow.Game.Flow;

/// <summary>
/// The named nodes the farm ("Gameplay") scene must contain; level files place vehicles, markers and
/// guidance waypoints at them by name. The scene builder creates every one of these, and a level file
/// naming anything else fails to load.
/// </summary>
public static class FarmPoses
{
    public const int StartPointCount = 4;
    public const int ImplementPointCount = 6;
    public const int FinishPointCount = 4;
    public const int AfterHitchPointCount = 4;
    public const int WaypointCount = 8;

    /// <summary>Where the player's vehicle starts: "StartPoint1".."StartPoint4".</summary>
    public static string StartPoint(int n) => Numbered("StartPoint", n, StartPointCount);

    /// <summary>Where a step's implement or trailer waits to be hitched: "ImplementPoint1"..</summary>
    public static string ImplementPoint(int n) => Numbered("ImplementPoint", n, ImplementPointCount);

    /// <summary>Finish-point markers (drop stations, field gates): "FinishPoint1"..</summary>
    public static string FinishPoint(int n) => Numbered("FinishPoint", n, FinishPointCount);

    /// <summary>Where the player's vehicle is moved after a hitch: "AfterHitchPoint1"..</summary>
    public static string AfterHitchPoint(int n) => Numbered("AfterHitchPoint", n, AfterHitchPointCount);

    /// <summary>Guidance waypoints shown by the arrow and the minimap: "Waypoint1"..</summary>
    public static string Waypoint(int n) => Numbered("Waypoint", n, WaypointCount);

    /// <summary>Every pose name, in a stable order.</summary>
    public static IReadOnlyList<string> All { get; } = Build();

    static readonly HashSet<string> known = new(All, StringComparer.Ordinal);

    public static bool IsKnown(string name) => known.Contains(name);

    /// <summary>The pose names the running scene lacks (active nodes are looked up by name); empty when it has them all.</summary>
    public static IReadOnlyList<string> MissingFromScene()
        => All.Where(name => Furrow.Engine.SceneObject.Find(name) == null).ToArray();

    static string Numbered(string prefix, int n, int count)
    {
        if (n < 1 || n > count) throw new ArgumentOutOfRangeException(nameof(n), $"{prefix} runs from 1 to {count}.");
        return prefix + n;
    }

    static string[] Build()
    {
        var list = new List<string>();
        for (int i = 1; i <= StartPointCount; i++) list.Add("StartPoint" + i);
        for (int i = 1; i <= ImplementPointCount; i++) list.Add("ImplementPoint" + i);
        for (int i = 1; i <= FinishPointCount; i++) list.Add("FinishPoint" + i);
        for (int i = 1; i <= AfterHitchPointCount; i++) list.Add("AfterHitchPoint" + i);
        for (int i = 1; i <= WaypointCount; i++) list.Add("Waypoint" + i);
        return list.ToArray();
    }
}
