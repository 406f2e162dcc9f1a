using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Bench;

/// <summary>
/// One 50 Hz fixed step of tractors, each towing a two-axle trailer on a ball hitch, driving circles on
/// flat ground at the trailers' speed cap. Compare one rig with ten: the step should cost at most ten
/// times as much, and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class VehicleStepBenchmarks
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

        tractors = new VehicleController[Rigs];
        for (int i = 0; i < Rigs; i++)
        {
            // Rigs 40 m apart, so each circles on its own patch.
            var at = new Vector3((i % 5) * 40f, 0f, (i / 5) * 40f);
            var tractorRoot = new SceneObject("Tractor " + i);
            tractorRoot.Transform.Position = at;
            var tractor = VehicleRigs.BuildTractorPhysics(tractorRoot);
            var trailerRoot = new SceneObject("Trailer " + i);
            trailerRoot.Transform.Position = at + new Vector3(0f, 0f, -5f);
            var trailer = VehicleRigs.BuildTrailerPhysics(trailerRoot);
            Hitch(tractor, trailer);
            tractors[i] = tractor;
        }
        // Past the start-up and into a steady turn.
        for (int i = 0; i < 300; i++) Step();
    }

    static void Hitch(VehicleController tractor, TrailerChassis trailer)
    {
        var hitch = tractor.Transform.Find("HitchPoint")!;
        var drawbar = trailer.Transform.Find("HitchPoint")!;
        trailer.Transform.Position += hitch.Position - drawbar.Position;
        var joint = trailer.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = tractor.GetComponent<Rigidbody>();
        joint.Anchor = drawbar.LocalPosition;
        joint.ConnectedAnchor = hitch.LocalPosition;
        trailer.Attacher = tractor;
    }

    void Step()
    {
        foreach (var t in tractors)
        {
            t.ThrottleInput = 1f;
            t.SteerInput = 0.6f;
        }
        host.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FixedStep() => Step();
}
