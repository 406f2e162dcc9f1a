using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Fields;
using Furrow.Game.Flow;

namespace Furrow.Game.Content;

/// <summary>
/// The economy on the farm: the stock manager with the three warehouses and their prices, a market
/// station for each, the fuel pump in the yard, the price events and the map items. Stations are flat
/// pads with a sign and no physics volume, placed off the levels' routes.
/// </summary>
public static class EconomyContent
{
    public const string StockManagerName = "StockManager";
    public const string FarmMarket = "Farm Market";
    public const string GrainMill = "Grain Mill";
    public const string TownDairy = "Town Dairy";
    public const string FuelPumpName = "FuelPump";

    /// <summary>Centres and headings of the market stations, by warehouse.</summary>
    public static readonly (string Name, Vector3 Center, float Heading)[] Markets =
    {
        (FarmMarket, new Vector3(38f, 0f, -40f), 0f),
        (GrainMill, new Vector3(-40f, 0f, -20f), 0f),
        (TownDairy, new Vector3(-64f, 0f, 40f), 90f),
    };

    /// <summary>The pump in the yard's south-west corner, clear of the start points.</summary>
    public static readonly Vector3 PumpCenter = new(-18f, 0f, -56f);

    static readonly Color MarketPad = new(0.95f, 0.8f, 0.2f, 0.55f);
    static readonly Color PumpPad = new(0.85f, 0.2f, 0.2f, 0.55f);
    static readonly Color Post = new(0.3f, 0.22f, 0.15f);
    static readonly Color Board = new(0.95f, 0.9f, 0.75f);
    static readonly Color PumpRed = new(0.8f, 0.12f, 0.1f);

    /// <summary>The warehouses in board order: what each buys and its price for 40 units.</summary>
    public static List<StockManager.Warehouse> Warehouses() => new()
    {
        House(FarmMarket, (ProductNames.Wheat, 20f), (ProductNames.Corn, 26f), (ProductNames.Rice, 30f), (ProductNames.Milk, 44f), (ProductNames.Meat, 60f)),
        House(GrainMill, (ProductNames.Wheat, 28f), (ProductNames.Corn, 24f), (ProductNames.Rice, 34f)),
        House(TownDairy, (ProductNames.Milk, 56f), (ProductNames.Meat, 72f)),
    };

    static StockManager.Warehouse House(string name, params (ProductNames Name, float Price)[] products)
        => new() { PlaceName = name, Products = products.Select(p => new StockManager.Product { Name = p.Name, Price = p.Price }).ToArray() };

    /// <summary>Builds the stock manager, the stations and the price events under <paramref name="env"/>; returns the stock manager.</summary>
    public static StockManager Build(SceneObject env)
    {
        var managerObject = new SceneObject(StockManagerName);
        var stock = managerObject.AddComponent<StockManager>();
        // The grain chain's goal steps (tank full, unloaded, tipped, sold) are finished from the stock and the machines.
        managerObject.AddComponent<GrainGoals>();
        stock.Warehouses = Warehouses();

        var flat = new Material("StationPad", Color.White) { VertexColors = VertexColorMode.Multiply, Transparent = true };
        var signs = new Material("StationSign", Color.White) { VertexColors = VertexColorMode.Multiply };
        foreach (var (name, center, heading) in Markets)
        {
            var station = env.CreateChild(name.Replace(" ", ""), center);
            station.Transform.LocalRotation = Mathx.Euler(0f, heading, 0f);
            var market = station.AddComponent<MarketPlace>();
            market.PlaceName = name;
            market._StockManager = stock;
            market.HalfSize = new Vector2(5f, 5f);
            Dress(station, market.HalfSize, MarketPad, flat, signs, sign: true);
            var item = station.AddComponent<MapItem>();
            item.Kind = MapItemKind.Market;
            item.Caption = name;
            stock.Warehouses[stock.IndexOf(name)].location = station;
        }

        var pumpObject = env.CreateChild(FuelPumpName, PumpCenter);
        var pump = pumpObject.AddComponent<FuelPump>();
        pump.HalfSize = new Vector2(3.5f, 4f);
        Dress(pumpObject, pump.HalfSize, PumpPad, flat, signs, sign: false);
        var pumpArt = new MeshBuilder()
            .AddBox(new Vector3(-pump.HalfSize.X - 0.6f, 0.9f, 0f), new Vector3(0.7f, 1.8f, 0.5f), PumpRed)
            .AddBox(new Vector3(-pump.HalfSize.X - 0.6f, 1.9f, 0f), new Vector3(0.8f, 0.2f, 0.6f), Board)
            .Build("FuelPump");
        MachineArt.AddMesh(pumpObject, "PumpMesh", pumpArt, signs);
        var pumpItem = pumpObject.AddComponent<MapItem>();
        pumpItem.Kind = MapItemKind.FuelPump;
        pumpItem.Caption = "Fuel";

        var hopper = env.Transform.Find(GrainYard.Name);
        if (hopper != null)
        {
            var bin = hopper.Find(GrainYard.HopperName);
            var item = (bin ?? hopper).SceneObject.AddComponent<MapItem>();
            item.Kind = MapItemKind.GrainHopper;
            item.Caption = "Silo";
        }

        var schedule = managerObject.AddComponent<PriceEventSchedule>();
        schedule.stock = stock;
        try { schedule.events = PriceEventTable.LoadBuiltIn(stock.Warehouses); }
        catch (PriceEventDataException e) { Log.Error(e.Message + " No price events this level."); }
        return stock;
    }

    /// <summary>Puts a fuel tank on each drivable template; every level starts with it full.</summary>
    public static void FitFuel(IReadOnlyList<SceneObject?> templates)
    {
        for (int i = 0; i < templates.Count; i++)
        {
            var t = templates[i];
            if (t == null || i >= FarmVehicles.Count || !FarmVehicles.All[i].IsDrivable) continue;
            if (t.GetComponent<FuelSystem>() == null) t.AddComponent<FuelSystem>();
        }
    }

    /// <summary>Sizes the template's fuel tank to <paramref name="size"/> units, full.</summary>
    public static void FillTank(SceneObject? template, float size)
    {
        var tank = template != null ? template.GetComponent<FuelSystem>() : null;
        if (tank == null || !(size > 0f)) return;
        tank.maxFuel = size;
        tank.startFuel = size;
    }

    static void Dress(SceneObject station, Vector2 half, Color pad, Material flat, Material signs, bool sign)
    {
        MachineArt.AddMesh(station, "Pad", MeshBuilder.Box(new Vector3(half.X * 2f, 0.02f, half.Y * 2f), pad, "StationPad"), flat)
            .Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        if (!sign) return;
        var art = new MeshBuilder()
            .AddBox(new Vector3(-1.2f, 1.3f, half.Y + 0.6f), new Vector3(0.15f, 2.6f, 0.15f), Post)
            .AddBox(new Vector3(1.2f, 1.3f, half.Y + 0.6f), new Vector3(0.15f, 2.6f, 0.15f), Post)
            .AddBox(new Vector3(0f, 2.5f, half.Y + 0.6f), new Vector3(3.2f, 1.0f, 0.1f), Board)
            .Build("MarketSign");
        MachineArt.AddMesh(station, "Sign", art, signs);
    }
}
