using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Content.Fields;
using Furrow.Game.Controls;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Bench;

/// <summary>
/// The level's tractor with the level's cultivator mounted through its hitch, switched on by its task
/// hook, circling over the largest field (1,024 trigger tiles over painted ground): one call is one
/// 50 Hz frame. The rig ploughs the tiles it meets and its two brushes paint every step; once a lap the
/// field is turned back to unploughed so the work never runs out. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ImplementWorkBenchmarks
{
    EngineHost host = null!;
    VehicleController tractor = null!;
    MainTile[] tiles = Array.Empty<MainTile>();
    MountedCultivator cultivator = null!;
    int frame;

    /// <summary>Frames between two resets of the field: a little more than one lap of the circle.</summary>
    const int Lap = 50 * 20;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Host(fixedDeltaTime: 0.02f);
        BenchScene.FlatGround(400f);
        var manager = FieldBuilder.BuildFields(new[] { FieldLayout.Largest(new Vector3(-32f, 0f, -32f)) });
        tiles = manager.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();

        var root = EngineObject.Instantiate(TractorHitch.Build(), new Vector3(10f, 0.05f, -10f), Quaternion.Identity);
        root.GetComponent<VehicleAxisInput>()!.Enabled = false;
        tractor = root.GetComponent<VehicleController>()!;
        var template = ImplementSetup.AddCultivatorWork(MountedImplementPrefabs.Cultivator<MountedCultivator>());
        var hitch = root.Transform.Find(HitchLevel.CouplingName)!;
        var coupling = template.Transform.Find(HitchLevel.CouplingName)!.LocalPosition;
        var at = hitch.Position - coupling - new Vector3(0f, 0f, 0.8f);
        cultivator = EngineObject.Instantiate(template, at with { Y = 0.02f }, Quaternion.Identity).GetComponent<MountedCultivator>()!;
        host.RunFrames(50, 0.02f);
        for (int i = 0; i < 50 * 8 && !cultivator.IsMounted; i++)
        {
            tractor.ThrottleInput = tractor.Speed < -1f ? 0f : -0.5f;
            host.Frame(0.02f);
        }
        if (!cultivator.IsMounted) throw new InvalidOperationException("The cultivator did not mount.");
        host.RunFrames(100, 0.02f);
        if (!root.GetComponent<TractorController>()!.taskCheckDelegate!()) throw new InvalidOperationException("The cultivator did not switch on.");
        // Into a steady circle, through every path (entering, ploughing, counting, painting, resetting).
        for (int i = 0; i < Lap * 2 + Lap / 2; i++) Frame();
        if (Ploughed() < 20) throw new InvalidOperationException($"The rig ploughed only {Ploughed()} tiles in half a lap.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void TractorWithCultivatorWorkingTheBigField() => Frame();

    void Frame()
    {
        tractor.ThrottleInput = tractor.Speed < 3f ? 0.6f : 0f;
        tractor.BrakeInput = 0f;
        tractor.SteerInput = 0.5f;
        host.Frame(0.02f);
        if (++frame % Lap != 0) return;
        foreach (var t in tiles)
            if (t.isPlough) t.Reset();
    }

    /// <summary>Tiles ploughed so far in this lap (a check that the rig really works).</summary>
    int Ploughed()
    {
        int n = 0;
        foreach (var t in tiles) if (t.isPlough) n++;
        return n;
    }
}
