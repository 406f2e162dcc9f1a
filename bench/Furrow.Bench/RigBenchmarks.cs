using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Controls;
using Furrow.Game.Vehicles;

namespace Furrow.Bench;

/// <summary>
/// One 50 Hz fixed step of the game's own rigs: tractors from the tractor template, each towing the
/// two-axle farm trolley it hitched through its hitch volume (the trolley's limited hitch joint, its
/// chassis step and its stuck check all run), driving full-lock circles at full throttle. Ten rigs
/// should cost at most ten times one, and a step should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HitchedRigStepBenchmarks
{
    EngineHost host = null!;
    VehicleController[] tractors = Array.Empty<VehicleController>();

    [Params(1, 10)]
    public int Rigs;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Host(fixedDeltaTime: 0.02f);
        BenchScene.FlatGround(2000f);

        var tractorTemplate = TractorHitch.Build();
        var trolleyTemplate = TowedMachinePrefabs.Trolley();
        var eye = trolleyTemplate.Transform.Find(HitchLevel.CouplingName)!.LocalPosition;
        tractors = new VehicleController[Rigs];
        var trolleys = new IJointAble[Rigs];
        for (int i = 0; i < Rigs; i++)
        {
            // Rigs 40 m apart, so each circles on its own patch.
            var at = new Vector3((i % 5) * 40f, 0f, (i / 5) * 40f);
            var tractor = EngineObject.Instantiate(tractorTemplate, at, Quaternion.Identity);
            tractor.GetComponent<VehicleAxisInput>()!.Enabled = false; // driven from here instead of the screen
            var hitch = tractor.Transform.Find(HitchLevel.CouplingName)!.Position;
            var trolley = EngineObject.Instantiate(trolleyTemplate, (hitch - eye) with { Y = 0.02f }, Quaternion.Identity);
            tractors[i] = tractor.GetComponent<VehicleController>()!;
            trolleys[i] = trolley.GetComponent<IJointAble>()!;
        }
        // The hook volumes come on after 3 s and meet the hitches; the first hitch takes another 1.5 s.
        for (int i = 0; i < 300; i++) host.Frame(0.02f);
        foreach (var t in trolleys)
            if (!t.IsHitched) throw new InvalidOperationException($"{t.SceneObject.Name} did not hitch.");
        // Into a steady turn.
        for (int i = 0; i < 300; i++) Step();
    }

    void Step()
    {
        foreach (var t in tractors)
        {
            t.ThrottleInput = 1f;
            t.BrakeInput = 0f;
            t.SteerInput = 1f;
        }
        host.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FixedStep() => Step();
}
