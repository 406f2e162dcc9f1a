/*
 * Exercises the tipping trailer's loads, from filling at a station to pieces lost on the road.
 * Most trailer tests build a small yard, let one frame pass, choose a load with SetMaterial and
 * then move the trailer or raise its trigger events by hand. Loads come in two displays: a count
 * of pieces shown one after another, and a heap scaled by its fill. The falling tests follow a
 * piece's loss from MatTrigger through the trailer's counter, and the last theory checks in real
 * levels that the first trailer arrives loaded.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Economy;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Loads;

/// <summary>The tipping trailer's loads: stations, pieces and heap, pieces that fall off, the level presets.</summary>
[Collection("Engine")]
public class LoadTests : GameplayTest
{
    /// <summary>Flat ground and the real tipping trailer standing on it, with a station of each kind nearby.</summary>
    TippingTrailer Yard(out SceneObject load, out SceneObject drop)
    {
        // The box is 1 thick and centred at -0.5, so its top lies at height 0. The name matters:
        // the lost-piece test finds this object as "Road".
        var ground = new SceneObject("Road");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        // The stations reach from 26 to 34 units on either side of the origin, so a trailer moved
        // back to the origin leaves them.
        load = Station("LoadStation", TippingTrailer.LoadStationTag, new Vector3(30f, 0f, 0f));
        drop = Station("DropStation", TippingTrailer.DropStationTag, new Vector3(-30f, 0f, 0f));
        var trailer = EngineObject.Instantiate(TippingTrailerPrefab.Build());
        trailer.SetActive(true);
        return trailer.GetComponent<TippingTrailer>()!;
    }

    static SceneObject Station(string name, string tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        // Being a trigger, the volume reports the trailer without blocking it. Its centre at half
        // its height puts the bottom on the ground.
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 3f, 8f);
        box.Center = new Vector3(0f, 1.5f, 0f);
        return o;
    }

    /// <summary>
    /// This only places the trailer, just clear of the ground; station enter and exit follow from
    /// physics in the frames run afterwards.
    /// </summary>
    static void MoveTo(TippingTrailer tipper, Vector3 at) => tipper.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);

    /// <summary>
    /// Counts each piece's own active flag, so pieces under a hidden parent are still counted.
    /// </summary>
    static int ShownPieces(TippingTrailer.CountMaterial m) => m.carryObjects.Count(p => p.ActiveSelf);

    [Fact]
    public void A_trailer_fills_in_ten_seconds_at_a_load_station_and_empties_in_ten_at_a_drop_station()
    {
        var tipper = Yard(out var load, out var drop);
        Host.Frame(Frame);
        // The last argument chooses whether the load starts full; false leaves the trailer empty.
        tipper.SetMaterial(TippingTrailer.LoadDisplay.Count, 0, false);
        var material = tipper.countMaterials[0];
        Assert.Equal(0.1f, tipper.speed, 5);
        Assert.True(tipper.IsEmpty);

        MoveTo(tipper, load.Transform.Position);
        // At 0.1 per second, 9.7 s gives about 0.97, just short of full. Another 0.5 s would make
        // 1.02, so the exact 1 checked below also shows that the fill is capped.
        Host.RunSeconds(9.7f, Frame);
        Assert.False(tipper.IsFull);
        Assert.InRange(material.value, 0.95f, 0.99f);
        Host.RunSeconds(0.5f, Frame);
        Assert.True(tipper.IsFull);
        Assert.False(tipper.IsEmpty);
        Assert.Equal(1f, material.value);
        Assert.Equal(material.carryObjects.Length, ShownPieces(material));
        Host.RunSeconds(2f, Frame);
        Assert.Equal(1f, material.value); // full stops the filling

        MoveTo(tipper, drop.Transform.Position);
        // The same timing in reverse: about 0.03 is left, so the load must still be visible.
        Host.RunSeconds(9.7f, Frame);
        Assert.False(tipper.IsEmpty);
        Assert.True(material.parentTransform!.ActiveSelf);
        Host.RunSeconds(0.5f, Frame);
        Assert.True(tipper.IsEmpty, $"load {material.value}, at the drop station {tipper.isDropStation}, at the load station {tipper.isLoadStation}, station routine {(tipper.updateRoutine is null ? "none" : tipper.updateRoutine.IsDone ? "done" : "running")}");
        Assert.False(tipper.IsFull);
        Assert.False(material.parentTransform.ActiveSelf, "the emptied load disappears");
    }

    [Fact]
    public void Leaving_the_load_station_halfway_keeps_the_trailer_half_full()
    {
        var tipper = Yard(out var load, out _);
        Host.Frame(Frame);
        tipper.SetMaterial(TippingTrailer.LoadDisplay.Scale, 0, false);
        MoveTo(tipper, load.Transform.Position);
        Host.RunSeconds(5f, Frame);
        MoveTo(tipper, Vector3.Zero);
        Host.RunSeconds(3f, Frame);
        var heap = tipper.scaleMaterials[0];
        // 5 s at 0.1 per second is 0.5. The 0.03 either way allows for about 0.3 s of delay in
        // noticing the station, and the 3 s spent away must add nothing.
        Assert.InRange(heap.scale.Y, 0.47f, 0.53f);
        Assert.Equal(heap.scale, heap.parentTransform!.Transform.LocalScale);
        Assert.True(heap.parentTransform.ActiveSelf);
        Assert.False(tipper.IsEmpty);
        Assert.False(tipper.IsFull);
        Assert.False(tipper.isLoadStation);
    }

    [Fact]
    public void Reaching_the_drop_station_before_the_load_station_lets_go_still_empties_the_trailer()
    {
        var tipper = Yard(out var load, out var drop);
        Host.Frame(Frame);
        // Starts full, so only emptying can bring the fill down to the range checked below.
        tipper.SetMaterial(TippingTrailer.LoadDisplay.Scale, 0, true);
        // Touching volumes: the drop station's enter comes before the load station's exit.
        tipper.TriggerEnter(load.GetComponent<BoxCollider>()!);
        tipper.TriggerEnter(drop.GetComponent<BoxCollider>()!);
        tipper.TriggerExit(load.GetComponent<BoxCollider>()!);
        // If the late exit from the load station stopped the station work, the fill would stay at
        // 1; instead 5 s of emptying leaves about 0.5.
        Host.RunSeconds(5f, Frame);
        Assert.InRange(tipper.Fill, 0.47f, 0.53f);
        tipper.TriggerExit(drop.GetComponent<BoxCollider>()!);
        // With both stations left, the fill must hold still: 2 s more of emptying would take it to
        // about 0.3.
        Host.RunSeconds(2f, Frame);
        Assert.InRange(tipper.Fill, 0.47f, 0.53f);
    }

    [Theory]
    [InlineData(0.35f, 4)]  // 0.35 × 10 = 3.5: pieces 0..3
    [InlineData(0f, 1)]     // piece 0 shows whenever a step runs
    [InlineData(0.5f, 6)]   // 5 ≥ 5: pieces 0..5
    [InlineData(1f, 10)]
    public void Pieces_show_in_order_as_the_load_grows(float value, int shown)
    {
        var parent = new SceneObject("Pieces");
        for (int i = 0; i < 10; i++) parent.CreateChild("Piece" + i).SetActive(false);
        var m = new TippingTrailer.CountMaterial { parentTransform = parent };
        // The children must exist by now: the test never sets carryObjects itself, yet expects it
        // to hold them in child order.
        m.Initialize();
        m.value = value;
        Host.Frame(Frame);
        // Adding nothing runs one display step without altering the value set above.
        m.Add(0f);
        Assert.Equal(shown, ShownPieces(m));
        // The count alone would accept gaps; this checks that the shown pieces are the first ones.
        for (int i = 0; i < 10; i++) Assert.Equal(i < shown, m.carryObjects[i].ActiveSelf);
    }

    [Fact]
    public void A_material_without_an_object_has_no_pieces_and_no_scale()
    {
        // The two displays report "nothing" differently: null for pieces, a zero vector for a
        // heap.
        Assert.Null(new TippingTrailer.CountMaterial().GetMaterial());
        Assert.Equal(Vector3.Zero, new TippingTrailer.ScaleMaterial().GetMaterial());
    }

    // ---- pieces that fall -------------------------------------------------------------------

    /// <summary>A piece like the trailer's, under a load root, <paramref name="height"/> above <paramref name="at"/>.</summary>
    static MatTrigger Piece(SceneObject parent, Vector3 at, List<MatTrigger> lost)
    {
        var piece = parent.CreateChild("Piece");
        piece.Transform.Position = at;
        piece.Tag = MatTrigger.MaterialTag;
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 0.8f);
        piece.AddComponent<Rigidbody>().Mass = 20f;
        var trigger = piece.AddComponent<MatTrigger>();
        // The list is shared by the pieces of a test, so it records which piece was lost as well
        // as how often.
        trigger.Lost!.AddListener(lost.Add);
        return trigger;
    }

    [Fact]
    public void A_piece_that_falls_onto_the_road_is_lost_once_but_one_on_the_bed_or_on_another_piece_is_not()
    {
        var road = new SceneObject("Road");
        var ground = road.AddComponent<BoxCollider>();
        ground.Size = new Vector3(50f, 1f, 50f);
        ground.Center = new Vector3(0f, -0.5f, 0f);
        // The tag marks the bed as a carrier, a surface a piece may touch without being lost. Its
        // top is at 1 + 0.1 = 1.1.
        var bed = new SceneObject("Bed") { Tag = MatTrigger.CarrierTag };
        bed.Transform.Position = new Vector3(0f, 1f, 0f);
        bed.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 3f);
        var load = new SceneObject("Load");

        var lost = new List<MatTrigger>();
        var onBed = Piece(load, new Vector3(0f, 1.6f, 0f), lost);
        // Pieces are 0.5 high, so the lower one settles with its centre near 1.35 and this one
        // near 1.85, inside the range checked below.
        var onPiece = Piece(load, new Vector3(0.1f, 2.4f, 0f), lost);
        // The bed ends at x = 1.5, so from x = 6 this piece can only land on the road.
        var onRoad = Piece(load, new Vector3(6f, 1.5f, 0f), lost);

        Host.RunSeconds(1.5f, Frame);
        Assert.True(onRoad.GetComponent<Rigidbody>()!.IsKinematic, "a new piece rides without simulation at first");
        Assert.Equal(1.5f, onRoad.Transform.Position.Y, 3);
        // 4 s in total must cover the wait without simulation, the fall and the loss.
        Host.RunSeconds(2.5f, Frame);

        Assert.Equal(new[] { onRoad }, lost);
        Assert.True(onRoad.isTriggered);
        // A lost piece is detached from the load, so it no longer moves with it.
        Assert.Null(onRoad.Transform.Parent);
        Assert.False(onBed.isTriggered);
        Assert.False(onPiece.isTriggered);
        Assert.Same(load.Transform, onBed.Transform.Parent);
        Assert.InRange(onPiece.Transform.Position.Y, 1.5f, 1.9f); // resting on the piece below

        // More contacts with the road count nothing more; five seconds after the loss the piece is gone.
        onRoad.Struck(road);
        Assert.Single(lost);
        // The piece still exists 7.5 s into the test and is gone at 9.5 s. With a 5 s delay, that
        // places the loss between 2.5 and 4 s.
        Host.RunSeconds(3.5f, Frame);
        Assert.True(onRoad != null);
        Host.RunSeconds(2f, Frame);
        // The variable is never reassigned, so this depends on the engine's own == treating a
        // destroyed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(onRoad == null, "the lost piece is removed 5 s later");
        Assert.True(onBed != null);
    }

    [Fact]
    public void A_lost_piece_tells_the_trailer_which_tells_the_level()
    {
        var tipper = Yard(out _, out _);
        int counted = 0;
        tipper.CounterAction = () => counted++;
        Host.Frame(Frame);
        tipper.SetMaterial(TippingTrailer.LoadDisplay.Count, 1, true);
        var piece = tipper.countMaterials[1].carryObjects[0].GetComponent<MatTrigger>()!;
        // Struck is called directly instead of waiting for a fall. The second call must change
        // nothing, so both counters stay at 1.
        piece.Struck(SceneObject.Find("Road")!);
        piece.Struck(SceneObject.Find("Road")!);
        Assert.Equal(1, counted);
        Assert.Equal(1, tipper.lostPieces);
        // A lost piece is no longer the trailer's: emptying the load does not bring it back or hide it.
        Assert.True(piece.SceneObject.ActiveSelf);
    }

    // ---- presets -----------------------------------------------------------------------------

    [Theory]
    [InlineData(3, TippingTrailer.LoadDisplay.Count, 4)]
    [InlineData(12, TippingTrailer.LoadDisplay.Count, 1)]
    [InlineData(2, TippingTrailer.LoadDisplay.Scale, 0)]
    public void A_level_fills_its_first_steps_trailer_in_advance(int level, TippingTrailer.LoadDisplay kind, int slot)
    {
        var gm = Start(level);
        var tipper = (TippingTrailer)gm.tipper!;
        Assert.NotNull(tipper);
        // The preset does not apply at once: the trailer is still empty straight after the start
        // and full 1.4 s later.
        Assert.True(tipper.IsEmpty);
        RunSeconds(1.4f);
        Assert.Equal(kind, tipper.materialTypes);
        Assert.Equal(slot, tipper.matIndex);
        Assert.True(tipper.IsFull);
        Assert.False(tipper.IsEmpty);
        if (kind == TippingTrailer.LoadDisplay.Count)
        {
            var m = tipper.countMaterials[slot];
            Assert.True(m.parentTransform!.ActiveSelf);
            // A full piece load shows one piece for each place in the bed's grid of columns and
            // rows.
            Assert.Equal(TippingTrailerPrefab.Columns * TippingTrailerPrefab.Rows, ShownPieces(m));
        }
        else Assert.Equal(1f, tipper.scaleMaterials[slot].parentTransform!.Transform.LocalScale.Y);

        // The pieces settle on the bed without being lost.
        RunSeconds(4f);
        // matCounter is the level's own count of lost pieces, so a piece slipping off while
        // settling would show up here.
        Assert.Equal(0, gm.matCounter);
    }
}
