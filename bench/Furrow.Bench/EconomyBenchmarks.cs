using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Controls;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Bench;

/// <summary>
/// The grain and fuel steps of the economy in a 50 Hz frame (one fixed step each): a standing combine
/// unloading its tank into a grain trolley alongside (pipe, stream, both loads and the tank's fuel
/// burn), and a tractor driving a circle flat out while its tank burns. The trolley is emptied and
/// the tank topped up between calls' worth of grain, outside the measured path only by amount (the
/// same code runs every step). Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    EngineHost host = null!;
    HarvesterController combine = null!;
    GrainLoad trolley = null!;
    VehicleController tractor = null!;
    FuelSystem tractorTank = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        host.FixedDeltaTime = 0.02f;
        var ground = new SceneObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 2f, 400f);
        box.Center = new Vector3(0f, -1f, 0f);

        var harvesterTemplate = HarvesterPrefab.Build();
        harvesterTemplate.AddComponent<FuelSystem>();
        var c = EngineObject.Instantiate(harvesterTemplate, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        c.GetComponent<VehicleAxisInput>()!.Enabled = false;
        combine = c.GetComponent<HarvesterController>()!;
        var t = EngineObject.Instantiate(TowedMachinePrefabs.GrainTrolley(), c.Transform.TransformPoint(new Vector3(-4.6f, 0.05f, 0f)), Quaternion.Identity);
        t.GetComponent<Rigidbody>()!.IsKinematic = true;
        trolley = t.GetComponent<GrainLoad>()!;

        var tractorTemplate = TractorPrefab.Build();
        tractorTemplate.AddComponent<FuelSystem>();
        var tr = EngineObject.Instantiate(tractorTemplate, new Vector3(60f, 0.05f, 60f), Quaternion.Identity);
        tr.GetComponent<VehicleAxisInput>()!.Enabled = false;
        tractor = tr.GetComponent<VehicleController>()!;
        tractorTank = tr.GetComponent<FuelSystem>()!;

        host.RunFrames(100, 0.02f);
        Refill();
        for (int i = 0; i < 500; i++) Step();
        if (!combine.isUnloading) throw new InvalidOperationException("The combine is not unloading into the trolley.");
        if (!(tractorTank.startFuel < tractorTank.maxFuel)) throw new InvalidOperationException("The tractor burns no fuel.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CombineUnloadingAndTractorBurningFuel() => Step();

    void Step()
    {
        tractor.ThrottleInput = 1f;
        tractor.SteerInput = 0.6f;
        if (combine.AmountStorage < 10f || trolley.Room < 10f) Refill();
        host.Frame(0.02f);
    }

    void Refill()
    {
        trolley.Take(trolley.Amount);
        combine.AmountStorage = combine.MaxUnitStorage;
        combine.TankProduct = ProductNames.Wheat;
        if (tractorTank.startFuel < 10f) tractorTank.BuyFuel();
    }
}
