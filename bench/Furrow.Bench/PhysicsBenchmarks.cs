/*
 * Times physics steps and ray casts in separate benchmark classes, each with its own EngineHost.
 * BenchmarkDotNet runs the setup for each parameter value, then the benchmark method many times,
 * then the cleanup that disposes the host. Each setup runs some frames itself, so the scene's
 * start-up stays out of the measurement. Scene state carries over between calls: a step continues
 * from where the last one left the bodies.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>
/// One fixed step with a kinematic trigger box crossing a grid of static trigger tiles, against the same
/// scene without tiles: the tiles must cost little (at most 1.5×) and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsTileBenchmarks
{
    EngineHost host = null!;
    Rigidbody mover = null!;
    Counter counter = null!;
    float direction = 1f;

    [Params(0, 5000)]
    public int Tiles;

    sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        // Side of the smallest square that holds the tiles: 5000 gives 71, so tile 100 lies at x
        // 29, z 1. Zero tiles count as one, which puts the mover at z 0.5.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(Tiles, 1)));
        for (int i = 0; i < Tiles; i++)
        {
            var tile = new SceneObject("FieldPatch") { Tag = "FieldPatch" };
            tile.Transform.Position = new Vector3(i % side, 0, i / side);
            var box = tile.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.98f, 0.1f, 0.98f);
        }
        var m = new SceneObject("Cultivator");
        // With side 71 this is z 35.5, between two rows; the box's depth of 1 spans 35 to 36 and
        // overlaps tiles of both.
        m.Transform.Position = new Vector3(0, 0, side / 2f);
        var trigger = m.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3, 0.5f, 1);
        mover = m.AddComponent<Rigidbody>();
        mover.IsKinematic = true;
        counter = m.AddComponent<Counter>();
        host.RunFrames(5, host.FixedDeltaTime);
    }

    [Benchmark]
    public void FixedStep()
    {
        var p = mover.Transform.Position;
        // The direction flips only past an end and holds in between, so the sweep can go on for
        // any number of calls. Turning at 60 keeps the 3-wide box within columns 0 to 70.
        if (p.X > 60) direction = -1f;
        else if (p.X < 0) direction = 1f;
        mover.MovePosition(p + new Vector3(5f * direction * host.FixedDeltaTime, 0, 0));
        host.Frame(host.FixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// tiles {Tiles}: enters {counter.Enters}, exits {counter.Exits}");
        host.Dispose();
    }
}

/// <summary>50 dynamic boxes resting on the ground and on each other: a step allocates nothing.</summary>
[MemoryDiagnoser]
public class PhysicsRestingBenchmarks
{
    EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Host();
        BenchScene.FlatGround(100f, 1f);
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Bale");
            // Five layers of ten: box 23 starts at x 3.03, y 2.5. The integer division picks the
            // layer.
            o.Transform.Position = new Vector3((i % 10) * 1.01f, 0.5f + (i / 10) * 1.0f, 0);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>().Mass = 20;
        }
        Physics.World.Jitter.AllowDeactivation = false; // keep them all in the solver: the worst case
        // Lets the stacks settle, so the benchmark times resting contacts and not the first
        // impacts.
        host.RunFrames(300, host.FixedDeltaTime);
    }

    [Benchmark]
    public void FixedStep() => host.Frame(host.FixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>A first-hit ray cast down onto ground among a few hundred colliders: no allocation.</summary>
[MemoryDiagnoser]
public class PhysicsRaycastBenchmarks
{
    EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Host();
        BenchScene.FlatGround(100f, 1f);
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Post");
            o.Transform.Position = new Vector3(i % 20 * 3, 1, i / 20 * 3);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2, 0.3f);
        }
        host.RunFrames(2, host.FixedDeltaTime);
    }

    /// <summary>
    /// The ray falls midway between four posts, which stand 3 apart and are 0.3 wide, so it misses
    /// them and reaches the ground.
    /// </summary>
    [Benchmark]
    public bool Raycast() => Physics.Raycast(new Vector3(1.5f, 3, 1.5f), -Vector3.UnitY, out _, 10f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
