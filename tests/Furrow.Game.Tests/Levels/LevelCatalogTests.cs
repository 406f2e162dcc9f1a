/*
 * Checks the level files and the reader that turns their JSON into levels. One group loads the
 * embedded levels through LevelCatalog and checks that the vehicles, poses and waypoints they
 * refer to exist. The other feeds LevelReader texts built from two valid samples, Good and Chain,
 * with one thing changed at a time, and expects a LevelDataException naming the file, the path of
 * the field and the problem. Locate finds the spot to change, so the paths in the test data use
 * the same form as those in the errors.
 */
using System.Text.Json.Nodes;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Levels;

public class LevelCatalogTests
{
    [Fact]
    public void Every_embedded_level_loads_and_refers_to_vehicles_and_poses_that_exist()
    {
        var levels = LevelCatalog.LoadAll();
        Assert.Equal(20, levels.Length);
        // Levels are numbered from 1 but stored from 0, and the preset is looked up by number.
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            int number = i + 1;
            Assert.True(FarmVehicles.All[level.Player].IsDrivable, $"level {number}");
            Assert.True(level.levelTime > 0);
            Assert.NotEmpty(level.CheckPoints);
            Assert.All(level.CheckPoints, s =>
            {
                Assert.True(FarmVehicles.IsIndex(s.VehicleID));
                // A point is either an explicit pose or the name of a known one, so Node is only
                // looked at when Explicit is null.
                Assert.True(s.Point.Explicit is not null || FarmPoses.IsKnown(s.Point.Node!));
            });
            // The value is an index into the waypoints: with two of them 0 and 1 are allowed, and
            // with an empty list nothing would pass.
            Assert.InRange(level.current_waypoint, 0, level.level_waypoints.Count - 1);
            var preset = LevelPresets.For(number);
            if (preset.IsLoad)
                Assert.Equal(VehicleKind.TippingTrailer, FarmVehicles.All[level.CheckPoints[0].VehicleID].Kind);
        }
    }

    [Fact]
    public void Load_reads_the_file_of_that_level()
    {
        // Two levels with different content show that the number picks the file. The expected
        // values are those of the level files, so editing levels 1 or 11 can mean editing this
        // test.
        var eleven = LevelCatalog.Load(11);
        Assert.Equal(FarmVehicles.Harvester, eleven.Player);
        var one = LevelCatalog.Load(1);
        Assert.Equal("StartPoint1", one.startPosition.Node);
        Assert.Equal(FarmVehicles.Cultivator, one.CheckPoints[0].VehicleID);
        Assert.True(one.CheckPoints[0].isPick);
        Assert.Equal("AfterHitchPoint2", one.CheckPoints[0].Post_Player_pos!.Node);
        Assert.Null(one.CheckPoints[1].Post_Player_pos);
    }

    /// <summary>
    /// 0 and 21 lie directly outside the valid range of 1 to 20.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-3)]
    public void Load_outside_the_level_range_is_refused(int level)
        => Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalog.Load(level));

    /// <summary>
    /// The base text for most reader tests, which must stay valid as a whole so that a failure
    /// comes from the one change made to it. Keys such as "startPostion" and "EnvirementName" are
    /// spelt as the reader expects them. Vehicle 7 in the first step has to be a tipping trailer,
    /// because these tests often parse the text as level 2, whose preset needs one.
    /// </summary>
    const string Good = """
    {
      "levelTime": 300,
      "startPostion": "StartPoint2",
      "CheckPoints": [
        { "Point": "ImplementPoint1", "isfinishPointActive": false, "isPick": true, "is_drop": false, "VehicleID": 7, "Post_Player_pos": "AfterHitchPoint1" },
        { "Point": { "position": { "x": 10, "y": 0, "z": -4.5 }, "rotation": { "x": 0, "y": 90, "z": 0 } },
          "isfinishPointActive": true, "isPick": false, "is_drop": false, "VehicleID": 0, "Post_Player_pos": null }
      ],
      "LevelDiscription": "Bring the trailer home.",
      "Player": 0,
      "CountRequire": 3,
      "level_waypoints": [ "Waypoint1", "Waypoint2" ],
      "current_waypoint": 1,
      "EnvirementName": "Snow"
    }
    """;

    /// <summary>
    /// A null problem marks the row that must load; the other rows must be refused with that
    /// wording in the message.
    /// </summary>
    [Theory]
    [InlineData("\"Field3\"", null)]
    [InlineData("\"BigField\"", "'BigField' is not a field of the farm (Field1, Field2, Field3)")]
    [InlineData("3", "a field name")]
    [InlineData("null", "missing: a field-work step names its field (Field1, Field2, Field3)")]
    public void A_field_work_step_names_a_field_of_the_farm(string value, string? problem)
    {
        // With its marker, pick and drop all false, the second step becomes field work and so has
        // to name a field. Replace hands the text back unchanged when it finds no match, so the
        // check below catches an edit to Good that this search text no longer fits.
        string json = Good.Replace("\"isfinishPointActive\": true, \"isPick\": false, \"is_drop\": false, \"VehicleID\": 0, \"Post_Player_pos\": null",
            $"\"isfinishPointActive\": false, \"isPick\": false, \"is_drop\": false, \"VehicleID\": 0, \"Post_Player_pos\": null, \"Field\": {value}");
        Assert.NotEqual(Good, json);
        if (problem is null)
        {
            Assert.Equal("Field3", LevelReader.Parse("level07.json", json).CheckPoints[1].Field);
            return;
        }
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse("level07.json", json));
        Assert.Equal("CheckPoints[1].Field", e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_good_file_gives_every_field_including_explicit_poses()
    {
        var level = LevelReader.Parse("test.json", Good, levelNumber: 2);
        Assert.Equal(300, level.levelTime);
        Assert.Equal("StartPoint2", level.startPosition.Node);
        Assert.Equal(2, level.CheckPoints.Length);
        // The second step gives its pose as numbers instead of a name, so it arrives in Explicit.
        // The value -4.5 has an exact float form and can be compared without a tolerance.
        var explicitPose = level.CheckPoints[1].Point.Explicit!;
        Assert.Equal(new System.Numerics.Vector3(10, 0, -4.5f), explicitPose.position);
        Assert.Equal(90, explicitPose.rotation.Y);
        Assert.True(level.CheckPoints[1].isfinishPointActive);
        Assert.Equal("Bring the trailer home.", level.LevelDescription);
        Assert.Equal(3, level.CountRequire);
        Assert.Equal(new[] { "Waypoint1", "Waypoint2" }, level.level_waypoints);
        Assert.Equal(1, level.current_waypoint);
        Assert.Equal(Furrow.Game.AI.EnvironmentName.Snow, level.Environment);
    }

    [Fact]
    public void Every_look_dresses_at_least_four_levels()
    {
        // Of the twenty levels at least four must use each look, which leaves the other twelve
        // free.
        var looks = LevelCatalog.LoadAll().Select(l => l.Environment).ToList();
        Assert.True(looks.Count(l => l == Furrow.Game.AI.EnvironmentName.Snow) >= 4);
        Assert.True(looks.Count(l => l == Furrow.Game.AI.EnvironmentName.Forest) >= 4);
    }

    /// <summary>
    /// Leaving a field out is not the same as setting it to null. The second step's Post_Player_pos
    /// is null in Good and loads, yet removing the key is reported as missing.
    /// </summary>
    [Theory]
    [InlineData("levelTime")]
    [InlineData("startPostion")]
    [InlineData("CheckPoints")]
    [InlineData("LevelDiscription")]
    [InlineData("Player")]
    [InlineData("CountRequire")]
    [InlineData("level_waypoints")]
    [InlineData("current_waypoint")]
    [InlineData("EnvirementName")]
    [InlineData("CheckPoints[0].VehicleID")]
    [InlineData("CheckPoints[1].Post_Player_pos")]
    [InlineData("CheckPoints[1].isfinishPointActive")]
    [InlineData("CheckPoints[1].Point.rotation")]
    [InlineData("CheckPoints[1].Point.position.z")]
    public void A_missing_field_is_named(string field)
    {
        var root = JsonNode.Parse(Good)!;
        var (parent, name) = Locate(root, field);
        parent.AsObject().Remove(name);
        var e = Broken(root);
        // The whole path must match, including the step's index, so that an author can find the
        // place in the file.
        Assert.Equal(field, e.Field);
        Assert.Equal("missing", e.Problem);
    }

    /// <summary>
    /// Each row gives the path to change, the raw JSON to put there and a part of the expected
    /// problem. The value 4294967297 is 2^32 + 1 and would become 1, a permitted count, if it were
    /// cut to 32 bits before the range check. Names are matched by case, which is why "snow",
    /// "waypoint2" and "VehicleId" are refused.
    /// </summary>
    [Theory]
    // wrong types
    [InlineData("levelTime", "\"300\"", "whole number")]
    [InlineData("levelTime", "30.5", "whole number")]
    [InlineData("levelTime", "0", "out of range 1..3600")]
    // numbers too large for the field say so, instead of "not a whole number"
    [InlineData("levelTime", "1e12", "1e12 is out of range 1..3600")]
    [InlineData("CountRequire", "4294967297", "out of range 0..1000")]
    [InlineData("CheckPoints[0].isPick", "1", "true or false")]
    [InlineData("LevelDiscription", "5", "a text")]
    [InlineData("LevelDiscription", "\"  \"", "empty")]
    [InlineData("CheckPoints", "{}", "array")]
    [InlineData("CheckPoints", "[]", "at least one step")]
    [InlineData("CheckPoints[1].Point.rotation.y", "\"ninety\"", "finite number")]
    [InlineData("startPostion", "4", "pose name")]
    [InlineData("level_waypoints[0]", "null", "waypoint name")]
    // out-of-range vehicle indices
    [InlineData("CheckPoints[0].VehicleID", "9", "out of range 0..8 (vehicle indices")]
    [InlineData("CheckPoints[0].VehicleID", "-1", "out of range 0..8")]
    [InlineData("Player", "12", "out of range 0..8")]
    [InlineData("Player", "4", "cannot be driven")]
    [InlineData("current_waypoint", "2", "out of range 0..1 (past the last waypoint)")]
    // the look is one of the two themes, spelt as the game spells them
    [InlineData("EnvirementName", "\"Desert\"", "unknown look 'Desert'")]
    [InlineData("EnvirementName", "\"snow\"", "unknown look 'snow'")]
    [InlineData("EnvirementName", "0", "\"Snow\" or \"Forest\"")]
    // unknown poses
    [InlineData("startPostion", "\"StartPoint9\"", "unknown pose 'StartPoint9'")]
    [InlineData("CheckPoints[0].Post_Player_pos", "\"BehindTheBarn\"", "unknown pose 'BehindTheBarn'")]
    [InlineData("level_waypoints[1]", "\"waypoint2\"", "unknown pose 'waypoint2'")]
    // a field the game does not know (a typo) is not silently ignored
    [InlineData("CheckPoints[1].VehicleId", "3", "unknown field")]
    // a field given twice is refused, not "the last one wins"
    [InlineData("levelTime", "240, \"levelTime\": 10", "given twice")]
    [InlineData("CheckPoints[0].isPick", "true, \"isPick\": false", "given twice")]
    // the level's preset fills a tipping trailer, so the first step must bring one
    [InlineData("CheckPoints[0].VehicleID", "6", "tipping trailer")]
    // a field-work step names its field, and only a field-work step names one
    [InlineData("CheckPoints[1].Field", "\"Field1\"", "only a field-work step")]
    public void A_wrong_value_names_the_file_and_the_field(string field, string json, string problem)
    {
        // The value goes into the text as written, so it can also be something JSON objects cannot
        // hold, like a second copy of the field.
        const string Marker = "@@value@@";
        // A marker string is put into the tree first and swapped for the raw JSON after writing it
        // out. Assigning to a name the object lacks adds it, which is how the rows for "VehicleId"
        // and "Field" bring in an extra key.
        var root = JsonNode.Parse(Good)!;
        var (parent, name) = Locate(root, field);
        if (parent is JsonArray array) array[int.Parse(name)] = Marker;
        else parent[name] = Marker;
        // The quotes round the marker are replaced with it, so the raw value decides its own type.
        // For the doubled levelTime the text becomes "levelTime":240, "levelTime": 10, with two
        // members of one name.
        string text = root.ToJsonString().Replace($"\"{Marker}\"", json);
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse("level02.json", text, levelNumber: 2));
        Assert.Equal("level02.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        // The message must carry the file and the field too, for a reader who sees only that text
        // and not the properties.
        Assert.Contains("level02.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// Serves the tests whose change still leaves a tree that can be written out, such as a removed
    /// key. It parses as level 2, so the rules of that level's preset apply as well.
    /// </summary>
    static LevelDataException Broken(JsonNode root)
        => Assert.Throws<LevelDataException>(() => LevelReader.Parse("level02.json", root.ToJsonString(), levelNumber: 2));

    /// <summary>The container and member name (or array index) of a path like "CheckPoints[1].Point.x".</summary>
    static (JsonNode parent, string name) Locate(JsonNode root, string path)
    {
        // The path is cut into plain steps: "CheckPoints[1].Point.rotation" gives CheckPoints, 1,
        // Point, rotation. Only one index per dotted part is handled, and the range ending in ^1
        // drops the closing bracket.
        var parts = new List<string>();
        foreach (var dotted in path.Split('.'))
        {
            int bracket = dotted.IndexOf('[');
            if (bracket < 0) { parts.Add(dotted); continue; }
            parts.Add(dotted[..bracket]);
            parts.Add(dotted[(bracket + 1)..^1]);
        }
        JsonNode node = root;
        // The walk stops one step early, because the caller needs the container in order to remove
        // or set the last part. That last part need not exist yet, but everything before it must.
        for (int i = 0; i < parts.Count - 1; i++)
            node = node is JsonArray a ? a[int.Parse(parts[i])]! : node[parts[i]]!;
        return (node, parts[^1]);
    }

    [Fact]
    public void Text_that_is_not_json_names_the_file()
    {
        // The object is never closed, so the text fails as JSON before any field can be blamed.
        // The error then carries "(file)" in place of a path and gives the line in the problem.
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse("level07.json", "{ \"levelTime\": 3", 7));
        Assert.Equal("level07.json", e.File);
        Assert.Equal("(file)", e.Field);
        Assert.Contains("line 1", e.Problem);
    }

    /// <summary>A level of the grain chain: hitch the trolley, fill the tank, unload, tip, sell.</summary>
    const string Chain = """
    {
      "levelTime": 720,
      "startPostion": "StartPoint2",
      "CheckPoints": [
        { "Point": "ImplementPoint2", "isfinishPointActive": false, "isPick": true, "is_drop": false, "VehicleID": 8, "Post_Player_pos": null },
        { "Point": "FinishPoint1", "isfinishPointActive": false, "isPick": false, "is_drop": false, "VehicleID": 1, "Post_Player_pos": null, "Field": "Field1", "Grain": "TankFull" },
        { "Point": "FinishPoint1", "isfinishPointActive": false, "isPick": false, "is_drop": false, "VehicleID": 0, "Post_Player_pos": null, "Grain": "Unload" },
        { "Point": "FinishPoint3", "isfinishPointActive": true, "isPick": false, "is_drop": false, "VehicleID": 0, "Post_Player_pos": null, "Grain": "Hopper" },
        { "Point": "FinishPoint3", "isfinishPointActive": true, "isPick": false, "is_drop": false, "VehicleID": 0, "Post_Player_pos": null, "Grain": "Sell" }
      ],
      "LevelDiscription": "From the big field to the market.",
      "Player": 0,
      "CountRequire": 0,
      "level_waypoints": [ "Waypoint1" ],
      "current_waypoint": 0,
      "EnvirementName": "Forest"
    }
    """;

    [Fact]
    public void The_grain_chains_steps_are_read_in_order_and_none_of_them_is_plain_field_work()
    {
        var level = LevelReader.Parse("chain.json", Chain);
        // The first step only hitches the trolley and so has no grain step. The order matters,
        // since unloading relies on the trolley brought by that earlier step.
        Assert.Equal(new[] { GrainStep.None, GrainStep.TankFull, GrainStep.Unload, GrainStep.Hopper, GrainStep.Sell }, level.CheckPoints.Select(s => s.Grain));
        Assert.Equal("Field1", level.CheckPoints[1].Field);
        // The second step names a field and still does not count as field work, because it has a
        // grain step.
        Assert.All(level.CheckPoints.Skip(1), s => Assert.False(s.IsFieldWork));
        // The last level plays the chain, with the combine put out by the step that fills its tank.
        var twenty = LevelCatalog.Load(20);
        // The embedded level 20 must follow the same sequence as the sample, so a change to its
        // steps has to be made here too.
        Assert.Equal(new[] { GrainStep.None, GrainStep.TankFull, GrainStep.Unload, GrainStep.Hopper, GrainStep.Sell }, twenty.CheckPoints.Select(s => s.Grain));
        Assert.Equal(FarmVehicles.GrainTrolley, twenty.CheckPoints[0].VehicleID);
        Assert.Equal(FarmVehicles.Harvester, twenty.CheckPoints[1].VehicleID);
    }

    /// <summary>
    /// The changed path and the blamed field are given separately because they can differ.
    /// Replacing the trolley in step 0 with vehicle 7 is reported at CheckPoints[2].Grain, the
    /// unload step that needs a trolley, and a marker switched on in step 2 is blamed on its Grain.
    /// </summary>
    [Theory]
    [InlineData("CheckPoints[1].Grain", "\"Harvest\"", "CheckPoints[1].Grain", "unknown grain step 'Harvest'; expected one of TankFull, Unload, Hopper, Sell")]
    [InlineData("CheckPoints[1].Grain", "3", "CheckPoints[1].Grain", "a grain step name")]
    [InlineData("CheckPoints[0].Grain", "\"Sell\"", "CheckPoints[0].Grain", "neither hitches nor drops")]
    [InlineData("CheckPoints[2].isfinishPointActive", "true", "CheckPoints[2].Grain", "'Unload' has no marker to reach")]
    [InlineData("CheckPoints[1].Field", "null", "CheckPoints[1].Field", "missing: a field-work step names its field")]
    [InlineData("CheckPoints[3].Field", "\"Field1\"", "CheckPoints[3].Field", "only a field-work step")]
    [InlineData("CheckPoints[1].VehicleID", "0", "CheckPoints[1].Grain", "'TankFull' needs a harvester")]
    [InlineData("CheckPoints[0].VehicleID", "7", "CheckPoints[2].Grain", "'Unload' needs a grain trolley")]
    public void A_broken_grain_chain_names_the_field(string path, string json, string field, string problem)
    {
        const string Marker = "@@value@@";
        var root = JsonNode.Parse(Chain)!;
        var (parent, name) = Locate(root, path);
        // Every path here ends in a member of a step object, so no array case is needed. Setting
        // Grain on the first step or Field on the fourth adds a key the sample does not have
        // there.
        parent[name] = Marker;
        string text = root.ToJsonString().Replace($"\"{Marker}\"", json);
        var e = Assert.Throws<LevelDataException>(() => LevelReader.Parse("level20.json", text));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }
}
