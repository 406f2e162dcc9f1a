/*
 * Turns the JSON text of a level into a LevelProperty, or throws a LevelDataException at the first
 * fault met. Parse opens the document and hands its root to a Reader, which holds just the file
 * name for its errors, then compares the result with the level's preset when a level number is
 * given. Inside the Reader, an object first passes through Object, which refuses unknown and
 * repeated names, and typed readers then fetch its fields through Required. A path built with Join
 * is passed down the calls so that an error can name the exact spot. Checks across steps run after
 * the fields are read, because they rely on indices in range and a step list that is not empty.
 */
using System.Numerics;
using System.Text.Json;

namespace Furrow.Game.Flow;

/// <summary>
/// Reads one level file into a <see cref="LevelProperty"/>, checking every field by hand so that an
/// error names the file and the exact field: a missing or unknown field, a wrong type, an index out
/// of range, a pose name the farm scene does not have.
/// </summary>
public static class LevelReader
{
    // The field names are the level files' own and keep their spellings; three map to plainer code
    // names: "startPostion" -> startPosition, "LevelDiscription" -> LevelDescription,
    // "EnvirementName" -> Environment.
    static readonly string[] levelFields =
        { "levelTime", "startPostion", "CheckPoints", "LevelDiscription", "Player", "CountRequire", "level_waypoints", "current_waypoint", "EnvirementName" };

    /// <summary>
    /// Object refuses a name that is not listed here, so a new step field has to be added to this
    /// array as well as read in Steps. Being listed does not make a field required: Field and Grain
    /// may be left out.
    /// </summary>
    static readonly string[] stepFields =
        { "Point", "isfinishPointActive", "isPick", "is_drop", "VehicleID", "Post_Player_pos", "Field", "Grain" };

    /// <summary>The longest a level may last, in seconds (an hour).</summary>
    public const int MaxLevelTime = 3600;

    /// <summary>The most load pieces a level may allow to be dropped.</summary>
    public const int MaxCountRequire = 1000;

