using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Controls;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Vehicles;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Hitching;

/// <summary>
/// A flat yard with the real tractor and machine templates. The tractor's on-screen axis input is
/// switched off so a test drives it through its inputs, step by step, as the axis input would.
/// </summary>
public abstract class HitchYard : VehicleTest
{
    protected HitchYard() => Ground();

    protected static VehicleController SpawnTractor(Vector3 position, float heading = 0f)
    {
        var tractor = EngineObject.Instantiate(TractorHitch.Build(), position, Mathx.Euler(0f, heading, 0f));
        var axes = tractor.GetComponent<VehicleAxisInput>();
        if (axes != null) axes.Enabled = false;
        return tractor.GetComponent<VehicleController>()!;
    }

    /// <summary>A copy of <paramref name="template"/> placed so its coupling is <paramref name="gap"/> metres behind the tractor's hitch.</summary>
    protected static SceneObject SpawnBehind(VehicleController tractor, SceneObject template, float gap)
    {
        var hitch = tractor.Transform.Find(HitchLevel.CouplingName)!;
        var coupling = template.Transform.Find(HitchLevel.CouplingName)!.LocalPosition;
        var rotation = tractor.Transform.Rotation;
        var at = hitch.Position - Vector3.Transform(coupling + new Vector3(0f, 0f, gap), rotation);
        at.Y = 0.02f;
        return EngineObject.Instantiate(template, at, rotation);
    }

    /// <summary>Reverses slowly until <paramref name="done"/> holds or the time runs out, then brakes; true when it held.</summary>
    protected bool ReverseUntil(VehicleController tractor, Func<bool> done, float seconds = 8f)
    {
        int steps = (int)(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            if (done()) { Hold(tractor); return true; }
            bool slow = tractor.Speed < -1.0f;
            tractor.ThrottleInput = slow ? 0f : -0.5f;
            tractor.BrakeInput = 0f;
            tractor.SteerInput = 0f;
            RunSteps(1);
        }
        Hold(tractor);
        return done();
    }

    protected static void Hold(VehicleController tractor)
    {
        tractor.ThrottleInput = 0f;
        tractor.BrakeInput = 1f;
        tractor.SteerInput = 0f;
    }

    /// <summary>A tractor with a trolley behind it, hitched through the hitch volume; the first-hitch pause is over.</summary>
    protected (VehicleController Tractor, IJointAble Trailer) HitchedTrolley(Vector3 at, SceneObject? template = null)
    {
        var tractor = SpawnTractor(at);
        var trailer = SpawnBehind(tractor, template ?? TowedMachinePrefabs.Trolley(), 0.8f).GetComponent<IJointAble>()!;
        RunSeconds(3.2f); // settle; the hook volume comes on after 3 s
        Assert.True(ReverseUntil(tractor, () => trailer.isAttached), "the trolley hitches when the tractor backs onto it");
        Assert.True(Host.RunUntil(() => !trailer.IsAttaching && tractor.Body != null && !tractor.Body!.IsKinematic, 200, Step), "the first hitch finishes");
        RunSeconds(1f);
        return (tractor, trailer);
    }
}
