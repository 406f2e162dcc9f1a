/*
 * Drives a combine built by HarvesterPrefab through the calls the game makes on it: its hooks,
 * tile contacts, the unloading side and the auto-drive offer. Combine spawns the machine with a
 * FakeVehicle as its controller, and Offer builds on it by adding a field and a FakeAutoDrive.
 * Tests then call Receiver, ReceiverEnterSide, ReceiverExitSide or OfferAutoDrive directly, and
 * read the result from the tank amount, the isFilled flag, the animator's DropFlag or the hooks.
 * Work has to be switched on through TaskCheckDelegate before contacts can fill the tank.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Fields;
using Furrow.Game.Tests.Controls;
using Furrow.Game.Tests.Implements;

namespace Furrow.Game.Tests.Harvester;

/// <summary>The combine's hooks, its grain tank, the unloading side and the auto-drive offer, on the level's harvester.</summary>
[Collection("Engine")]
public class HarvesterTests : WorkTest
{
    (HarvesterController harvester, FakeVehicle drive, Animator animator) Combine(float capacity = 500f, float stored = 0f)
    {
        // Capacity and stock are written to the template before it is instantiated, so the spawned
        // copy starts with them from its first frame.
        var template = HarvesterPrefab.Build();
        var h = template.GetComponent<HarvesterController>()!;
        h.MaxUnitStorage = capacity;
        h.AmountStorage = stored;
        var obj = EngineObject.Instantiate(template, new Vector3(0f, 0f, -200f), Quaternion.Identity);
        // One frame runs before the combine is handed out, so the hooks a test reads are those it
        // has after starting up.
        Host.Frame(Step);
        var harvester = obj.GetComponent<HarvesterController>()!;
        var fake = obj.CreateChild("Speed").AddComponent<FakeVehicle>();
        fake.Speed = 2f;
        // The fake replaces the controller only after that frame. It reports a steady speed of 2
        // with no driving physics behind it, and a test can set its IsAIActive flag directly.
        harvester._Controller = fake;
        return (harvester, fake, obj.GetComponent<Animator>()!);
    }

    [Fact]
    public void A_new_harvester_offers_its_task_storage_and_horn_hooks_and_nothing_else()
    {
        var (h, _, _) = Combine();
        Assert.NotNull(h.TaskCheckDelegate);
        Assert.NotNull(h.StorageAmountDelegate);
        Assert.NotNull(h.HornDelegate);
        Assert.Null(h.Detaching);
        Assert.Null(h.AIDelegate);
        Assert.Null(h.SeedChangerDelegate);
        Assert.Null(h.FuelDelegate);
        h.HornDelegate!();
        Assert.True(h.Horn!.IsPlaying);
        Assert.Same(h.GetComponent<Animator>(), h.anim);
    }

    /// <summary>
    /// TaskCheckDelegate is a toggle that returns the new state: the first call gives true and the
    /// reel turns, the second gives false and the reel must keep the angle it had reached, not
    /// spring back to rest.
    /// </summary>
    [Fact]
    public void Cutting_turns_the_reel_and_stops_it_where_it_was()
    {
        var (h, _, _) = Combine();
        var reel = h.Transform.Find(HarvesterSetup.HeaderName)!.Find(HarvesterSetup.ReelName)!;
        var rest = reel.LocalRotation;
        Host.RunFrames(10, Step);
        // These ten idle frames show that the reel stays still until work is switched on, so the
        // later turn can only be credited to the toggle.
        Assert.Equal(rest, reel.LocalRotation);
        Assert.True(h.TaskCheckDelegate!());
        Host.RunFrames(10, Step);
        var turned = reel.LocalRotation;
        Assert.True(Mathx.Angle(rest, turned) > 20f);
        Assert.False(h.TaskCheckDelegate!());
        Host.RunFrames(10, Step);
        Assert.Equal(turned, reel.LocalRotation);
    }

    [Fact]
    public void Every_harvested_tile_fills_the_tank_until_it_is_full_then_the_pipe_swings_out_and_the_header_leaves_the_crop()
    {
        var manager = Field(Vector3.Zero);
        var tiles = Tiles(manager);
        foreach (var t in tiles) Prepare(t, Stage.Ripe);
        // A tank of 10 at 2 units a tile fills on the fifth ripe tile: four contacts give 8, the
        // fifth gives 10. All the tiles are ripened beforehand, so a sixth is left to show the
        // refusal.
        var (h, _, animator) = Combine(capacity: 10f);
        Assert.True(h.TaskCheckDelegate!());
        var pipe = h.Transform.Find(HarvesterSetup.PipeName)!;
        var grain = pipe.SceneObject.GetComponentInChildren<ParticleEmitter>(includeInactive: true)!;

        for (int i = 0; i < 4; i++) h.Receiver(ColliderOf(tiles[i]));
        Assert.Equal(4 * h.UnitsPerTile, h.AmountStorage);
        // An unripe contact (the tile already cut) adds nothing.
        h.Receiver(ColliderOf(tiles[0]));
        Assert.Equal(8f, h.AmountStorage);
        Assert.False(h.isFilled);
        Assert.False(animator.GetBool(HarvesterController.DropFlag));

        // This contact brings the amount exactly to capacity, which is enough to set isFilled and
        // DropFlag in the same call; no further contact or frame is needed.
        h.Receiver(ColliderOf(tiles[4]));
        Assert.Equal(10f, h.AmountStorage);
        Assert.True(h.isFilled);
        Assert.True(animator.GetBool(HarvesterController.DropFlag));
        Host.RunSeconds(3f, Step);
        // DropFlag only starts the animation, so three seconds are run before the angle is
        // measured. It is compared to one decimal place.
        Assert.Equal(HarvesterSetup.PipeOutAngle, Mathx.Angle(Quaternion.Identity, pipe.LocalRotation), 1);
        // The pipe is out, but grain only runs while a trolley takes it.
        Assert.False(grain.IsPlaying);

        // Full, it cuts no more: the crop stays standing until the tank is unloaded.
        h.Receiver(ColliderOf(tiles[5]));
        Assert.False(tiles[5].isHarvested);
        Assert.True(tiles[5].isRiped);
        Assert.Equal(10f, h.AmountStorage);
        // Five tiles are counted as harvested, tiles 0 to 4. Neither the repeated contact with
        // tile 0 nor the refused tile 5 may add to the count.
        Assert.Equal(5, manager.Counted(0, FieldStage.Harvesting));
    }

    [Fact]
    public void A_tank_already_at_capacity_counts_as_full_on_the_first_harvesting_contact()
    {
        var manager = Field(Vector3.Zero);
        var tile = Tiles(manager)[0];
        var (h, _, animator) = Combine(stored: 500f);
        // With 500 stored out of 500 the flag is still false, because fullness is judged when a
        // contact is handled and not when the combine spawns. Code that needs to know about a
        // preloaded tank can't rely on isFilled before then.
        Assert.False(h.isFilled);
        Assert.True(h.TaskCheckDelegate!());
        h.Receiver(ColliderOf(tile)); // a bare tile: nothing to cut, but the contact counts
        Assert.True(h.isFilled);
        Assert.True(animator.GetBool(HarvesterController.DropFlag));
    }

    /// <summary>
    /// The match is on the exact spelling "Trailler". Correcting it in one place, or renaming the
    /// object, would stop the pipe from swinging out.
    /// </summary>
    [Theory]
    [InlineData("Trailler", true)]
    [InlineData("Trailer", false)]
    [InlineData("GrainTrolley", false)]
    public void Only_a_trolley_named_Trailler_alongside_swings_the_pipe_out(string name, bool swings)
    {
        var (h, _, animator) = Combine();
        var trolley = new SceneObject(name);
        var box = trolley.AddComponent<BoxCollider>();
        h.ReceiverEnterSide(box);
        Assert.Equal(swings, animator.GetBool(HarvesterController.DropFlag));
        h.ReceiverExitSide(box);
        // The flag must be down after leaving in all three cases; for the two names that don't
        // match, this shows that the exit doesn't raise it either.
        Assert.False(animator.GetBool(HarvesterController.DropFlag));
    }

    [Fact]
    public void The_real_trolley_drawing_up_alongside_swings_the_pipe_out_and_leaving_swings_it_back()
    {
        var (h, _, animator) = Combine();
        // Kinematic, the combine can't be pushed by the trolley, so the side position read next
        // stays valid for the whole pass.
        h.GetComponent<Rigidbody>()!.IsKinematic = true;
        var side = h.Transform.Find(HarvesterSetup.UnloadSideName)!.Position;
        var trolley = EngineObject.Instantiate(TowedMachinePrefabs.GrainTrolley(), side + new Vector3(0f, 0f, -30f), Quaternion.Identity);
        var body = trolley.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        Host.Frame(Step);
        Assert.False(animator.GetBool(HarvesterController.DropFlag));
        // The trolley moves 0.6 m a frame, from 30 m behind the side volume to its centre at i =
        // 50. Small moves through the physics body let the volume register the entry, and the
        // second loop carries it 30 m out the other way.
        for (int i = 1; i <= 50; i++)
        {
            body.MovePosition(side + new Vector3(0f, 0f, -30f + 0.6f * i));
            Host.Frame(Step);
        }
        Assert.True(animator.GetBool(HarvesterController.DropFlag));
        for (int i = 1; i <= 50; i++)
        {
            body.MovePosition(side + new Vector3(0f, 0f, 0.6f * i));
            Host.Frame(Step);
        }
        Assert.False(animator.GetBool(HarvesterController.DropFlag));
    }

    // ---- the auto-drive offer ----------------------------------------------------------------

    (HarvesterController h, FakeAutoDrive ai, Collider volume, FieldsManager manager) Offer()
    {
        // The field lies at x = 100 and the combine spawns at z = -200, well apart, so an offer
        // comes from the test's own call and not from driving in.
        var manager = Field(new Vector3(100f, 0f, 0f));
        var (h, _, _) = Combine();
        // The stand-in takes the place of the combine's own auto-drive.
        EngineObject.DestroyImmediate(h.GetComponent<Furrow.Game.AI.FieldAutoDrive>());
        // The fake is added only once the real auto-drive is gone, leaving the combine a single
        // one to find.
        var ai = h.SceneObject.AddComponent<FakeAutoDrive>();
        var volume = manager.ActiveFields[0]!.GetComponent<Collider>()!;
        return (h, ai, volume, manager);
    }

    [Fact]
    public void Entering_a_field_with_a_ripe_tile_hands_the_field_to_the_auto_drive_and_binds_the_hook_to_start_it()
    {
        var (h, ai, volume, manager) = Offer();
        Prepare(Tiles(manager)[37], Stage.Ripe);
        h.OfferAutoDrive(volume);
        Assert.Same(volume.Transform, ai.Field);
        Assert.NotNull(h.AIDelegate);
        // Binding the hook must not start the drive by itself: Starts reaches exactly 1 after this
        // call shows that the offer alone added none.
        h.AIDelegate!();
        Assert.Equal(1, ai.Starts);
    }

    [Fact]
    public void A_field_with_nothing_ripe_a_tile_or_another_volume_offers_nothing()
    {
        var (h, ai, volume, manager) = Offer();
        Prepare(Tiles(manager)[0], Stage.Growing);
        h.OfferAutoDrive(volume);
        // The order matters. The growing field is offered first; only then is a tile ripened, so
        // the next two refusals are due to the collider passed in and not to a lack of ripe crop.
        Prepare(Tiles(manager)[1], Stage.Ripe);
        h.OfferAutoDrive(ColliderOf(Tiles(manager)[1]));
        var other = new SceneObject("Shed") { Tag = "Untagged" }.AddComponent<BoxCollider>();
        h.OfferAutoDrive(other);
        Assert.Null(h.AIDelegate);
        Assert.Null(ai.Field);
    }

    [Fact]
    public void Entering_a_ripe_field_while_the_auto_drive_drives_changes_nothing()
    {
        var (h, ai, volume, manager) = Offer();
        Prepare(Tiles(manager)[0], Stage.Ripe);
        // The field would qualify here, so the running auto-drive is the one reason left for the
        // offer to be ignored.
        h._Controller!.IsAIActive = true;
        h.OfferAutoDrive(volume);
        Assert.Null(h.AIDelegate);
        Assert.Null(ai.Field);
    }
}
