using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Economy;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Implements;

/// <summary>
/// Levels that hitch a second machine after the first, played in the real level scene with the pedals
/// and the tool bar: the second machine starts idle and switches on at its field's entry like the first.
/// </summary>
[Collection("Engine")]
public class SecondMachineTests : GameplayTest
{
    [Theory]
    // level, field the second machine works, where the tractor drives in from (outside the field, facing it)
    [InlineData(13, 2, 22f, 100f, 90f)] // trailer to the road's north end, then the cultivator ploughs the north-east field
    [InlineData(19, 1, -14f, 72f, 270f)] // trailer to the west field, then the seeder sows it
    public void After_a_trailer_has_crossed_the_field_the_second_machine_switches_on_at_the_fields_entry(int level, int field, float x, float z, float heading)
    {
        var gm = Start(level);
        RunSeconds(1.5f); // the level's preset loads the trailer
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var trailer = gm.extraVehicle!.GetComponent<TippingTrailer>()!;
        RunSeconds(3f); // a towed machine's hook volume comes on 3 s after it appears
        BackOnto(tractor, trailer.SceneObject, () => trailer.IsHitched);
        RunSeconds(3f); // the first hitch's fade
        Assert.Equal(2, gm.incr);
        Assert.False(Shown(gm.taskButton), "a trailer has no work to switch");

        // The player takes the trailer across the field the second machine will work: nothing to switch on.
        var gate = new Vector3(x, 0.05f, z);
        var inward = Vector3.Transform(Mathx.Forward, Mathx.Euler(0f, heading, 0f));
        MoveRig(tractor, trailer.SceneObject, gate, heading);
        RunSeconds(0.5f);
        DriveUntil(() => Along(tractor, gate, inward) > 12f);
        Assert.False(gm.isTask);
        Assert.Equal(2, gm.incr);

        // The trailer at the step's marker finishes the delivery; DETACH leaves it there.
        var marker = gm.finishPoint!.Transform;
        MoveRig(tractor, trailer.SceneObject, marker.Position + marker.Forward * (tractor.Transform.Position - trailer.Transform.Position).Length(), marker.EulerAngles.Y);
        Assert.True(Host.RunUntil(() => gm.incr == 3, 120, Frame), "the trailer at the marker finishes the delivery");
        Tap("DetachingButton");
        RunSeconds(0.5f);
        Assert.False(trailer.IsHitched);

        Assert.False(gm.islevelFailed, $"the level goes on ({gm.matCounter} pieces lost)");
        var machine = gm.extraVehicle!.GetComponent<FixedAttach>()!;
        Assert.NotSame(trailer.SceneObject, machine.SceneObject);
        BackOnto(tractor, machine.SceneObject, () => machine.IsMounted);
        RunSeconds(3f);
        Assert.Equal(4, gm.incr);
        Assert.True(Shown(gm.taskButton));
        Assert.False(machine.isTask, "the second machine is hitched idle");

        // Into its field: the entry switches it on, and it works the tiles it meets.
        Teleport(tractor, gate, Mathx.Euler(0f, heading, 0f));
        RunSeconds(0.5f);
        Assert.False(machine.isTask);
        DriveUntil(() => Along(tractor, gate, inward) > 16f);
        Assert.True(machine.isTask, "the machine switched on at the field's entry");
        Assert.True(gm.isTask);
        var stage = machine is Seeder ? FieldStage.Seeding : FieldStage.Ploughing;
        int worked = gm.fieldManager!.Counted(field, stage);
        Assert.True(worked >= 3, $"{worked} tiles worked on entering the field");
    }

