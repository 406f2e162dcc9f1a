/*
 * Tests how level poses become positions in a scene and how level files from disk are read and
 * rejected. The pose tests build bare scene objects carrying the farm's node names, then resolve
 * poses or apply them to a stand-alone tractor object. The folder tests write built-in level JSON,
 * sometimes with one value changed by text replacement, into a temporary folder and load it
 * through LevelCatalog or LevelSource. Failures are checked by the file and field that
 * LevelDataException reports.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Levels;

/// <summary>
/// Scene lookups go through static state, so these tests share the Engine collection, whose tests
/// xUnit does not run in parallel with each other.
/// </summary>
[Collection("Engine")]
public class LevelPoseTests : EngineTest
{
    [Fact]
    public void A_named_pose_places_a_vehicle_at_that_node_and_an_explicit_pose_where_written()
    {
        var start = new SceneObject(FarmPoses.StartPoint(2));
        start.Transform.Position = new Vector3(10, 0.5f, -3);
        start.Transform.EulerAngles = new Vector3(0, 120, 0);
        // The odd scale is there for the check below that a pose hands over position and rotation
        // but leaves the vehicle's scale at one.
        start.Transform.LocalScale = new Vector3(5, 5, 5);
        var tractor = new SceneObject("Tractor");

        Assert.True(LevelPose.Named("StartPoint2").Apply(tractor.Transform));
        Assert.True(Vector3.Distance(new Vector3(10, 0.5f, -3), tractor.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(120, tractor.Transform.EulerAngles.Y)) < 1e-3f);
        Assert.Equal(Vector3.One, tractor.Transform.LocalScale);

        Assert.True(LevelPose.At(new Vector3(1, 2, 3), new Vector3(0, -90, 0)).Apply(tractor.Transform));
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), tractor.Transform.Position) < 1e-4f);
        // -90 and 270 degrees are the same heading. DeltaAngle compares them across the wrap, so
        // it does not matter which form the transform gives back.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(270, tractor.Transform.EulerAngles.Y)) < 1e-3f);
    }

    [Fact]
    public void A_named_pose_the_scene_lacks_places_nothing()
    {
        var tractor = new SceneObject("Tractor");
        // A position away from the origin lets the last assertion tell "left alone" from "reset to
        // zero".
        tractor.Transform.Position = new Vector3(4, 0, 4);
        Assert.False(LevelPose.Named("FinishPoint3").Apply(tractor.Transform));
        Assert.Null(LevelPose.Named("FinishPoint3").Resolve());
        Assert.Equal(new Vector3(4, 0, 4), tractor.Transform.Position);
    }

    [Fact]
    public void MissingFromScene_lists_the_pose_nodes_a_farm_scene_still_needs()
    {
        foreach (var name in FarmPoses.All.Where(n => n != "Waypoint8" && n != "ImplementPoint3"))
            new SceneObject(name);
        // Sequence equality pins the order of the returned names as well as their presence.
        Assert.Equal(new[] { "ImplementPoint3", "Waypoint8" }, FarmPoses.MissingFromScene());
    }

    [Fact]
    public void Every_pose_the_levels_use_is_a_farm_pose_and_every_level_can_be_placed_in_a_full_farm()
    {
        foreach (var name in FarmPoses.All) new SceneObject(name);
        // Guards the loop below: with the full set of nodes present, a pose that fails to resolve
        // must use a name outside FarmPoses.All.
        Assert.Empty(FarmPoses.MissingFromScene());
        var tractor = new SceneObject("Tractor");
        foreach (var level in LevelCatalog.LoadAll())
        {
            Assert.True(level.startPosition.Apply(tractor.Transform));
            foreach (var step in level.CheckPoints)
            {
                Assert.NotNull(step.Point.Resolve());
                if (step.Post_Player_pos is not null) Assert.NotNull(step.Post_Player_pos.Resolve());
            }
            // Waypoints are plain node names rather than poses, so they are looked up in the scene
            // directly.
            Assert.All(level.level_waypoints, w => Assert.NotNull(SceneObject.Find(w)));
        }
    }
}

public sealed class LevelFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly TempDir dir = new("furrow-levels-");
    string folder => dir.Path;

    public void Dispose() => dir.Dispose();

    static string BuiltIn(int level)
    {
        // A level that is not embedded yields a null stream here, and the StreamReader constructor
        // then throws.
        using var s = typeof(LevelCatalog).Assembly.GetManifestResourceStream("Furrow.Levels." + LevelCatalog.FileName(level))!;
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void A_level_from_a_folder_is_checked_like_a_built_in_one()
    {
        File.WriteAllText(Path.Combine(folder, "level04.json"), BuiltIn(4));
        Assert.Equal(LevelCatalog.Load(4).levelTime, LevelCatalog.Load(4, folder).levelTime);

        // The replacement depends on the exact spelling and spacing in the built-in JSON. If that
        // text changes, nothing is replaced, the file stays valid and the expected exception does
        // not come.
        File.WriteAllText(Path.Combine(folder, "level05.json"), BuiltIn(5).Replace("\"Player\": 0", "\"Player\": 7"));
        var e = Assert.Throws<LevelDataException>(() => LevelCatalog.Load(5, folder));
        Assert.Equal("level05.json", e.File);
        Assert.Equal("Player", e.Field);
    }

    [Fact]
    public void A_level_file_given_by_path_is_checked_as_that_level_and_a_later_broken_edit_keeps_the_last_good_copy()
    {
        string path = Path.Combine(folder, "try-this.json");
        File.WriteAllText(path, BuiltIn(11).Replace("\"levelTime\": 300", "\"levelTime\": 123"));
        // The source overrides level 11 alone; level 10 below still comes from the built-in
        // catalog.
        var source = LevelSource.WithFile(11, path);
        Assert.Equal(123, source.Load(11).levelTime);
        Assert.Equal(LevelCatalog.Load(10).levelTime, source.Load(10).levelTime);

        // Saved half way through an edit: the restart plays the copy read before.
        File.WriteAllText(path, "{ \"levelTime\": 12");
        Assert.Equal(123, source.Load(11).levelTime);

        // Level 11 starts with a grown field, so its file must give the harvester: checked as level 11.
        File.WriteAllText(path, BuiltIn(11).Replace("\"Player\": 1", "\"Player\": 0"));
        // A new source is needed here: the earlier one holds a good copy and would play that
        // instead of reporting the error.
        var e = Assert.Throws<LevelDataException>(() => LevelSource.WithFile(11, path).Load(11));
        // A file given by path is reported by its whole path, while files found through a folder
        // are reported by name only.
        Assert.Equal(path, e.File);
        Assert.Equal("Player", e.Field);
        var folderError = Assert.Throws<LevelDataException>(() => LevelSource.WithFile(11, folder).Load(11));
        Assert.Contains("is a folder", folderError.Problem);
    }

    [Fact]
    public void A_missing_level_file_names_the_file()
    {
        // The temporary folder is empty, so the level is not taken from the built-in set when a
        // folder is given. With no field to blame, the error carries the marker "(file)".
        var e = Assert.Throws<LevelDataException>(() => LevelCatalog.Load(9, folder));
        Assert.Equal("level09.json", e.File);
        Assert.Equal("(file)", e.Field);
    }
}
