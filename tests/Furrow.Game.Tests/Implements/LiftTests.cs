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

    [Fact]
    public void Lifted_the_working_cultivator_rises_and_ploughs_nothing_and_lowered_again_it_ploughs()
    {
        var gm = Start(1);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var machines = tractor.GetComponent<TractorController>()!;
        var cultivator = gm.extraVehile!.GetComponent<kt_Cultivator>()!;
        Assert.False(Shown(gm.liftButton), "nothing mounted, nothing to lift");
        BackOnto(tractor, cultivator.SceneObject, () => cultivator.IsMounted);
        RunSeconds(3f);
        Assert.True(Shown(gm.liftButton));

        Teleport(tractor, FieldGate, Quaternion.Identity);
        RunSeconds(1f);
        Tap("taskButton");
        Assert.True(cultivator.isTask);
        float lowered = cultivator.Transform.Position.Y - tractor.Transform.Position.Y;

        Tap("LiftButton");
        RunSeconds(1.5f);
        Assert.True(machines.isLift);
        Assert.True(machines.animController!.GetBool(TractorController.LiftFlag));
        float raised = cultivator.Transform.Position.Y - tractor.Transform.Position.Y;
        Assert.Equal(TractorHitch.LiftHeight, raised - lowered, 2);
        Assert.True(cultivator.isTask, "lifting leaves the machine switched on");

        var field = gm.fieldManager!;
        Press("AccelerateButton");
        Assert.True(Host.RunUntil(() => cultivator.Transform.Position.Z > SouthEdge + 12f, 60 * 20, Frame));
        Release();
        Assert.Equal(0, field.Counted(0, FieldStage.Ploughing));
        Assert.Equal(0, PaintedPloughed(gm));

        // Lowered again, the same run goes on ploughing.
        Tap("LiftButton");
        RunSeconds(1.5f);
        Assert.False(machines.animController.GetBool(TractorController.LiftFlag));
        Assert.Equal(lowered, cultivator.Transform.Position.Y - tractor.Transform.Position.Y, 2);
        Press("AccelerateButton");
        Assert.True(Host.RunUntil(() => cultivator.Transform.Position.Z > SouthEdge + 22f, 60 * 20, Frame));
        Release();
        Assert.True(field.Counted(0, FieldStage.Ploughing) >= 6, $"{field.Counted(0, FieldStage.Ploughing)} tiles ploughed once lowered");
        Assert.True(PaintedPloughed(gm) > 100);

        // Unhitched while raised, the cultivator is put down on the ground, and the lift button goes.
        Tap("LiftButton");
        RunSeconds(1.5f);
        Tap("DetachingButton");
        RunSeconds(0.5f);
        Assert.False(machines.isLift);
        Assert.False(Shown(gm.liftButton));
        Assert.Equal(lowered, cultivator.Transform.Position.Y - tractor.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(2)]  // a tipping trailer on the hitch
    [InlineData(11)] // the combine
    public void There_is_no_lift_button_without_a_mounted_implement(int level)
    {
        var gm = Start(level);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var machine = gm.extraVehile;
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
        var seeder = gm.extraVehile!.GetComponent<kt_Seeder>()!;
        BackOnto(gm.Player!, seeder.SceneObject, () => seeder.IsMounted);
        RunSeconds(3f);
        var machines = gm.Player!.GetComponent<TractorController>()!;
        Tap("LiftButton");
        Tap("LiftButton");
        Assert.False(machines.isLift);
        Assert.False(machines.animController!.GetBool(TractorController.LiftFlag));
    }

    static int PaintedPloughed(GameManager gm)
        => gm.fieldManager!.ActiveFieldsPlanes[0]!.GetComponentsInChildren<kt_Surface>().Sum(p => p.colors.Count(c => c == kt_Surface.Ploughed));
}
