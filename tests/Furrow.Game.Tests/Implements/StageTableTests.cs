/*
 * Holds the rules for which machine may change a tile in which stage, as rows of data run against
 * a real field. Each test prepares tiles, spawns a machine, switches it on or leaves it off
 * through its task hook, and passes colliders to its work method. It then compares the tile's flag
 * letters and the field's four stage counts with what they were or should become. Preparing has to
 * come before the counts are read, because the tests judge only what the machine itself adds.
 */
using System.Numerics;
using Furrow.Game.Core;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Implements;

/// <summary>What each working machine does to a tile in each stage, and that a machine switched off does nothing.</summary>
[Collection("Engine")]
public class StageTableTests : WorkTest
{
    // Rows: machine, the tile's stage before, its flags after, the stage counted (or null when nothing is).
    public static TheoryData<Machine, Stage, string, FieldStage?> Table => new()
    {
        { Machine.Cultivator, Stage.Bare, "P", FieldStage.Ploughing },
        { Machine.Cultivator, Stage.Ploughed, "P", null },
        { Machine.Cultivator, Stage.Seeded, "P", FieldStage.Ploughing },
        { Machine.Cultivator, Stage.PloughedSeeded, "PS", null },
        { Machine.Cultivator, Stage.Growing, "P", FieldStage.Ploughing },
        { Machine.Cultivator, Stage.Ripe, "P", FieldStage.Ploughing },
        { Machine.Cultivator, Stage.Harvested, "P", FieldStage.Ploughing },
        { Machine.Cultivator, Stage.Sprayed, "PY", FieldStage.Ploughing },

        { Machine.DiskCultivator, Stage.Bare, "P", FieldStage.Ploughing },
        { Machine.DiskCultivator, Stage.Ploughed, "P", null },
        { Machine.DiskCultivator, Stage.PloughedSeeded, "PS", null },
        { Machine.DiskCultivator, Stage.Ripe, "P", FieldStage.Ploughing },
        { Machine.DiskCultivator, Stage.Harvested, "P", FieldStage.Ploughing },

        { Machine.Seeder, Stage.Bare, "S", FieldStage.Seeding },
        { Machine.Seeder, Stage.Ploughed, "PS", FieldStage.Seeding },
        { Machine.Seeder, Stage.Seeded, "S", null },
        { Machine.Seeder, Stage.PloughedSeeded, "PS", null },
        { Machine.Seeder, Stage.Growing, "S", null },
        { Machine.Seeder, Stage.Ripe, "S", FieldStage.Seeding },
        { Machine.Seeder, Stage.Harvested, "SH", FieldStage.Seeding },
        { Machine.Seeder, Stage.Sprayed, "SY", FieldStage.Seeding },

        { Machine.Sprayer, Stage.Bare, "Y", FieldStage.Spraying },
        { Machine.Sprayer, Stage.Ploughed, "PY", FieldStage.Spraying },
        { Machine.Sprayer, Stage.PloughedSeeded, "PSY", FieldStage.Spraying },
        { Machine.Sprayer, Stage.Ripe, "RY", FieldStage.Spraying },
        { Machine.Sprayer, Stage.Sprayed, "Y", null },

        { Machine.Harvester, Stage.Bare, "", null },
        { Machine.Harvester, Stage.Ploughed, "P", null },
        { Machine.Harvester, Stage.Seeded, "S", null },
        { Machine.Harvester, Stage.Growing, "S", null },
        { Machine.Harvester, Stage.Ripe, "H", FieldStage.Harvesting },
        { Machine.Harvester, Stage.Harvested, "H", null },
        { Machine.Harvester, Stage.Sprayed, "Y", null },
    };

    /// <summary>
    /// A ripe tile met by the harvester shows how a row is read: its flags go from "R" to "H" and
    /// only the harvesting count rises by one. With null as the last value the counts must stay as
    /// they were, even where the machine changes the flags, as the seeder does to no tile but the
    /// harvester's rows also confirm.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void A_working_machine_changes_a_tile_as_the_stage_table_says_and_counts_only_real_work(Machine machine, Stage before, string after, FieldStage? counted)
    {
        var manager = Field(Vector3.Zero);
        var tile = Tiles(manager)[0];
        Prepare(tile, before);
        var (_, task, work) = Spawn(machine);
        Assert.True(task(), "the task hook switches the machine on");
        var countsBefore = Counts(manager);
        // NoteShown is reached through the type and outlives this test, so the handler is removed
        // in the finally block even when a contact throws. Left in place, it would go on
        // collecting notes from later tests.
        var notes = new List<string>();
        Notification.NoteShown += notes.Add;
        try
        {
            work(ColliderOf(tile));
            // A second contact with the same tile is never a second piece of work.
            work(ColliderOf(tile));
        }
        finally { Notification.NoteShown -= notes.Add; }

        Assert.Equal(after, Flags(tile));
        // Working on a copy keeps the counts read earlier intact. Two contacts raise the slot by
        // one, not two.
        var expected = (int[])countsBefore.Clone();
        if (counted is FieldStage s) expected[StageSlot(s)]++;
        Assert.Equal(expected, Counts(manager));
        Assert.Empty(notes);
    }