    /// <summary>
    /// Comments in a level file are skipped, while a comma after the last item is a syntax error.
    /// </summary>
    static readonly JsonDocumentOptions documentOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Parses and checks <paramref name="json"/>; <paramref name="file"/> names it in errors. <paramref name="levelNumber"/> (1..20) enables the preset checks.</summary>
    public static LevelProperty Parse(string file, string json, int levelNumber = 0)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, documentOptions);
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from 0, so 1 is added to match what an editor
            // shows.
            throw new LevelDataException(file, "(file)", $"is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
        }
        // The document can be disposed before the level is used: texts are copied out as strings
        // and numbers as values, so the level keeps no JsonElement.
        using (doc)
        {
            var r = new Reader(file);
            var level = r.Level(doc.RootElement);
            // Level number 0, the default, means the text belongs to no particular level, and then
            // only the general checks apply.
            if (levelNumber > 0) CheckPreset(r, level, levelNumber);
            return level;
        }
    }

    /// <summary>
    /// Compares a level that has already passed the general checks with what its preset prepares at
    /// start. A level number above the preset table makes LevelPresets.For throw
    /// ArgumentOutOfRangeException, not a LevelDataException.
    /// </summary>
    static void CheckPreset(Reader r, LevelProperty level, int levelNumber)
    {
        var preset = LevelPresets.For(levelNumber);
        if (preset.IsLoad)
        {
            // Steps refuses an empty array and Int keeps VehicleID inside the template list, so
            // both lookups here are in range. A first step that spawns nothing has VehicleID 0,
            // which is the tractor's entry, and so fails the kind test too.
            int id = level.CheckPoints[0].VehicleID;
            if (FarmVehicles.All[id].Kind != VehicleKind.TippingTrailer)
                throw r.Fail("CheckPoints[0].VehicleID", $"level {levelNumber} fills a tipping trailer at start, so its first step must spawn one (index {FarmVehicles.TippingTrailer}), not {FarmVehicles.All[id].Name} ({id})");
        }
        // A harvester put out by a step at any position is enough here; CheckGrainChain is the
        // stricter one about order.
        if (preset.Kind == LevelPresetKind.FullyGrownField && level.Player != FarmVehicles.Harvester
            && !level.CheckPoints.Any(s => s.VehicleID == FarmVehicles.Harvester))
            throw r.Fail("Player", $"level {levelNumber} starts with a grown field, so the player drives the harvester (index {FarmVehicles.Harvester}) or a step puts one out");

    }

    sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
        /// compiler knows the path ends there, even inside a switch expression.
        /// </summary>
        public LevelDataException Fail(string field, string problem) => new(file, field, problem);

        public LevelProperty Level(JsonElement root)
        {
            // "(root)" is used just to name the top object when it has the wrong type; Object
            // drops it from field paths, giving "Player" and not "(root).Player".
            Object(root, "(root)", levelFields);
            var level = new LevelProperty
            {
                levelTime = Int(root, "", "levelTime", 1, MaxLevelTime),
                startPosition = Pose(Required(root, "", "startPostion"), "startPostion"),
                CheckPoints = Steps(Required(root, "", "CheckPoints"), "CheckPoints"),
                LevelDescription = Text(root, "", "LevelDiscription"),
                Player = Int(root, "", "Player", 0, FarmVehicles.Count - 1, " (vehicle indices)"),
                CountRequire = Int(root, "", "CountRequire", 0, MaxCountRequire),
                level_waypoints = Waypoints(Required(root, "", "level_waypoints"), "level_waypoints"),
            };
            // Int has already limited Player to the template list, so it can be used as an index;
            // what remains is to refuse implements and trailers.
            if (!FarmVehicles.All[level.Player].IsDrivable)
                throw Fail("Player", $"{FarmVehicles.All[level.Player].Name} ({level.Player}) cannot be driven");
            // Read after the initializer because its upper limit comes from the waypoint list:
            // three waypoints allow 0 to 2. Waypoints refuses an empty list, so the range holds at
            // least 0.
            level.current_waypoint = Int(root, "", "current_waypoint", 0, level.level_waypoints.Count - 1, " (past the last waypoint)");
            level.Environment = Theme(root, "", "EnvirementName");
            CheckGrainChain(level);
            return level;
        }

        CheckPoint[] Steps(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array) throw WrongType(path, "an array of steps", e);
            int n = e.GetArrayLength();
            if (n == 0) throw Fail(path, "a level needs at least one step");
            var steps = new CheckPoint[n];
            int i = 0;
            foreach (var s in e.EnumerateArray())
            {
                // Gives errors the step's position counted from 0, so a bad vehicle in the second
                // step is reported as "CheckPoints[1].VehicleID".
                string p = $"{path}[{i}]";
                Object(s, p, stepFields);
                var step = new CheckPoint
                {
                    Point = Pose(Required(s, p, "Point"), p + ".Point"),
                    isfinishPointActive = Bool(s, p, "isfinishPointActive"),
                    isPick = Bool(s, p, "isPick"),
                    is_drop = Bool(s, p, "is_drop"),
                    VehicleID = Int(s, p, "VehicleID", 0, FarmVehicles.Count - 1, " (vehicle indices, 0 for none)"),
                };
                // This field must be present even when the vehicle is not moved; null is then
                // written out.
                var post = Required(s, p, "Post_Player_pos");
                step.Post_Player_pos = post.ValueKind == JsonValueKind.Null ? null : Pose(post, p + ".Post_Player_pos");
                // Grain has to be set before Field is read, since IsFieldWork looks at it.
                // Otherwise a "Sell" step without a marker would count as field work and be told
                // to name a field. The step is passed by value with its flags already filled in.
                step.Grain = StepGrain(s, p, step);
                // A "TankFull" step is not field work by IsFieldWork, yet it harvests a field, so
                // it has to name one as well.
                step.Field = StepField(s, p, step.IsFieldWork || step.Grain == GrainStep.TankFull);
                steps[i++] = step;
            }
            return steps;
        }

        /// <summary>
        /// The order must follow the GrainStep members after None, because StepGrain turns a
        /// position into the enum value.
        /// </summary>
        static readonly string[] grainNames = { "TankFull", "Unload", "Hopper", "Sell" };

        /// <summary>A grain-chain step: one of <see cref="grainNames"/>, on a step that neither hitches nor drops; the tank and the unloading show no marker.</summary>
        GrainStep StepGrain(JsonElement s, string path, CheckPoint step)
        {
            string field = Join(path, "Grain");
            // Leaving the field out and giving null both mean an ordinary step.
            if (!s.TryGetProperty("Grain", out var v) || v.ValueKind == JsonValueKind.Null) return GrainStep.None;
            if (v.ValueKind != JsonValueKind.String) throw WrongType(field, "a grain step name", v);
            int at = Array.IndexOf(grainNames, v.GetString());
            if (at < 0) throw Fail(field, $"unknown grain step '{Shorten(v.GetString()!)}'; expected one of {string.Join(", ", grainNames)}");
            // Skips None at value 0: "Hopper" is at position 2 and becomes 3, GrainStep.Hopper.
            var grain = (GrainStep)(at + 1);
            if (step.isPick || step.is_drop) throw Fail(field, "a grain step neither hitches nor drops (isPick and is_drop false)");
            // "is ... or ..." is a single pattern, so the marker flag applies to both names.
            // "Hopper" and "Sell" pass with or without a marker.
            if (step.isfinishPointActive && grain is GrainStep.TankFull or GrainStep.Unload)
                throw Fail(field, $"'{grainNames[at]}' has no marker to reach (isfinishPointActive false)");
            return grain;
        }

        /// <summary>The chain's steps need their machines: a combine for the tank, a grain trolley for the unloading.</summary>
        void CheckGrainChain(LevelProperty level)
        {
            // Both flags stay set once a machine has appeared, so the loop checks order as well as
            // presence. A grain trolley in step 0 serves an "Unload" in step 1, but the reverse
            // order fails at CheckPoints[0].
            bool combine = level.Player == FarmVehicles.Harvester, trolley = false;
            var steps = level.CheckPoints;
            for (int i = 0; i < steps.Length; i++)
            {
                // The step's own vehicle is counted before its grain goal is tested, so one step
                // may both put out the machine and need it.
                if (steps[i].VehicleID == FarmVehicles.Harvester) combine = true;
                if (steps[i].VehicleID == FarmVehicles.GrainTrolley) trolley = true;
                if (steps[i].Grain == GrainStep.TankFull && !combine)
                    throw Fail($"CheckPoints[{i}].Grain", $"'TankFull' needs a harvester: the player's vehicle or one put out by this or an earlier step (index {FarmVehicles.Harvester})");
                if (steps[i].Grain == GrainStep.Unload && !trolley)
                    throw Fail($"CheckPoints[{i}].Grain", $"'Unload' needs a grain trolley put out by this or an earlier step (VehicleID {FarmVehicles.GrainTrolley})");
            }
        }

        /// <summary>A field-work step names the farm field it is done on; other steps name none.</summary>
        string? StepField(JsonElement s, string path, bool fieldWork)
        {
            string field = Join(path, "Field");
            // A null counts as not given, so it is accepted on other steps and reported as missing
            // on a step that needs a field.
            bool given = s.TryGetProperty("Field", out var v) && v.ValueKind != JsonValueKind.Null;
            if (!fieldWork)
            {
                if (given) throw Fail(field, "only a field-work step (no marker, no hitch, no drop) names a field; give null or leave it out");
                return null;
            }
            if (!given) throw Fail(field, $"missing: a field-work step names its field ({string.Join(", ", FarmFields.Names)})");
            if (v.ValueKind != JsonValueKind.String) throw WrongType(field, "a field name", v);
            string name = v.GetString()!;
            // The comparison is exact, case included: "field1" is refused.
            if (Array.IndexOf(FarmFields.Names, name) < 0)
                throw Fail(field, $"'{name}' is not a field of the farm ({string.Join(", ", FarmFields.Names)})");
            return name;
        }

        List<string> Waypoints(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Array) throw WrongType(path, "an array of waypoint names", e);
            var list = new List<string>();
            int i = 0;
            foreach (var w in e.EnumerateArray())
            {
                // The index goes up as the path is built, so the first entry is reported as
                // "level_waypoints[0]".
                string p = $"{path}[{i++}]";
                if (w.ValueKind != JsonValueKind.String) throw WrongType(p, "a waypoint name", w);
                list.Add(KnownPose(w.GetString()!, p));
            }
            if (list.Count == 0) throw Fail(path, "a level needs at least one waypoint");
            return list;
        }

        /// <summary>
        /// Reads either form of a place. A name is checked against the known poses, while explicit
        /// coordinates only have to be finite numbers.
        /// </summary>
        LevelPose Pose(JsonElement e, string path)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    return LevelPose.Named(KnownPose(e.GetString()!, path));
                case JsonValueKind.Object:
                    Object(e, path, "position", "rotation");
                    return LevelPose.At(Vector(Required(e, path, "position"), path + ".position"), Vector(Required(e, path, "rotation"), path + ".rotation"));
                default:
                    throw WrongType(path, "a pose name or an object with position and rotation", e);
            }
        }

        /// <summary>
        /// Checks the fixed name list and not the running scene, so a file can be read with no
        /// scene loaded. The name is returned so the call can stand inside an expression.
        /// </summary>
        string KnownPose(string name, string path)
        {
            if (!FarmPoses.IsKnown(name)) throw Fail(path, $"unknown pose '{name}'; the farm scene has {string.Join(", ", FarmPoses.All)}");
            return name;
        }

        Vector3 Vector(JsonElement e, string path)
        {
            // Object would refuse a non-object as well; testing here first lets the message
            // mention x, y and z.
            if (e.ValueKind != JsonValueKind.Object) throw WrongType(path, "an object with x, y and z", e);
            Object(e, path, "x", "y", "z");
            return new Vector3(Number(e, path, "x"), Number(e, path, "y"), Number(e, path, "z"));
        }

        /// <summary>
        /// Checks the names present, not the ones absent; a missing field comes to light when
        /// Required asks for it. Call this before Required, because TryGetProperty throws
        /// InvalidOperationException on an element that is not an object.
        /// </summary>
        void Object(JsonElement e, string path, params string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) throw WrongType(path, "an object", e);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var m in e.EnumerateObject())
            {
                string field = Join(path == "(root)" ? "" : path, m.Name);
                if (Array.IndexOf(allowed, m.Name) < 0)
                    throw Fail(field, $"unknown field; expected one of {string.Join(", ", allowed)}");
                // The JSON reader would quietly keep the last of two; a field given twice is a mistake.
                if (!seen.Add(m.Name)) throw Fail(field, "given twice; each field may appear once");
            }
        }

        JsonElement Required(JsonElement obj, string path, string name)
        {
            if (!obj.TryGetProperty(name, out var v)) throw Fail(Join(path, name), "missing");
            return v;
        }

        int Int(JsonElement obj, string path, string name, int min, int max, string what = "")
        {
            var v = Required(obj, path, name);
            string p = Join(path, name);
            if (v.ValueKind != JsonValueKind.Number) throw WrongType(p, "a whole number", v);
            // 1e12 and 4294967297 are whole numbers, just too large: say so rather than "not a whole number".
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d) || d != Math.Floor(d)) throw WrongType(p, "a whole number", v);
            // The range is tested on the double, before the cast, so a number too large for an int
            // is reported and never wraps. Whole values written as 3.0 or 3e0 are accepted as 3.
            if (d < min || d > max) throw Fail(p, $"{v.GetRawText()} is out of range {min}..{max}{what}");
            return (int)d;
        }

        float Number(JsonElement obj, string path, string name)
        {
            var v = Required(obj, path, name);
            string p = Join(path, name);
            // The finite test catches a number beyond a float's range, such as 1e39, which can be
            // read as infinity.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) throw WrongType(p, "a finite number", v);
            return f;
        }

        bool Bool(JsonElement obj, string path, string name)
        {
            var v = Required(obj, path, name);
            // Only the JSON literals count; the text "true" and the number 1 are refused.
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw WrongType(Join(path, name), "true or false", v),
            };
        }

        AI.EnvironmentName Theme(JsonElement obj, string path, string name)
        {
            var v = Required(obj, path, name);
            string p = Join(path, name);
            if (v.ValueKind != JsonValueKind.String) throw WrongType(p, "\"Snow\" or \"Forest\"", v);
            // Names match by exact case, so "snow" ends in the last arm and is quoted in the
            // error.
            return v.GetString() switch
            {
                "Snow" => AI.EnvironmentName.Snow,
                "Forest" => AI.EnvironmentName.Forest,
                var other => throw Fail(p, $"unknown look '{Shorten(other!)}'; expected \"Snow\" or \"Forest\""),
            };
        }

        string Text(JsonElement obj, string path, string name)
        {
            var v = Required(obj, path, name);
            string p = Join(path, name);
            if (v.ValueKind != JsonValueKind.String) throw WrongType(p, "a text", v);
            var s = v.GetString()!;
            if (string.IsNullOrWhiteSpace(s)) throw Fail(p, "must not be empty");
            return s;
        }

        /// <summary>
        /// Words the type errors alike, putting what was expected beside what the file holds.
        /// </summary>
        LevelDataException WrongType(string path, string expected, JsonElement found)
            => Fail(path, $"must be {expected}, found {Describe(found)}");

        /// <summary>
        /// Numbers are shown as written in the file, so the author can search for them; long texts
        /// are cut by Shorten.
        /// </summary>
        static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => e.ValueKind.ToString(),
        };

        /// <summary>
        /// Keeps a long value from swamping the message: 40 characters pass unchanged, and a longer
        /// text shows its first 40 and an ellipsis.
        /// </summary>
        static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

        /// <summary>
        /// An empty path stands for the top level, so "Player" gets no leading dot, while
        /// "CheckPoints[1]" and "VehicleID" give "CheckPoints[1].VehicleID".
        /// </summary>
        static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
    }
}
