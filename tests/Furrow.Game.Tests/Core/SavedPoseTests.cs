/*
 * Checks that SaveEntity puts an object back where it was saved, and that SaveItem restores a pose
 * along with plain records. A SaveEntity stores its pose under its ID and reads it back in Start,
 * so a test must run a frame after loading a scene before it looks at the result. Saving happens
 * either directly through SaveData or through GameManager's SaveDataDelegate, which calls the
 * saved objects together. When nothing usable is stored, the scene's own placement stands.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Core;

[Collection("Engine")]
public class SavedPoseTests : EngineTest
{
    /// <summary>
    /// Neither value is a default, so an object wrongly reset to the origin or to scale 1 would be
    /// noticed.
    /// </summary>
    static readonly Vector3 scenePosition = new(2, 0, 5);
    static readonly Vector3 sceneScale = new(1, 2, 3);

    /// <summary>A farm with a barn the scene places at <see cref="scenePosition"/>.</summary>
    static void Farm(Scene _)
    {
        var barn = new SceneObject("Barn");
        barn.Transform.Position = scenePosition;
        barn.Transform.LocalScale = sceneScale;
        // The ID is the Prefs key itself, so two objects with the same ID would overwrite each
        // other's pose.
        barn.AddComponent<SaveEntity>().ID = "barn-pose";
    }

    public override void Dispose()
    {
        GameManager.instance = null; // a manager of this host must not outlive it
        base.Dispose();
    }

    /// <summary>
    /// Searches anew on each call, because a scene load builds a new barn and a Transform kept from
    /// before belongs to the old one.
    /// </summary>
    static Transform Barn() => SceneObject.Find("Barn")!.Transform;

    [Fact]
    public void A_saved_pose_is_restored_when_the_scene_starts_again()
    {
        SceneManager.Register("Farm", Farm);
        SceneManager.LoadScene("Farm");
        Host.RunFrames(2);

        var barn = Barn();
        barn.Position = new Vector3(-7, 1, 12);
        barn.EulerAngles = new Vector3(0, 30, 0);
        // Must come before the reload, which discards the moved barn along with its pose.
        barn.GetComponent<SaveEntity>()!.SaveData();

        SceneManager.LoadScene("Farm");
        Assert.Equal(scenePosition, Barn().Position); // the scene put it back; Start has not run yet
        Host.RunFrames(1);

        var restored = Barn();
        Assert.NotSame(barn, restored);
        Assert.True(Vector3.Distance(new Vector3(-7, 1, 12), restored.Position) < 1e-4f);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(30, restored.EulerAngles.Y)) < 1e-3f);
        // The stored pose holds only position and rotation, so the scale comes from the scene.
        Assert.Equal(sceneScale, restored.LocalScale);
    }

    [Fact]
    public void Firing_the_levels_save_chain_saves_every_saved_pose_object()
    {
        SceneManager.Register("Farm", scene =>
        {
            // The barn is built before the manager and the silo after it, so the test covers both
            // creation orders.
            Farm(scene);
            // the level's manager, switched off so only its creation hook runs
            new SceneObject("GameManager").AddComponent<GameManager>().Enabled = false;
            var silo = new SceneObject("Silo");
            silo.AddComponent<SaveEntity>().ID = "silo-pose";
        });
        SceneManager.LoadScene("Farm");
        // Gives the new objects their first frame before the save chain is used.
        Host.RunFrames(1);
        Barn().Position = new Vector3(1, 0, 1);
        SceneObject.Find("Silo")!.Transform.Position = new Vector3(-6, 0, 9);

        Assert.NotNull(GameManager.instance!.SaveDataDelegate);
        GameManager.instance.SaveDataDelegate!();

        DataHandler.dataName = "barn-pose";
        Assert.Equal(new Vector3(1, 0, 1), DataHandler.Get<WorldPose>()!.position);
        DataHandler.dataName = "silo-pose";
        Assert.Equal(new Vector3(-6, 0, 9), DataHandler.Get<WorldPose>()!.position);
    }

    [Fact]
    public void A_pose_never_saved_leaves_the_object_where_the_scene_put_it()
    {
        SceneManager.Register("Farm", Farm);
        SceneManager.LoadScene("Farm");
        Host.RunFrames(2);
        Assert.Equal(scenePosition, Barn().Position);
        // Starting a scene must not store the pose by itself; otherwise a later change to the
        // scene's layout would be hidden by the old position.
        Assert.False(Prefs.HasKey("barn-pose"));
    }

    [Fact]
    public void A_corrupt_saved_pose_keeps_the_scene_pose_and_warns()
    {
        // JSON cut off after the member name. The result is as for a missing pose, plus a warning
        // that names the key.
        Prefs.SetString("barn-pose", "{\"position\":");
        SceneManager.Register("Farm", Farm);
        SceneManager.LoadScene("Farm");
        Host.RunFrames(2);
        Assert.Equal(scenePosition, Barn().Position);
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains("barn-pose"));
    }

    [Fact]
    public void SaveItem_restores_entry_0_as_a_pose_and_later_entries_as_records()
    {
        var crate = new SceneObject("Crate");
        var record = new DataHandlerTests.Progress { Stage = 4, Name = "seed" };
        var saver = new SceneObject("Saver").AddComponent<SaveItem>();
        // The position in the array decides the treatment: entry 0 is a scene object whose pose is
        // saved, entry 1 is saved as data.
        saver.SaveComponent = new object?[] { crate, record };
        crate.Transform.Position = new Vector3(3, 1, 4);
        crate.Transform.EulerAngles = new Vector3(0, 90, 0);
        saver.SavingData();

        // Wipes the live values, so whatever the asserts find must have come from the store.
        crate.Transform.Position = Vector3.Zero;
        crate.Transform.EulerAngles = Vector3.Zero;
        saver.SaveComponent[1] = new DataHandlerTests.Progress();
        saver.GettingData();

        Assert.True(Vector3.Distance(new Vector3(3, 1, 4), crate.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(90, crate.Transform.EulerAngles.Y)) < 1e-3f);
        // Read from the array and not from the record variable, which still holds stage 4 and
        // would prove nothing. The exact type matters because the array is declared as object.
        var back = Assert.IsType<DataHandlerTests.Progress>(saver.SaveComponent[1]);
        Assert.Equal(4, back.Stage);
        Assert.Equal("seed", back.Name);
    }
}