    /// <summary>
    /// Apart from the sprayer on a seeded tile, which Table has no row for, each pair is one that
    /// Table counts as work. An untouched tile therefore points to the switch and not to an
    /// unsuitable stage.
    /// </summary>
    public static TheoryData<Machine, Stage> SwitchedOff => new()
    {
        { Machine.Cultivator, Stage.Bare }, { Machine.Cultivator, Stage.Ripe },
        { Machine.DiskCultivator, Stage.Bare }, { Machine.DiskCultivator, Stage.Harvested },
        { Machine.Seeder, Stage.Bare }, { Machine.Seeder, Stage.Ploughed },
        { Machine.Sprayer, Stage.Bare }, { Machine.Sprayer, Stage.Seeded },
        { Machine.Harvester, Stage.Ripe },
    };

    [Theory]
    [MemberData(nameof(SwitchedOff))]
    public void A_machine_switched_off_or_switched_on_and_off_again_leaves_every_tile_alone(Machine machine, Stage before)
    {
        var manager = Field(Vector3.Zero);
        var tiles = Tiles(manager);
        Prepare(tiles[0], before);
        Prepare(tiles[1], before);
        var (_, task, work) = Spawn(machine);
        // Both tiles were prepared alike, so the flags of the first serve as the expected value
        // for both.
        string flags = Flags(tiles[0]);
        var counts = Counts(manager);

        // The first tile is met before the hook was ever called, the second after it went on and
        // off again. Separate tiles keep the two cases from hiding each other.
        work(ColliderOf(tiles[0]));
        Assert.True(task());
        Assert.False(task());
        work(ColliderOf(tiles[1]));

        Assert.Equal(flags, Flags(tiles[0]));
        Assert.Equal(flags, Flags(tiles[1]));
        Assert.Equal(counts, Counts(manager));
    }

    [Theory]
    [InlineData(Machine.Cultivator)]
    [InlineData(Machine.DiskCultivator)]
    [InlineData(Machine.Seeder)]
    [InlineData(Machine.Sprayer)]
    [InlineData(Machine.Harvester)]
    public void Contacts_that_are_not_field_tiles_are_passed_over(Machine machine)
    {
        var manager = Field(Vector3.Zero);
        var tile = Tiles(manager)[0];
        // The tile is put in a stage the machine would really work on: ripe for the harvester,
        // bare for the others. Otherwise unchanged flags would prove nothing.
        Prepare(tile, machine == Machine.Harvester ? Stage.Ripe : Stage.Bare);
        var (_, task, work) = Spawn(machine);
        Assert.True(task());
        string flags = Flags(tile);

        // The tile's collider under another tag, and a tagged collider with no tile on it.
        tile.SceneObject.Tag = "Untagged";
        work(ColliderOf(tile));
        // The tag is put back so that the stray collider below differs from a real tile only in
        // having no MainTile.
        tile.SceneObject.Tag = MainTile.PatchTag;
        var stray = new Engine.SceneObject("Stray") { Tag = MainTile.PatchTag };
        work(stray.AddComponent<Engine.BoxCollider>());

        Assert.Equal(flags, Flags(tile));
        Assert.Equal(new int[4], Counts(manager));
    }

    [Fact]
    public void Harvesting_needs_forward_motion_standing_still_or_reversing_cuts_nothing()
    {
        // The speed also places the field: 0 gives a corner at z 0 and -1.5 one at z -150, so the
        // second field does not lie on the first. The combine is destroyed at the end of each
        // round because the next one spawns on the same spot.
        foreach (float speed in new[] { 0f, -1.5f })
        {
            var manager = Field(new Vector3(0f, 0f, speed * 100f));
            var tile = Tiles(manager)[0];
            Prepare(tile, Stage.Ripe);
            var (obj, task, work) = Spawn(Machine.Harvester, speed);
            Assert.True(task());
            work(ColliderOf(tile));
            Assert.Equal("R", Flags(tile));
            Engine.EngineObject.Destroy(obj);
        }
    }

    /// <summary>
    /// The slots must match the order in which Counts fills its array: plough, seed, harvest,
    /// spray. Spraying falls to the default arm, and so would any stage added later.
    /// </summary>
    static int StageSlot(FieldStage s) => s switch
    {
        FieldStage.Ploughing => 0,
        FieldStage.Seeding => 1,
        FieldStage.Harvesting => 2,
        _ => 3,
    };
}
