/*
 * Checks how a seeder chooses the crop it sows: the seed hook moves the selection round a cycle,
 * and a sown tile keeps the selection that stood when it was touched. The tests get a live seeder
 * from the local helper, and those that sow must call TaskDelegate once first, because a machine
 * that is switched off leaves tiles alone. Contact with a tile is made by handing its collider
 * straight to WorkTile, so the seeder can stand far from the field.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Implements;

[Collection("Engine")]
public class SeedCycleTests : WorkTest
{
    Seeder Seeder(MainTile.PlantsName start = MainTile.PlantsName.Wheat)
    {
        // The crop is set on the template, so the copy already carries it when its first frame
        // runs.
        var template = Template(Machine.Seeder);
        template.GetComponent<Seeder>()!.SeedingProducts = start;
        var seeder = EngineObject.Instantiate(template, new Vector3(0f, 0f, -100f), Quaternion.Identity).GetComponent<Seeder>()!;
        Host.Frame(Step);
        return seeder;
    }

    [Fact]
    public void The_seed_hook_steps_corn_rice_wheat_and_round_again()
    {
        var seeder = Seeder();
        Assert.Equal(MainTile.PlantsName.Wheat, seeder.SeedingProducts);
        var press = seeder.SeedChangerDelegate!;
        var seen = new List<MainTile.PlantsName>();
        // Six presses go round the three crops twice, so the step from wheat back to corn is seen
        // as well as the first pass.
        for (int i = 0; i < 6; i++)
        {
            press();
            seen.Add(seeder.SeedingProducts);
        }
        Assert.Equal(new[]
        {
            MainTile.PlantsName.Corn, MainTile.PlantsName.Rice, MainTile.PlantsName.Wheat,
            MainTile.PlantsName.Corn, MainTile.PlantsName.Rice, MainTile.PlantsName.Wheat,
        }, seen);
        Assert.Equal(0, seeder.index);
    }

    [Fact]
    public void Changing_seed_while_sowing_changes_only_the_tiles_sown_afterwards()
    {
        var manager = Field(Vector3.Zero);
        var tiles = Tiles(manager);
        var seeder = Seeder();
        Assert.True(seeder.TaskDelegate!());
        seeder.WorkTile(ColliderOf(tiles[0]));
        seeder.SeedChangerDelegate!();
        seeder.WorkTile(ColliderOf(tiles[1]));
        seeder.SeedChangerDelegate!();
        seeder.WorkTile(ColliderOf(tiles[2]));
        // Sowing again over the first tile after the change leaves its crop as it was.
        seeder.WorkTile(ColliderOf(tiles[0]));

        // Plant indices are wheat 0, rice 1 and corn 2, which is not the order in which the hook
        // steps.
        Assert.Equal((0, ProductNames.Wheat), (tiles[0].PlantIndex, tiles[0].ProductNames));
        Assert.Equal((2, ProductNames.Corn), (tiles[1].PlantIndex, tiles[1].ProductNames));
        Assert.Equal((1, ProductNames.Rice), (tiles[2].PlantIndex, tiles[2].ProductNames));
        // Four contacts were made but three are counted, since the second pass over the first tile
        // found it already seeded.
        Assert.Equal(3, manager.Counted(0, FieldStage.Seeding));
    }

    [Fact]
    public void A_seeder_set_to_no_crop_sows_with_the_tiles_previous_crop()
    {
        var manager = Field(Vector3.Zero);
        var tiles = Tiles(manager);
        tiles[1].PlantIndex = 2;
        tiles[1].ProductNames = ProductNames.Corn;
        var seeder = Seeder((MainTile.PlantsName)0);
        Assert.True(seeder.TaskDelegate!());
        seeder.WorkTile(ColliderOf(tiles[0]));
        seeder.WorkTile(ColliderOf(tiles[1]));

        // The first tile was given no crop beforehand and comes out as wheat, index 0; the second
        // keeps the corn set on it above.
        Assert.True(tiles[0].isSeeded);
        Assert.Equal((0, ProductNames.Wheat), (tiles[0].PlantIndex, tiles[0].ProductNames));
        Assert.Equal((2, ProductNames.Corn), (tiles[1].PlantIndex, tiles[1].ProductNames));
        // The first press of the seed button goes on from the start of the cycle.
        seeder.SeedChangerDelegate!();
        Assert.Equal(MainTile.PlantsName.Corn, seeder.SeedingProducts);
    }

    [Fact]
    public void A_sown_tile_shows_the_selected_crops_plant_once_planting_time_is_up()
    {
        var manager = Field(Vector3.Zero);
        var tile = Tiles(manager)[0];
        var seeder = Seeder();
        seeder.SeedChangerDelegate!(); // corn
        Assert.True(seeder.TaskDelegate!());
        seeder.WorkTile(ColliderOf(tile));
        // Stops one second short of the delay, then runs two more, so each check lies a full
        // second from the change.
        Host.RunSeconds(MainTile.PlantingDelay - 1f, 0.25f);
        Assert.True(tile.Temp == null, "nothing shows before planting time");
        Host.RunSeconds(2f, 0.25f);
        Assert.True(tile.Temp != null);
        Assert.Equal("Corn plant", tile.Temp!.Name);
    }
}
