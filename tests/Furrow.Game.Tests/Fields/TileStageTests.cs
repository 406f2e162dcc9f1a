/*
 * Checks how a single tile responds to ploughing, sowing, spraying and harvesting in each stage of
 * its life, and how its crop grows, ripens, is cleared and is saved. Prepare brings the tile to a
 * stage, one piece of work follows, and the flags, the standing plant, the manager's counters and
 * the shown messages are compared with a table. The constructor gives each test a fresh ten-tile
 * field, so one tile's work cannot complete a stage. Timed tests advance the host's clock instead
 * of waiting.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Fields;

[Collection("Engine")]
public sealed class TileStageTests : FieldTest
{
    /// <summary>
    /// Ripe and PloughedRipe differ in route and flags: the first comes from the preset calls and
    /// has just the ripe flag, the second is ploughed, sown and grown, and refuses the plough.
    /// </summary>
    public enum Stage { Bare, Ploughed, Seeded, PloughedSeeded, Growing, Ripe, PloughedRipe, Harvested, Sprayed }
    public enum Work { Plough, SeedCorn, Spray, Harvest }

    readonly FieldsManager manager;
    readonly MainTile tile;

    readonly List<string> notes = new();

    public TileStageTests()
    {
        var (m, fields) = BuildFields(10);
        manager = m;
        tile = fields[0][0];
        // The event is static and outlives the test, so Dispose must remove this handler;
        // otherwise later tests would still add to this list.
        Notification.NoteShown += notes.Add;
    }

    public override void Dispose()
    {
        Notification.NoteShown -= notes.Add;
        base.Dispose();
    }

    /// <summary>
    /// Brings a fresh tile to the stage through its own methods; Bare has no case and stays as
    /// built. It must run before the counters are read, because most of these steps count as work
    /// themselves.
    /// </summary>
    void Prepare(Stage stage)
    {
        switch (stage)
        {
            case Stage.Ploughed: tile.Ploughing(); break;
            case Stage.Seeded: tile.Seeding(MainTile.PlantsName.Wheat); break;
            case Stage.PloughedSeeded: tile.Ploughing(); tile.Seeding(MainTile.PlantsName.Wheat); break;
            // Calling Planting directly skips the 360 seconds that a sown tile waits before its
            // crop shows.
            case Stage.Growing: tile.Seeding(MainTile.PlantsName.Wheat); tile.Planting(); break;
            case Stage.Ripe: tile.FullGrowed(); tile.FullRipped(); break;
            case Stage.PloughedRipe:
                tile.Ploughing(); tile.Seeding(MainTile.PlantsName.Wheat); tile.Planting();
                // Runs frames of 0.1 s until the crop is ripe, with 10,000 frames as the limit, so
                // a crop that fails to ripen cannot hang the test.
                Host.RunUntil(() => tile.isRiped, 10_000, 1f / 10f);
                break;
            // Stubble comes one second after the harvest, so 1.5 s makes sure it stands before the
            // work begins.
            case Stage.Harvested: tile.FullGrowed(); tile.FullRipped(); tile.Harvesting(); Host.RunSeconds(1.5f); break;
            case Stage.Sprayed: tile.Sprayinging(); break;
        }
        Host.Frame(1f / 60f); // let destroyed objects go
    }

    /// <summary>
    /// One letter or dash per flag in a fixed order: P ploughed, S sown, G full grown, R ripe, H
    /// harvested, Y sprayed. A ploughed tile with a ripe crop reads P-GR--.
    /// </summary>
    static string Flags(MainTile t) => string.Concat(
        t.isPlough ? "P" : "-", t.isSeeded ? "S" : "-", t.isGrow ? "G" : "-",
        t.isRiped ? "R" : "-", t.isHarvested ? "H" : "-", t.isSpray ? "Y" : "-");

    string Standing()
    {
        if (tile.Temp == null) return "none";
        // Plants are named Plant plus an index, such as Plant1; anything else that stands on the
        // tile is reported as stubble.
        return tile.Temp!.Name.StartsWith("Plant") ? "plant" : "stubble";
    }

    /// <summary>
    /// The order fixes the meaning of the table's counter column: 0 ploughing, 1 seeding, 2
    /// harvesting, 3 spraying. Changing it means changing the table.
    /// </summary>
    int[] Counts() => new[]
    {
        manager.Counted(0, FieldStage.Ploughing), manager.Counted(0, FieldStage.Seeding),
        manager.Counted(0, FieldStage.Harvesting), manager.Counted(0, FieldStage.Spraying),
    };

    // expected: flags after the work, what stands on the tile, which counter went up (-1 none), the message shown.
    [Theory]
    [InlineData(Stage.Bare, Work.Plough, "P-----", "none", 0, null)]
    [InlineData(Stage.Ploughed, Work.Plough, "P-----", "none", -1, null)]
    [InlineData(Stage.Seeded, Work.Plough, "P-----", "none", 0, null)]
    [InlineData(Stage.PloughedSeeded, Work.Plough, "PS----", "none", -1, MainTile.SeededPloughMessage)]
    [InlineData(Stage.Growing, Work.Plough, "P-----", "none", 0, null)]
    [InlineData(Stage.Ripe, Work.Plough, "P-----", "none", 0, null)]
    [InlineData(Stage.PloughedRipe, Work.Plough, "P-GR--", "plant", -1, MainTile.GrownPloughMessage)]
    [InlineData(Stage.Harvested, Work.Plough, "P-----", "none", 0, null)]
    [InlineData(Stage.Bare, Work.SeedCorn, "-S----", "none", 1, null)]
    [InlineData(Stage.Ploughed, Work.SeedCorn, "PS----", "none", 1, null)]
    [InlineData(Stage.Seeded, Work.SeedCorn, "-S----", "none", -1, null)]
    [InlineData(Stage.Growing, Work.SeedCorn, "-S----", "plant", -1, null)]
    [InlineData(Stage.Ripe, Work.SeedCorn, "-S----", "none", 1, null)]
    [InlineData(Stage.Harvested, Work.SeedCorn, "-S--H-", "none", 1, null)]
    [InlineData(Stage.Bare, Work.Spray, "-----Y", "none", 3, null)]
    [InlineData(Stage.Sprayed, Work.Spray, "-----Y", "none", -1, null)]
    [InlineData(Stage.Growing, Work.Spray, "-S---Y", "plant", 3, null)]
    [InlineData(Stage.Bare, Work.Harvest, "------", "none", -1, null)]
    [InlineData(Stage.Ploughed, Work.Harvest, "P-----", "none", -1, null)]
    [InlineData(Stage.Seeded, Work.Harvest, "-S----", "none", -1, null)]
    [InlineData(Stage.Growing, Work.Harvest, "-S----", "plant", -1, null)]
    [InlineData(Stage.Ripe, Work.Harvest, "----H-", "none", 2, null)]
    [InlineData(Stage.PloughedRipe, Work.Harvest, "----H-", "none", 2, null)]
    [InlineData(Stage.Harvested, Work.Harvest, "----H-", "stubble", -1, null)]
    public void Work_on_each_stage_changes_only_what_it_should(Stage stage, Work work, string flags, string standing, int counter, string? message)
    {
        // A growing crop still has the S flag and gains G at full height, so Growing reads -S----.
        // The plough is refused, with a message, when the tile is ploughed and also sown or grown;
        // a sown tile that was not ploughed gives up its crop instead.
        Prepare(stage);
        var before = Counts();
        string flagsBefore = Flags(tile), standingBefore = Standing();
        // Drops messages raised while preparing, so the list holds those of the tested work.
        notes.Clear();

        bool result = work switch
        {
            Work.Plough => tile.Ploughing(),
            Work.SeedCorn => Seed(),
            Work.Spray => tile.Sprayinging(),
            _ => tile.Harvesting(),
        };
        Host.Frame(1f / 60f);

        Assert.False(result); // one tile of ten never completes a stage
        Assert.Equal(flags, Flags(tile));
        Assert.Equal(standing, Standing());
        var after = Counts();
        // The expected counter must rise by exactly one and the others stay put; with -1 no index
        // matches, so all four must be unchanged.
        for (int i = 0; i < 4; i++) Assert.Equal(before[i] + (i == counter ? 1 : 0), after[i]);
        Assert.Equal(message is null ? Array.Empty<string>() : new[] { message }, notes);
        // Work that neither counts nor explains itself must have left the tile as it was, which
        // also checks the table's own entries for such rows.
        if (counter == -1 && message is null)
        {
            Assert.Equal(flagsBefore, Flags(tile));
            Assert.Equal(standingBefore, Standing());
        }
    }

    /// <summary>
    /// Straight-line distance over the four channels, alpha included, used to tell whether a tint
    /// is nearing the ripe colour.
    /// </summary>
    static float Distance(Color a, Color b) => System.Numerics.Vector4.Distance(a, b);

    /// <summary>
    /// Gives Seeding the bool that the switch needs. The value is constant, so for sowing it is the
    /// counter column that checks the result.
    /// </summary>
    bool Seed()
    {
        tile.Seeding(MainTile.PlantsName.Corn);
        return false;
    }

    [Theory]
    [InlineData(MainTile.PlantsName.Wheat, 0, ProductNames.Wheat)]
    [InlineData(MainTile.PlantsName.Rice, 1, ProductNames.Rice)]
    [InlineData(MainTile.PlantsName.Corn, 2, ProductNames.Corn)]
    public void Seeding_picks_plant_and_product(MainTile.PlantsName crop, int index, ProductNames product)
    {
        tile.Seeding(crop);
        Assert.Equal(index, tile.PlantIndex);
        Assert.Equal(product, tile.ProductNames);
    }

    [Fact]
    public void Seeding_with_an_unknown_crop_keeps_the_previous_plant_and_product()
    {
        // The cast makes a value that no crop has. The tile still becomes sown, while plant index
        // 0 and wheat stay from before.
        tile.Seeding((MainTile.PlantsName)7);
        Assert.True(tile.isSeeded);
        Assert.Equal(0, tile.PlantIndex);
        Assert.Equal(ProductNames.Wheat, tile.ProductNames);
    }

    [Fact]
    public void A_sown_tile_shows_nothing_for_360_seconds_then_grows_and_is_ripe_the_frame_it_is_full_height()
    {
        // The tile rests a while first (with nothing sown it leaves the per-frame list), as a level's tiles do.
        Host.RunFrames(3);
        tile.Seeding(MainTile.PlantsName.Rice);
        // Stops half a second short of the wait; the next second crosses the 360 mark, so the crop
        // has been growing for about half a second when the loop starts.
        Host.RunSeconds(359.5f, 0.25f);
        Assert.True(tile.Temp == null);
        Assert.True(tile.isSeeded);

        Host.RunSeconds(1f, 0.25f);
        Assert.True(tile.Temp != null);
        Assert.Equal("Plant1", tile.Temp!.Name);

        // GrowthTim 10 s: six units of height in ten seconds, from 0.1 to 6.1.
        float grownAt = -1;
        // At 0.6 units a second a frame adds 0.03, so about 200 frames are needed. The limit of
        // 1000 ends the loop if growth stalls, and grownAt then stays -1 and fails the range
        // check.
        for (int frame = 0; frame < 1000 && grownAt < 0; frame++)
        {
            Host.Frame(0.05f);
            if (tile.isGrow)
            {
                grownAt = frame * 0.05f;
                Assert.True(tile.isRiped);
                Assert.False(tile.isSeeded);
                Assert.True(tile.Temp!.Transform.LocalScale.Y >= MainTile.FullHeight);
            }
            else Assert.False(tile.isRiped);
        }
        Assert.InRange(grownAt, 9.5f, 10.6f);

        var leaf = tile.Temp!.Transform.GetChild(0).SceneObject.GetComponent<PlantTint>()!;
        // Taken once the plant is full grown, so the distances below measure the yellowing that
        // goes on after ripeness.
        var first = leaf.color;
        Host.RunSeconds(30f, 0.05f);
        Assert.True(Distance(leaf.color, MainTile.RipeYellow) < Distance(first, MainTile.RipeYellow));
        Assert.True(Distance(leaf.color, MainTile.RipeYellow) < 0.05f);
    }

    [Fact]
    public void A_tile_without_a_growth_time_shows_its_crop_full_grown_at_once()
    {
        // Set before sowing. Without a growth time the crop must reach exactly the full height,
        // which is why no tolerance is given.
        tile.GrowthTim = 0f;
        tile.Seeding(MainTile.PlantsName.Corn);
        tile.Planting();
        Host.RunFrames(2);
        Assert.Equal(MainTile.FullHeight, tile.Temp!.Transform.LocalScale.Y);
        Assert.True(tile.isRiped);
    }

    [Fact]
    public void Harvesting_puts_stubble_on_after_a_second_and_ploughing_before_that_leaves_none()
    {
        tile.FullGrowed(); tile.FullRipped();
        Assert.False(tile.Harvesting());
        Host.RunSeconds(0.5f);
        // Half a second after the harvest the plant is gone and the stubble has not come; at 1.1 s
        // it has.
        Assert.True(tile.Temp == null);
        Host.RunSeconds(0.6f);
        Assert.Equal("stubble", Standing());

        var (_, fields) = BuildFields(4);
        var other = fields[0][1];
        other.FullGrowed(); other.FullRipped();
        other.Harvesting();
        // Ploughing must also cancel the stubble still pending, or it would appear on ploughed
        // ground within the two seconds that follow.
        other.Ploughing();
        Host.RunSeconds(2f);
        Assert.True(other.Temp == null);
    }

    [Fact]
    public void Ploughing_a_seeded_tile_before_it_shows_cancels_the_planting()
    {
        tile.Seeding(MainTile.PlantsName.Wheat);
        tile.Ploughing();
        // Well past the 360 seconds after which the crop would have shown, so an uncancelled
        // planting would be caught.
        Host.RunSeconds(400f, 0.25f);
        Assert.True(tile.Temp == null);
        Assert.Equal("P-----", Flags(tile));
    }

    [Fact]
    public void Snapshot_holds_the_flags_and_the_plant_and_is_stored_under_the_tile_id()
    {
        tile.FullGrowed(); tile.FullRipped();
        tile.SavingData();
        var saved = tile.savedTile!;
        Assert.True(saved.isRiped);
        Assert.Equal(6.1f, saved.PlantGrowth, 3);
        Assert.Equal(MainTile.RipeYellow, saved.PlantColor);
        string json = Prefs.GetString(tile.Tile_ID);
        // The stored text is compared from its start, so renaming or reordering the snapshot's
        // first fields breaks this check and the reading of saves made before. The product is
        // stored as its number, 0 for wheat.
        Assert.StartsWith("{\"PlantIndex\":0,\"isPlough\":false,\"isSeeded\":false,\"isGrow\":false,\"isRiped\":true,\"isHarvested\":false,\"PlantGrowth\":", json);
        Assert.Contains("\"PlantColor\":{\"r\":1,\"g\":0.92156863,\"b\":0.015686275,\"a\":1}", json);
        Assert.EndsWith("\"ProductNames\":0}", json);
    }
}