    [Fact]
    public void Level_eighteen_the_cultivator_hitched_after_the_working_sprayer_switches_on_at_the_big_fields_entry()
    {
        var gm = Start(18);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var sprayer = gm.extraVehicle!.GetComponent<Sprayer>()!;
        BackOnto(tractor, sprayer.SceneObject, () => sprayer.IsMounted);
        RunSeconds(3f);

        // The sprayer is switched on by the big field's entry, then left at the gate with DETACH.
        var southEdge = FarmLayout.FieldCenter.Z - FarmLayout.FieldSize / 2;
        var gate = new Vector3(FarmLayout.FieldCenter.X - FarmLayout.FieldSize / 2 + 11f, 0.05f, southEdge - 11f);
        Teleport(tractor, gate, Quaternion.Identity);
        RunSeconds(0.5f);
        DriveUntil(() => tractor.Transform.Position.Z > southEdge + 4f);
        Assert.True(sprayer.isTask, "the first machine switched on at the entry");
        Assert.True(gm.isTask);
        Tap("DetachingButton");
        RunSeconds(0.5f);
        Assert.Equal(3, gm.incr);
        Assert.False(sprayer.isTask);
        Assert.False(gm.isTask);

        // The cultivator waiting in the field: hitched, then taken out of the field and back in.
        var cultivator = gm.extraVehicle!.GetComponent<MountedCultivator>()!;
        BackOnto(tractor, cultivator.SceneObject, () => cultivator.IsMounted);
        RunSeconds(3f);
        Assert.Equal(4, gm.incr);
        Assert.False(cultivator.isTask);
        Teleport(tractor, gate + new Vector3(8f, 0f, 0f), Quaternion.Identity);
        RunSeconds(0.5f);
        DriveUntil(() => tractor.Transform.Position.Z > southEdge + 4f);
        Assert.True(cultivator.isTask, "the second machine switched on at the entry like the first");
        Assert.True(gm.isTask);
    }

    [Theory]
    [InlineData(1, true)]   // the mounted cultivator
    [InlineData(15, true)]  // the towed disk cultivator
    [InlineData(1, false)]  // the mounted cultivator dropped idle: its hook only toggles, so dropping must not switch it on
    public void Unhitching_a_machine_leaves_the_level_and_the_machine_idle(int level, bool working)
    {
        var gm = Start(level);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var machine = gm.extraVehicle!;
        var mounted = machine.GetComponent<FixedAttach>();
        var towed = machine.GetComponent<DiskCultivator>();
        Assert.True(mounted != null || towed != null, $"level {level}'s machine works the field");
        RunSeconds(3f);
        BackOnto(tractor, machine, () => mounted != null ? mounted.IsMounted : towed!.IsHitched);
        RunSeconds(3f);

        var animator = machine.GetComponent<Animator>()!;
        if (working)
        {
            Tap("taskButton");
            Assert.True(gm.isTask);
            Assert.True(animator.GetBool(MountedCultivator.AnimatorFlag), "working, the machine's animation runs");
        }

        Tap("DetachingButton");
        RunSeconds(0.5f);
        Assert.False(gm.isTask, "the level no longer counts a machine as working");
        Assert.False(mounted != null ? mounted.isTask : towed!.isTask);
        Assert.False(animator.GetBool(MountedCultivator.AnimatorFlag), "the dropped machine's animation stops");
        Assert.All(machine.GetComponentsInChildren<AudioSource>(includeInactive: true).Where(s => s.Loop),
            s => Assert.False(s.IsPlaying, $"the dropped machine's {s.SceneObject.Name} is silent"));
    }

    void DriveUntil(Func<bool> done)
    {
        Press("AccelerateButton");
        bool reached = Host.RunUntil(done, 60 * 15, Frame);
        Release();
        Assert.True(reached, "the tractor drove far enough");
    }

    /// <summary>Places the tractor and what it tows as one rig, the tractor at <paramref name="position"/> facing <paramref name="heading"/>.</summary>
    static void MoveRig(SceneObject tractor, SceneObject towed, Vector3 position, float heading)
    {
        var rotation = Mathx.Euler(0f, heading, 0f);
        var turn = rotation * Quaternion.Inverse(tractor.Transform.Rotation);
        var offset = Vector3.Transform(towed.Transform.Position - tractor.Transform.Position, turn);
        Teleport(towed, position + offset, turn * towed.Transform.Rotation);
        Teleport(tractor, position, rotation);
    }
}
