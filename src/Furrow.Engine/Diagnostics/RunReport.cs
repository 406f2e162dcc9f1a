using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Furrow.Engine;

/// <summary>The player's vehicle as the run report shows it.</summary>
public sealed class RunReportPlayer
{
    public string Name { get; set; } = "";
    public float[] Position { get; set; } = new float[3];
    public float[] Euler { get; set; } = new float[3];
    public float Speed { get; set; }
}

/// <summary>A machine towed or mounted on a vehicle, as the run report shows it.</summary>
public sealed class RunReportTowed
{
    public string Name { get; set; } = "";
    /// <summary>The vehicle it hangs on.</summary>
    public string Vehicle { get; set; } = "";
    public float[] Position { get; set; } = new float[3];
    public float[] Euler { get; set; } = new float[3];
    /// <summary>Degrees the machine's heading is turned from its vehicle's, -180..180, positive to the right.</summary>
    public float HitchAngle { get; set; }
}

/// <summary>One field of the level as the run report shows it.</summary>
public sealed class RunReportField
{
    public string Name { get; set; } = "";
    public int Tiles { get; set; }
    /// <summary>Tiles at each stage ("ploughed", "seeded", ...), in a fixed order.</summary>
    public Dictionary<string, int> Stages { get; set; } = new();
}

/// <summary>A harvester as the run report shows it: cutting, its grain tank and the auto-drive offer.</summary>
public sealed class RunReportHarvester
{
    public string Vehicle { get; set; } = "";
    public bool Cutting { get; set; }
    public float Amount { get; set; }
    public float Capacity { get; set; }
    /// <summary>The harvester counts its tank as full.</summary>
    public bool Full { get; set; }
    /// <summary>Driving into a ripe field has offered the auto-drive hook.</summary>
    public bool AutoDriveOffered { get; set; }
    /// <summary>The auto-drive is driving the harvester.</summary>
    public bool AutoDriving { get; set; }
}

/// <summary>
/// The record a scripted or bounded run writes at exit (<c>--report FILE</c>). The host fills the
/// clock fields and the errors; game code fills the rest by implementing <see cref="IRunReportSource"/>
/// on a live component or by registering a contributor. New fields are added here, as properties, in
/// the order they should appear.
/// </summary>
public sealed class RunReport
{
    public string Scene { get; set; } = "";
    public int? Level { get; set; }
    public long Frames { get; set; }
    public double GameTime { get; set; }
    public double RealTime { get; set; }
    public float TimeScale { get; set; }
    /// <summary>"playing", "complete" or "failed".</summary>
    public string Outcome { get; set; } = "playing";
    public int? Step { get; set; }
    public int? Cash { get; set; }
    public RunReportPlayer? Player { get; set; }
    public List<string> Panels { get; set; } = new();
    /// <summary>The level's fields: name, tiles and how many tiles are at each stage.</summary>
    public List<RunReportField> Fields { get; set; } = new();
    /// <summary>Names of the machines hitched to the player's vehicle.</summary>
    public List<string> Hitched { get; set; } = new();
    /// <summary>Every machine hitched to a vehicle now: where it is and how far it is folded against its vehicle.</summary>
    public List<RunReportTowed> Towed { get; set; } = new();
    /// <summary>Load pieces lost from the level's trailers.</summary>
    public int? LostPieces { get; set; }
    /// <summary>Seconds left on the level timer; null before it starts.</summary>
    public float? Remaining { get; set; }
    /// <summary>The harvesters in play.</summary>
    public List<RunReportHarvester> Harvesters { get; set; } = new();
    public List<string> Errors { get; set; } = new();

    static readonly List<Action<RunReport>> contributors = new();

    /// <summary>Adds a filler that runs for every report after the live <see cref="IRunReportSource"/> components.</summary>
    public static void AddContributor(Action<RunReport> fill)
    {
        lock (contributors) if (!contributors.Contains(fill)) contributors.Add(fill);
    }

    public static void RemoveContributor(Action<RunReport> fill)
    {
        lock (contributors) contributors.Remove(fill);
    }

    /// <summary>A report of <paramref name="host"/> as it is now, with <paramref name="errors"/> collected during the run.</summary>
    public static RunReport Capture(EngineHost host, IEnumerable<string> errors)
    {
        var r = new RunReport
        {
            Scene = host.Scenes.ActiveSceneName,
            Frames = host.FrameCount,
            GameTime = Math.Round(host.GameTime, 4),
            RealTime = Math.Round(host.RealTime, 4),
            TimeScale = host.TimeScale,
        };
        if (host.Prefs.HasKey("CurrentLevel")) r.Level = host.Prefs.GetInt("CurrentLevel");
        r.Errors.AddRange(errors);
        foreach (var o in host.World.AllObjects().ToArray())
            foreach (var c in o.Components)
                if (c is IRunReportSource source && c is Behaviour { IsActiveAndEnabled: true } or not Behaviour)
                {
                    try { source.FillRunReport(r); }
                    catch (Exception e) { r.Errors.Add($"{c} report: {e.Message}"); }
                }
        Action<RunReport>[] fills;
        lock (contributors) fills = contributors.ToArray();
        foreach (var fill in fills)
        {
            try { fill(r); }
            catch (Exception e) { r.Errors.Add($"report contributor: {e.Message}"); }
        }
        return r;
    }

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string ToJson() => JsonSerializer.Serialize(this, options);

    public static RunReport FromJson(string json) => JsonSerializer.Deserialize<RunReport>(json, options) ?? throw new JsonException("The report is empty.");
}

/// <summary>A component that adds what it knows (outcome, step, cash, player, panels) to the run report.</summary>
public interface IRunReportSource
{
    void FillRunReport(RunReport report);
}
