/*
 * Measures what it costs to forward trigger contacts from 200 tiles to one shared handler, against
 * the same scene without forwarding. Setup lays the tiles, wires a relay on each when asked, and
 * only then adds the moving volume, so its first contacts are already forwarded. Each benchmark
 * call moves that volume a little and runs one frame; its position and direction persist from call
 * to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Bench;

/// <summary>
/// One frame with a hitch volume driving across a row of trigger tiles whose contacts reach a handler
/// through a <see cref="TriggerDetector"/> on each tile: forwarding contacts through the relays must
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RelayBenchmarks
{
    EngineHost host = null!;
    Rigidbody mover = null!;
    Handler handler = null!;
    float direction = 1f;

    [Params(false, true)]
    public bool Relays;

    /// <summary>
    /// Sits on an object without a collider, and its methods are reached only as relay listeners.
    /// With Relays false the counts therefore stay at zero.
    /// </summary>
    sealed class Handler : Behaviour
    {
        public int Enters, Stays, Exits;
        public void Enter(Collider c) => Enters++;
        public void Stay(Collider c) => Stays++;
        public void Exit(Collider c) => Exits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        handler = new SceneObject("Field").AddComponent<Handler>();
        for (int i = 0; i < 200; i++)
        {
            var tile = new SceneObject("FieldPatch") { Tag = "FieldPatch" };
            // Four rows of fifty: tile 120 lies at x 20, z 2.
            tile.Transform.Position = new Vector3(i % 50, 0, i / 50);
            var box = tile.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.98f, 0.1f, 0.98f);
            if (!Relays) continue;
            var relay = tile.AddComponent<TriggerDetector>();
            relay.Enter = new TriggerDetector.TrigEvent();
            relay.Enter.AddListener(handler.Enter);
            relay.Stay = new TriggerDetector.TrigEvent();
            relay.Stay.AddListener(handler.Stay);
            relay.Exit = new TriggerDetector.TrigEvent();
            relay.Exit.AddListener(handler.Exit);
        }
        var m = new SceneObject("Cultivator") { Tag = "Huk" };
        m.Transform.Position = new Vector3(0, 0, 1.5f);
        var trigger = m.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Centred on z 1.5, a depth of 3 spans z 0 to 3 and so overlaps all four rows at once.
        trigger.Size = new Vector3(1.5f, 0.5f, 3f);
        mover = m.AddComponent<Rigidbody>();
        mover.IsKinematic = true;
        host.RunFrames(5, host.FixedDeltaTime);
    }

    [Benchmark]
    public void Frame()
    {
        var p = mover.Transform.Position;
        // Turning past 48 and below 1 keeps the volume over the columns 0 to 49, so contacts
        // continue in every call.
        if (p.X > 48) direction = -1f;
        else if (p.X < 1) direction = 1f;
        mover.MovePosition(p + new Vector3(5f * direction * host.FixedDeltaTime, 0, 0));
        host.Frame(host.FixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// relays {Relays}: enters {handler.Enters}, stays {handler.Stays}, exits {handler.Exits}");
        host.Dispose();
    }
}
