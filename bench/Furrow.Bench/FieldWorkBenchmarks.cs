using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;

namespace Furrow.Bench;

/// <summary>
/// A tractor working the largest field: a kinematic body with a 3 m trigger box and two ground brushes
/// drives back and forth over the 1,024 tiles; each call is one frame with one fixed step. The
/// implement ploughs the tiles it meets and clears them again on its next pass, and one brush paints
/// ploughed ground while the other wipes it, so every step does real work. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FieldWorkBenchmarks
{
    EngineHost host = null!;
    Rigidbody tractor = null!;
    Vector3 position;
    float direction = 1f;
    const float Step = 0.08f; // 4 m/s at 50 steps a second
    static readonly float FieldSide = FarmLayout.FieldSize;

    sealed class Implement : Behaviour
    {
        public int worked;

        protected override void OnTriggerEnter(Collider other)
        {
            if (!other.CompareTag(MainTile.PatchTag)) return;
            var tile = other.SceneObject.GetComponent<MainTile>();
            if (tile == null) return;
            if (tile!.isPlough) tile.Reset();
            else tile.Ploughing();
            worked++;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        FieldBuilder.BuildFields(new[] { FieldLayout.Largest(Vector3.Zero) });
        var o = new SceneObject("Tractor");
        position = new Vector3(-2, 0.3f, 1f);
        o.Transform.Position = position;
        tractor = o.AddComponent<Rigidbody>();
        tractor.IsKinematic = true;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.5f, 1f, 3f);
        o.AddComponent<Implement>();
        Brush(o, new Vector3(0, 0.5f, 0.75f), SurfaceBrush.ColorSelection.Red);
        Brush(o, new Vector3(0, 0.5f, -0.75f), SurfaceBrush.ColorSelection.Base);
        // Warm up: a few rows so every path (entering, leaving, painting, counting) has run.
        for (int i = 0; i < 5000; i++) Drive();
    }

    static void Brush(SceneObject tractor, Vector3 at, SurfaceBrush.ColorSelection color)
    {
        var b = tractor.CreateChild("Brush", at);
        b.SetActive(false);
        var p = b.AddComponent<SurfaceBrush>();
        p.color = color;
        p.Radius = 0.7f;
        b.SetActive(true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FixedStepWorkingTheField() => Drive();

    void Drive()
    {
        position.X += Step * direction;
        if (position.X > FieldSide + 2 || position.X < -2)
        {
            direction = -direction;
            position.Z += 2f;
            if (position.Z > FieldSide) position.Z = 1f;
        }
        tractor.MovePosition(position);
        host.Frame(0.02f);
    }
}
