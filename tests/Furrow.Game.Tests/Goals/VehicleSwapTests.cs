using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Goals;

/// <summary>
/// SWAP in the last level: once the step puts the combine out beside the tractor, the button takes
/// the player from one to the other; only the vehicle driven answers the pedals, the other stands,
/// and the camera, the guidance arrow, the map's player icon and the tool bar follow the player.
/// </summary>
[Collection("Engine")]
public sealed class VehicleSwapTests : GameplayTest
{
    static SceneObject? SwapButton => SceneObject.Find(VehicleSwap.ButtonName);

    /// <summary>What the button says: its word, then the line naming where it takes the player.</summary>
    static string Caption => string.Join(" ", SwapButton!.GetComponentsInChildren<Label>().Select(l => l.Text));

    /// <summary>Holds the pedal for two seconds; how far each vehicle went.</summary>
    (float Driven, float Parked) DriveFlatOut(SceneObject driven, SceneObject parked)
    {
        var a = driven.Transform.Position;
        var b = parked.Transform.Position;
        Press("AccelerateButton");
        RunSeconds(2f);
        Release();
        return (Vector3.Distance(a, driven.Transform.Position), Vector3.Distance(b, parked.Transform.Position));
    }

    [Fact]
    public void SWAP_takes_the_player_between_the_tractor_and_the_combine_and_only_the_one_driven_moves()
    {
        var gm = Start(20);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        Assert.False(Shown(SwapButton), "one vehicle in the level: no SWAP");

        // Step one: back onto the grain trolley; the next step puts the combine out at the field gate.
        var trolley = gm.extraVehicle!;
        BackOnto(tractor, trolley, () => gm.CurrentStepIndex == 1);
        RunSeconds(2.5f);
        var combine = gm.extraVehicle!;
        var h = combine.GetComponent<HarvesterController>();
        Assert.NotNull(h);
        Assert.True(Shown(SwapButton), "two vehicles: SWAP shows");
        Assert.Equal("SWAP TO THE COMBINE", Caption);
        // SWAP on top, the smaller line below it, both inside the button and each on one line.
        var box = SwapButton!.GetComponent<RectTransform>()!.ScreenRect;
        var lines = SwapButton.GetComponentsInChildren<Label>();
        Assert.Equal(2, lines.Length);
        var (word, target) = (lines[0], lines[1]);
        Assert.Equal(VehicleSwap.Word, word.Text);
        Assert.True(word.UsedFontSize > target.UsedFontSize, "SWAP is the button's big word");
        var w = word.RectTransform.ScreenRect;
        var t = target.RectTransform.ScreenRect;
        Assert.True(w.YMax <= t.Y, $"SWAP {w} above the vehicle's line {t}");
        foreach (var (label, r) in new[] { (word, w), (target, t) })
        {
            Assert.True(r.X >= box.X && r.XMax <= box.XMax && r.Y >= box.Y && r.YMax <= box.YMax, $"'{label.Text}' {r} inside the button {box}");
            Assert.Single(label.Lines);
            Assert.True(label.TextSize.X <= r.Width && label.TextSize.Y <= r.Height, $"'{label.Text}' fits its line");
        }
        var (tractorWent, combineWent) = DriveFlatOut(tractor, combine);
        Assert.True(tractorWent > 1f && combineWent < 0.2f, $"the pedal drives the tractor only ({tractorWent:0.0} m, combine {combineWent:0.00} m)");

        // Into the combine: the pedals, the camera, the arrow, the map's icon and WORK are the combine's.
        Tap(VehicleSwap.ButtonName);
        Assert.Same(combine, gm.Player);
        Assert.Same(combine.GetComponent<IVehicleInput>(), gm.ActivePlayer);
        Assert.Same(combine.Transform, ((VehicleCamera)gm.vehicleCamera!).target);
        Assert.NotNull(combine.GetComponentInChildren<GuidanceArrow>(includeInactive: true));
        Assert.Null(tractor.GetComponentInChildren<GuidanceArrow>(includeInactive: true));
        Assert.True(combine.GetComponent<MiniMapItem>()!.isPlayer);
        Assert.False(tractor.GetComponent<MiniMapItem>()!.isPlayer);
        Assert.Equal("SWAP TO THE TRACTOR", Caption);
        Tap("taskButton");
        Assert.True(h!.isCultivating, "WORK switches the combine's cutting on");
        RunSeconds(1.5f); // the tractor left rolling brakes to a stand
        (var combineGoes, var tractorStands) = DriveFlatOut(combine, tractor);
        Assert.True(combineGoes > 1f && tractorStands < 0.2f, $"the pedal drives the combine only ({combineGoes:0.0} m, tractor {tractorStands:0.00} m)");
        // Driven into the ripe field cutting, the tank fills, and the level's bar shows the tank, not the field.
        Assert.True(h.AmountStorage > 0f, "the combine cut its way into the field");
        var caption = SceneObject.FindObjectOfType<Furrow.Game.Fields.FieldProgressCaption>()!.label!;
        Assert.Equal(GrainGoals.TankCaption(h.AmountStorage, h.MaxUnitStorage), caption.Text);
        Assert.Equal(h.StorageFraction, gm.barhandle!.FillAmount, 3);

        // Back to the tractor: the combine left behind stops cutting and stands.
        Press("BrakeButton");
        RunSeconds(2f);
        Release();
        Tap(VehicleSwap.ButtonName);
        Assert.Same(tractor, gm.Player);
        Assert.False(h.isCultivating, "the combine left behind stops working");
        Assert.Equal("SWAP TO THE COMBINE", Caption);
        var (back, stays) = DriveFlatOut(tractor, combine);
        Assert.True(back > 1f && stays < 0.2f, $"the tractor is driven again ({back:0.0} m, combine {stays:0.00} m)");
    }
}
