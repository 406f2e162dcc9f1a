/*
 * Pins down how FieldsManager counts worked tiles and when it completes a stage. For a field of n
 * tiles, h = (n - 1) / 2 in whole numbers, and the tile after the first h completes the stage,
 * which raises StageCompleted and sets that count back to zero. Tiles report their own work to the
 * manager, which keeps a count per field and stage. BuildFields from FieldTest supplies plain
 * tiles, and no frames are run.
 */
using Furrow.Engine;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Fields;

[Collection("Engine")]
public sealed class FieldCountingTests : FieldTest
{
    public static TheoryData<FieldStage> Stages => new() { FieldStage.Ploughing, FieldStage.Seeding, FieldStage.Harvesting, FieldStage.Spraying };

    /// <summary>
    /// Harvesting first needs the tile grown and ripe, so those two calls come before it; the other
    /// stages work on a fresh tile.
    /// </summary>
    static void Work(MainTile tile, FieldStage stage)
    {
        switch (stage)
        {
            case FieldStage.Ploughing: tile.Ploughing(); break;
            case FieldStage.Seeding: tile.Seeding(MainTile.PlantsName.Corn); break;
            case FieldStage.Harvesting: tile.FullGrowed(); tile.FullRipped(); tile.Harvesting(); break;
            default: tile.Sprayinging(); break;
        }
    }

    /// <summary>
    /// Repeats only the work itself: harvesting here skips the growing calls, so an already cut
    /// tile is cut again without a new crop.
    /// </summary>
    static void WorkAgain(MainTile tile, FieldStage stage)
    {
        switch (stage)
        {
            case FieldStage.Ploughing: tile.Ploughing(); break;
            case FieldStage.Seeding: tile.Seeding(MainTile.PlantsName.Corn); break;
            case FieldStage.Harvesting: tile.Harvesting(); break;
            default: tile.Sprayinging(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_field_of_100_advances_once_on_its_50th_tile_and_again_after_50_more(FieldStage stage)
    {
        // h = 99 / 2 = 49, so tile 50 completes the stage. The second field stays unworked, and
        // the expected events name field 0 alone.
        var (manager, fields) = BuildFields(100, 6);
        var advances = new List<(int field, FieldStage stage)>();
        var bar = new List<float>();
        manager.StageCompleted += (f, s) => advances.Add((f, s));
        manager.ProgressChanged += bar.Add;
        var tiles = fields[0];

        for (int i = 0; i < 49; i++) Work(tiles[i], stage);
        Assert.Empty(advances);
        Assert.Equal(49, manager.Counted(0, stage));
        // The bar divides by n - 1, here 99, not by the number of tiles.
        Assert.Equal(49f / 99f, bar[^1], 5);

        Work(tiles[49], stage);
        Assert.Equal(new[] { (0, stage) }, advances);
        Assert.Equal(0, manager.Counted(0, stage));
        // Completing a stage leaves the bar at 50 / 99, except for seeding, which ends by
        // reporting 0.
        Assert.Equal(stage == FieldStage.Seeding ? 0f : 50f / 99f, bar[^1], 5);

        // The same tiles again count nothing more; 50 fresh ones complete the stage once more.
        for (int i = 0; i < 50; i++) WorkAgain(tiles[i], stage);
        Assert.Equal(0, manager.Counted(0, stage));
        advances.Clear();
        // Counting restarted at zero, so tiles 50 to 98 bring it to 49 and tile 99 completes the
        // stage again.
        for (int i = 50; i < 99; i++) Work(tiles[i], stage);
        Assert.Empty(advances);
        Work(tiles[99], stage);
        Assert.Equal(new[] { (0, stage) }, advances);
    }

    [Fact]
    public void The_completing_tile_reports_true_and_the_others_false()
    {
        var (_, fields) = BuildFields(5); // h = 2: the third tile completes
        var tiles = fields[0];
        Assert.False(tiles[0].Ploughing());
        Assert.False(tiles[1].Ploughing());
        Assert.True(tiles[2].Ploughing());
        Assert.False(tiles[3].Ploughing());
        Assert.False(tiles[0].Sprayinging());
        // The second spraying of the same tile adds nothing; the count stays at 1, below the three
        // needed.
        Assert.False(tiles[0].Sprayinging());
    }

    [Fact]
    public void Fields_and_stages_count_apart()
    {
        var (manager, fields) = BuildFields(10, 10);
        int advances = 0;
        manager.StageCompleted += (_, _) => advances++;
        // With ten tiles h is 4, so four tiles per field and stage stop just short; a count shared
        // between them would already have completed.
        for (int i = 0; i < 4; i++) { fields[0][i].Ploughing(); fields[1][i].Ploughing(); fields[0][i].Sprayinging(); }
        Assert.Equal(0, advances);
        Assert.Equal(4, manager.Counted(0, FieldStage.Ploughing));
        Assert.Equal(4, manager.Counted(1, FieldStage.Ploughing));
        Assert.Equal(4, manager.Counted(0, FieldStage.Spraying));
        fields[1][4].Ploughing();
        Assert.Equal(1, advances);
        Assert.Equal(4, manager.Counted(0, FieldStage.Ploughing));
        Assert.Equal(0, manager.Counted(1, FieldStage.Ploughing));
    }

    [Fact]
    public void Seeding_twice_counts_once()
    {
        var (manager, fields) = BuildFields(10);
        fields[0][0].Seeding(MainTile.PlantsName.Wheat);
        fields[0][0].Seeding(MainTile.PlantsName.Rice);
        // The second sowing names another crop, yet the tile is already seeded and is not counted
        // again.
        Assert.Equal(1, manager.Counted(0, FieldStage.Seeding));
        Assert.Equal(0, fields[0][0].PlantIndex);
    }

    [Fact]
    public void A_one_tile_field_completes_on_its_tile_with_a_full_bar()
    {
        var (manager, fields) = BuildFields(1);
        var bar = new List<float>();
        manager.ProgressChanged += bar.Add;
        Assert.True(fields[0][0].Ploughing());
        // With one tile n - 1 is 0, so the usual division gives no usable share; the bar must read
        // exactly full.
        Assert.Equal(1f, bar[^1]);
    }

    [Fact]
    public void A_tile_pointing_at_a_missing_field_counts_nothing_and_says_why()
    {
        var (manager, fields) = BuildFields(4);
        // Only field 0 exists. The tile still becomes ploughed, but the manager logs an error and
        // leaves field 0's count alone.
        fields[0][0].ParentID = 3;
        Assert.False(fields[0][0].Ploughing());
        Assert.True(fields[0][0].isPlough);
        Assert.True(Log.Contains("field 3", LogLevel.Error));
        Assert.Equal(0, manager.Counted(0, FieldStage.Ploughing));
    }
}
