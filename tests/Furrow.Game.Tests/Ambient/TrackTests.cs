/*
 * Hitches a cultivator in level 1, drives it into the field and compares the skid-mark count
 * before and after, with the machine working and with it idle. HitchedCultivatorAtTheField brings
 * the scene to the same start for both tests, outside the south edge, and DriveInto then moves the
 * pair north by a given depth.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Fields;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Ambient;

/// <summary>Tracks on the field in the real level scene: behind a working cultivator, none behind an idle one.</summary>
[Collection("Engine")]
public class TrackTests : GameplayTest
{
    /// <summary>
    /// Must stay above FieldGate: static fields are initialised in written order, and FieldGate
    /// would otherwise be computed with a SouthEdge of 0.
    /// </summary>
    static readonly float SouthEdge = FarmLayout.FieldCenter.Z - FarmLayout.FieldSize / 2;
    /// <summary>
    /// Lies 11 m in from the west edge and 11 m south of the field, so a tractor facing +Z drives
    /// straight in.
    /// </summary>
    static readonly Vector3 FieldGate = new(FarmLayout.FieldCenter.X - FarmLayout.FieldSize / 2 + 11f, 0.05f, SouthEdge - 11f);

    (SceneObject Tractor, MountedCultivator Cultivator, Skidmarks Marks) HitchedCultivatorAtTheField()
    {
        var gm = Start(1);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var cultivator = gm.extraVehicle!.GetComponent<MountedCultivator>()!;
        // Hitching comes before the teleport, and the pauses around it give the pair time to
        // settle.
        BackOnto(tractor, cultivator.SceneObject, () => cultivator.IsMounted);
        RunSeconds(3f);
        Teleport(tractor, FieldGate, Quaternion.Identity);
        RunSeconds(1f);
        var marks = SceneObject.FindObjectOfType<Skidmarks>();
        Assert.True(marks != null, "the level scene has a skid-mark ring");
        return (tractor, cultivator, marks!);
    }

    bool DriveInto(MountedCultivator cultivator, float metres)
    {
        Press("AccelerateButton");
        // Gives up after 1500 frames and returns false; the button is released either way, so a
        // failed drive does not leave the throttle held.
        bool done = Host.RunUntil(() => cultivator.Transform.Position.Z > SouthEdge + metres, 60 * 25, Frame);
        Release();
        return done;
    }

    [Fact]
    public void A_working_cultivator_leaves_tracks_on_the_field_behind_it_in_one_mesh()
    {
        var (_, cultivator, marks) = HitchedCultivatorAtTheField();
        int before = marks.MarksLaid;
        Tap("taskButton");
        Assert.True(cultivator.isTask);
        Assert.True(DriveInto(cultivator, 16f));
        RunSeconds(0.2f);
        int laid = marks.MarksLaid - before;
        Assert.True(laid >= 10, $"{laid} marks behind the working cultivator");

        // The marks lie on the field, behind the machine, and are drawn by the ring's one renderer.
        var mesh = marks.Mesh!;
        var positions = mesh.Positions;
        int onField = 0;
        float fieldWest = FarmLayout.FieldCenter.X - FarmLayout.FieldSize / 2;
        // A mark owns four vertices in a row, so the step is 4 and one corner stands for the whole
        // mark. A corner at exactly zero is treated as an unused slot and skipped.
        for (int i = 0; i < positions.Length; i += 4)
        {
            var p = positions[i + 3];
            if (p == Vector3.Zero) continue;
            Assert.True(p.Z <= cultivator.Transform.Position.Z + 1f, $"a mark at {p} is ahead of the cultivator");
            if (p.X > fieldWest && p.Z > SouthEdge && p.Y > 0f && p.Y < 0.2f) onField++;
        }
        Assert.True(onField >= 10, $"{onField} marks on the field ground");
        Assert.Single(marks.SceneObject.GetComponents<MeshRenderer>());
    }

    [Fact]
    public void An_idle_cultivator_leaves_no_tracks()
    {
        var (_, cultivator, marks) = HitchedCultivatorAtTheField();
        Assert.False(cultivator.isTask);
        Assert.Equal(0, marks.MarksLaid);
        // Entering the field switches the machine on once; switched off, it is driven on idle.
        Assert.True(DriveInto(cultivator, 4f));
        if (cultivator.isTask) Tap("taskButton");
        RunSeconds(0.3f);
        Assert.False(cultivator.isTask);
        // Counted only after the machine is off, so marks from the first 4 m do not matter; the
        // next 16 m or so must add none.
        int before = marks.MarksLaid;
        Assert.True(DriveInto(cultivator, 20f));
        RunSeconds(0.5f);
        Assert.Equal(before, marks.MarksLaid);
    }
}
