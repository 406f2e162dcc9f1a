/*
 * Plays field work through the level scene's own buttons: ploughing in level one, harvesting in
 * level eleven and sowing in level six. Each test starts its level, dismisses the briefing,
 * teleports the machine to FieldGate, taps the task button and holds the accelerator until a given
 * depth into the field. The two tractor levels first back onto their implement and wait for the
 * hitch to finish. Results are read from the field's tiles, the field manager's counter and the
 * tool bar.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Tests.Harvester;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Implements;

/// <summary>Field work in the real level scene: the step's machine, the pedals and the task button on the tool bar.</summary>
[Collection("Engine")]
public class LevelWorkTests : GameplayTest
{
    /// <summary>The first field's south edge.</summary>
    static readonly float SouthEdge = FarmLayout.FieldCenter.Z - FarmLayout.FieldSize / 2;

    /// <summary>Where the drive starts: 11 m short of the field's south edge, on a lane a few tiles in from its west side.</summary>
    static readonly Vector3 FieldGate = new(FarmLayout.FieldCenter.X - FarmLayout.FieldSize / 2 + 11f, 0.05f, SouthEdge - 11f);

    [Fact]
    public void Level_one_the_hitched_cultivator_switched_on_by_the_task_button_ploughs_and_paints_as_the_tractor_drives_and_moves_the_progress_bar()
    {
        var gm = Start(1);
        RunSeconds(1.5f); // the harvested-field preset is applied
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var cultivator = gm.extraVehicle!.GetComponent<MountedCultivator>();
        Assert.True(cultivator != null, "level one's machine is the working cultivator");
        BackOnto(tractor, cultivator!.SceneObject, () => cultivator.IsMounted);
        RunSeconds(3f); // the first hitch's fade
        Assert.True(Shown(gm.taskButton));
        Assert.Equal(0f, gm.barhandle!.FillAmount);

        // Identity rotation faces +Z, straight at the south edge, so the drive needs no steering.
        Teleport(tractor, FieldGate, Quaternion.Identity);
        RunSeconds(1f);
        Tap("taskButton");
        Assert.True(cultivator.isTask);
        Assert.True(cultivator.skider!.ActiveInHierarchy);

        Press("AccelerateButton");
        // The depth is measured at the cultivator, not the tractor ahead of it, so the tiles
        // behind this point have really been passed over. The limit is 1200 frames.
        bool inField = Host.RunUntil(() => cultivator.Transform.Position.Z > SouthEdge + 15f, 60 * 20, Frame);
        Release();
        Assert.True(inField, "the tractor drove the cultivator 15 m into the field");

        var tiles = gm.fieldManager!.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();
        var ploughed = tiles.Where(t => t.isPlough).ToArray();
        Assert.True(ploughed.Length >= 12, $"{ploughed.Length} tiles ploughed");
        // With no steering, the ploughed tiles must lie within 4 m of the lane the tractor started
        // on.
        Assert.All(ploughed, t => Assert.InRange(t.Transform.Position.X, FieldGate.X - 4f, FieldGate.X + 4f));
        Assert.All(ploughed, t => Assert.True(t.Temp == null, "the stubble was turned in"));
        int counted = gm.fieldManager.Counted(0, FieldStage.Ploughing);
        // The field's counter starts again when a stage completes, so this equality holds as long
        // as the run stays short of a completion.
        Assert.Equal(ploughed.Length, counted);
        // The bar divides by one less than the number of tiles, so it is full one tile before the
        // last.
        Assert.Equal(counted / (float)(tiles.Length - 1), gm.barhandle.FillAmount, 4);
        int red = gm.fieldManager.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>().Sum(p => p.colors.Count(c => c == PaintedSurface.Ploughed));
        Assert.True(red > 300, $"{red} vertices painted ploughed");

        // The task button again switches it off: the rest of the drive ploughs nothing.
        Tap("taskButton");
        Assert.False(cultivator.isTask);
        Press("AccelerateButton");
        // The first run stopped just past 15 m, so this one crosses about 10 m of fresh ground. An
        // unchanged counter then shows that the idle cultivator worked none of it.
        Assert.True(Host.RunUntil(() => cultivator.Transform.Position.Z > SouthEdge + 25f, 60 * 10, Frame));
        Release();
        Assert.Equal(counted, gm.fieldManager.Counted(0, FieldStage.Ploughing));
    }

    [Fact]
    public void Level_eleven_the_harvester_cuts_the_ripe_field_from_the_task_button_fills_its_tank_and_is_offered_the_auto_drive_on_entering()
    {
        var gm = Start(11);
        RunSeconds(1.5f); // the ripe-field preset is applied
        Tap("BriefingOkButton");
        var combine = gm.Player!;
        var harvester = combine.GetComponent<HarvesterController>()!;
        var autoDrive = combine.GetComponent<Furrow.Game.AI.FieldAutoDrive>()!;
        Assert.True(Shown(gm.taskButton), "the harvester's own task hook shows the task button");
        // The auto-drive hook must be absent here for its appearance after the drive to prove
        // anything.
        Assert.Null(gm.AIControllerDelegate);

        Teleport(combine, FieldGate, Quaternion.Identity);
        RunSeconds(1f);
        Tap("taskButton");
        Assert.True(harvester.isCultivating);
        Press("AccelerateButton");
        bool inField = Host.RunUntil(() => combine.Transform.Position.Z > SouthEdge + 15f, 60 * 20, Frame);
        Release();
        Assert.True(inField, "the harvester drove 15 m into the field");

        var tiles = gm.fieldManager!.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();
        int cut = tiles.Count(t => t.isHarvested);
        Assert.True(cut >= 18, $"{cut} tiles cut");
        // The tank must hold exactly the yield of the tiles cut: 20 tiles give 20 times
        // UnitsPerTile. A tile credited twice, or a tank that filled up on the way, would break
        // the equality.
        Assert.Equal(cut * harvester.UnitsPerTile, harvester.AmountStorage);
        Assert.True(gm.barhandle!.FillAmount > 0f);

        // Driving in over ripe tiles armed the auto-drive for this field, and the level sees the hook.
        Assert.Same(gm.fieldManager.ActiveFields[0]!.Transform, autoDrive.MeshTransform);
        Assert.NotNull(gm.AIControllerDelegate);
        Assert.True(Shown(gm.autoDriveButton), "the auto-drive button shows");
        // The hook is called directly instead of through the button, whose visibility was checked
        // just above.
        gm.AIControllerDelegate!();
        Assert.True(autoDrive.IsDriving && combine.GetComponent<VehicleController>()!.IsAIActive, "the hook started the auto-drive");
    }

    [Fact]
    public void Level_six_the_seed_button_shows_with_the_hitched_seeder_steps_its_seed_and_the_seeder_sows_that_crop()
    {
        var gm = Start(6);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        Assert.False(Shown(gm.seedButton), "no seeder, no seed button");
        var tractor = gm.Player!;
        var seeder = gm.extraVehicle!.GetComponent<Seeder>()!;
        BackOnto(tractor, seeder.SceneObject, () => seeder.IsMounted);
        RunSeconds(3f);
        Assert.True(Shown(gm.seedButton));
        // Kept so that the test can show the taps really moved the seeder off its starting crop.
        var first = seeder.SeedingProducts;

        var notes = new List<string>();
        // The event is reached through the type and outlives this test, so the handler is removed
        // in the finally block even when a tap throws. Otherwise later tests would go on adding to
        // this list.
        Notification.NoteShown += notes.Add;
        try
        {
            Tap("seedButton");
            Tap("seedButton");
        }
        finally { Notification.NoteShown -= notes.Add; }
        // The first tap selects Corn and the second Rice, at index 2; the notes must name both in
        // that order.
        Assert.Equal(2, seeder.index);
        Assert.Equal(MainTile.PlantsName.Rice, seeder.SeedingProducts);
        Assert.NotEqual(first, seeder.SeedingProducts);
        Assert.Equal(new[] { "Seed: Corn", "Seed: Rice" }, notes);

        Teleport(tractor, FieldGate, Quaternion.Identity);
        RunSeconds(1f);
        Tap("taskButton");
        Press("AccelerateButton");
        // The depth is taken at the seeder, so the 10 m are ground it has crossed itself.
        Assert.True(Host.RunUntil(() => seeder.Transform.Position.Z > SouthEdge + 10f, 60 * 20, Frame));
        Release();
        var sown = gm.fieldManager!.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).Where(t => t.isSeeded).ToArray();
        Assert.True(sown.Length >= 8, $"{sown.Length} tiles sown");
        // Each sown tile must carry the chosen crop. Its PlantIndex for Rice is 1 while the
        // seeder's index is 2, so the two numbers are not interchangeable.
        Assert.All(sown, t => Assert.Equal((1, ProductNames.Rice), (t.PlantIndex, t.ProductNames)));

        // Unhitched, the seed button goes with the seeder.
        Tap("DetachingButton");
        // The button is checked after half a second, which gives the tool bar time to follow the
        // detaching.
        RunSeconds(0.5f);
        Assert.False(Shown(gm.seedButton));
    }
}
