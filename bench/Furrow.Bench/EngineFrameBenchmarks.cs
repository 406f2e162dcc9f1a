using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>Behaviours that do a little work every frame and every fixed step.</summary>
public sealed class Spinner : Behaviour
{
    public float Angle, Speed = 90f;
    public int Steps;
    protected override void Update() => Angle += Speed * Time.DeltaTime;
    protected override void FixedUpdate() => Steps++;
}

/// <summary>A behaviour and a plain component that override nothing.</summary>
public sealed class Idle : Behaviour
{
    public float Setting = 1f;
}

public sealed class Marker : Component
{
    public int Id;
}

/// <summary>A frame of a world with 1,000 behaviours overriding Update and FixedUpdate (one fixed step a frame).</summary>
[MemoryDiagnoser]
public class EngineFrameUpdateBenchmarks
{
    EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        for (int i = 0; i < 1000; i++) new SceneObject("spinner " + i).AddComponent<Spinner>();
        host.RunFrames(10, 0.02f); // Awake, OnEnable and Start are behind us: steady state
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWith1000UpdatingBehaviours() => host.Frame(0.02f);
}

/// <summary>
/// A frame with and without 10,000 components that override nothing (half behaviours, half plain
/// components). Nothing in a frame visits them; compare the medians (a frame is about a microsecond,
/// so single outliers move the mean).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameIdleComponentBenchmarks
{
    EngineHost host = null!;

    [Params(0, 10_000)]
    public int IdleComponents;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        for (int i = 0; i < 100; i++) new SceneObject("spinner " + i).AddComponent<Spinner>();
        for (int i = 0; i < IdleComponents / 2; i++)
        {
            var o = new SceneObject("idle " + i);
            o.AddComponent<Idle>();
            o.AddComponent<Marker>().Id = i;
        }
        host.RunFrames(10, 0.02f);
        // Settle the heap so both cases measure the frame, not where the collector happened to leave objects.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.RunFrames(1000, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Frame(0.02f);
}

/// <summary>A frame while 1,000 routines wait on game-time seconds.</summary>
[MemoryDiagnoser]
public class EngineFrameRoutineWaitBenchmarks
{
    EngineHost host = null!;

    static IEnumerator<object?> LongWait()
    {
        while (true) yield return Wait.Seconds(1_000_000f);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        var owner = new SceneObject("routines").AddComponent<Idle>();
        for (int i = 0; i < 1000; i++) owner.StartRoutine(LongWait());
        host.RunFrames(10, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWith1000WaitingRoutines() => host.Frame(0.02f);
}

/// <summary>Instantiating a 50-object template carrying 200 components that reference each other.</summary>
[MemoryDiagnoser]
public class EngineFrameInstantiateBenchmarks
{
    public sealed class Part : Behaviour
    {
        public float Mass = 10f;
        public Vector3 Offset = new(1, 2, 3);
        public Part? Next;
        public Transform? Anchor;
        public List<Part> Neighbours = new();
        public float[] Curve = { 0, 0.5f, 1 };
        protected override void Update() => Mass += 0f;
    }

    EngineHost host = null!;
    SceneObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        template = SceneObject.Template("machine");
        var objects = new List<SceneObject> { template };
        for (int i = 1; i < 50; i++) objects.Add(new SceneObject("part " + i, objects[(i - 1) / 3].Transform));
        var parts = new List<Part>();
        foreach (var o in objects)
        {
            o.Transform.LocalPosition = new Vector3(parts.Count, 0, 1);
            parts.Add(o.AddComponent<Part>());
            parts.Add(o.AddComponent<Part>());
            o.AddComponent<Idle>();
            o.AddComponent<Marker>();
        }
        for (int i = 0; i < parts.Count; i++)
        {
            parts[i].Next = parts[(i + 1) % parts.Count];
            parts[i].Anchor = objects[i / 2].Transform;
            parts[i].Neighbours.Add(parts[(i + 7) % parts.Count]);
        }
        host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Twenty copies made live, a frame run, and all destroyed: destroying scales with what is destroyed, not with the world.</summary>
    [Benchmark(OperationsPerInvoke = 20)]
    public void Instantiate20CopiesFrameAndDestroyThem()
    {
        var copies = new SceneObject[20];
        for (int i = 0; i < copies.Length; i++) copies[i] = EngineObject.Instantiate(template);
        host.Frame(0.02f);
        foreach (var c in copies) EngineObject.DestroyImmediate(c);
    }

    /// <summary>One copy made live (Awake, OnEnable) and destroyed again, so the world stays the same size.</summary>
    [Benchmark]
    public void InstantiateAndDestroy50Objects200Components()
    {
        var copy = EngineObject.Instantiate(template);
        EngineObject.DestroyImmediate(copy);
    }
}
