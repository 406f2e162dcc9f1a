using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Implements;

/// <summary>The three-point lift in the real level scene: the LIFT button raises the mounted implement out of work and lowers it back.</summary>
[Collection("Engine")]
public class LiftTests : GameplayTest
{
    static readonly float SouthEdge = FarmLayout.FieldCenter.Z - FarmLayout.FieldSize / 2;
    static readonly Vector3 FieldGate = new(FarmLayout.FieldCenter.X - FarmLayout.FieldSize / 2 + 11f, 0.05f, SouthEdge - 11f);

    [Theory]
    // level, its mounted implement's work, the ground layer it paints (r, g, b)
    [InlineData(1, FieldStage.Ploughing, 0)]  // the cultivator on the harvested field
    [InlineData(6, FieldStage.Seeding, 1)]    // the seeder on the ploughed field
    [InlineData(18, FieldStage.Spraying, 2)]  // the sprayer on the sown field
    public void Lifted_the_working_implement_rises_and_works_nothing_and_lowered_again_it_works(int level, FieldStage stage, int layer)
    {
        var gm = Start(level);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var machines = tractor.GetComponent<TractorController>()!;
        var implement = gm.extraVehicle!.GetComponent<FixedAttach>()!;
        Assert.False(Shown(gm.liftButton), "nothing mounted, nothing to lift");
        BackOnto(tractor, implement.SceneObject, () => implement.IsMounted);
        RunSeconds(3f);
        Assert.True(Shown(gm.liftButton));
        int paintedBefore = Painted(gm, layer);

        Teleport(tractor, FieldGate, Quaternion.Identity);
        RunSeconds(1f);
        Tap("taskButton");
        Assert.True(implement.isTask);
        float lowered = implement.Transform.Position.Y - tractor.Transform.Position.Y;

        Tap("LiftButton");
        RunSeconds(1.5f);
        Assert.True(machines.isLift);
        Assert.True(machines.animController!.GetBool(TractorController.LiftFlag));
        float raised = implement.Transform.Position.Y - tractor.Transform.Position.Y;
        Assert.Equal(TractorHitch.LiftHeight, raised - lowered, 2);
        Assert.True(implement.isTask, "lifting leaves the machine switched on");

        var field = gm.fieldManager!;
        Press("AccelerateButton");
        Assert.True(Host.RunUntil(() => implement.Transform.Position.Z > SouthEdge + 12f, 60 * 20, Frame));
        Release();
        Assert.Equal(0, field.Counted(0, stage));
        Assert.Equal(paintedBefore, Painted(gm, layer));

        // Lowered again, the same run goes on working.
        Tap("LiftButton");
        RunSeconds(1.5f);
        Assert.False(machines.animController.GetBool(TractorController.LiftFlag));
        Assert.Equal(lowered, implement.Transform.Position.Y - tractor.Transform.Position.Y, 2);
        Press("AccelerateButton");
        Assert.True(Host.RunUntil(() => implement.Transform.Position.Z > SouthEdge + 22f, 60 * 20, Frame));
        Release();
        Assert.True(field.Counted(0, stage) >= 6, $"{field.Counted(0, stage)} tiles worked once lowered");
        Assert.True(Painted(gm, layer) > paintedBefore + 100);

        // Unhitched while raised, the implement is put down on the ground, and the lift button goes.
        Tap("LiftButton");
        RunSeconds(1.5f);
        Tap("DetachingButton");
        RunSeconds(0.5f);
        Assert.False(machines.isLift);
        Assert.False(Shown(gm.liftButton));
        Assert.Equal(lowered, implement.Transform.Position.Y - tractor.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(2)]  // a tipping trailer on the hitch
    [InlineData(11)] // the combine
    public void There_is_no_lift_button_without_a_mounted_implement(int level)
    {
        var gm = Start(level);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var machine = gm.extraVehicle;
        if (machine != null && machine.GetComponent<IJointAble>() is { } towed)
        {
            RunSeconds(3f);
            BackOnto(gm.Player!, machine, () => towed.IsHitched);
            RunSeconds(3f);
            Assert.True(Shown(gm.DetachingButton));
        }
        Assert.False(Shown(gm.liftButton));
    }

    [Fact]
    public void Pressing_the_lift_twice_leaves_it_down()
    {
        var gm = Start(6);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var seeder = gm.extraVehicle!.GetComponent<Seeder>()!;
        BackOnto(gm.Player!, seeder.SceneObject, () => seeder.IsMounted);
        RunSeconds(3f);
        var machines = gm.Player!.GetComponent<TractorController>()!;
        Tap("LiftButton");
        Tap("LiftButton");
        Assert.False(machines.isLift);
        Assert.False(machines.animController!.GetBool(TractorController.LiftFlag));
    }

    /// <summary>Vertices of the big field's ground painted on <paramref name="layer"/> (0 r ploughed, 1 g seeded, 2 b sprayed).</summary>
    static int Painted(GameManager gm, int layer)
        => gm.fieldManager!.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>()
            .Sum(p => p.colors.Count(c => (layer == 0 ? c.R : layer == 1 ? c.G : c.B) > 0.5f));
}
