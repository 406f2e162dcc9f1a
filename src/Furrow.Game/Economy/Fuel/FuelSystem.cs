using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Economy;

/// <summary>
/// A drivable vehicle's tank. The engine burns fuel every fixed step while it runs: a share at idle,
/// more with the throttle and more again while a machine works (the combine cutting, a hitched
/// implement switched on). At zero the vehicle is marked out of fuel (its inputs go dead), and the
/// player is told, with an offer to have the tank filled where it stands at twice the pump price.
/// <see cref="BuyFuel"/> fills the tank and clears the mark. The burn step is also published as the
/// vehicle's fuel hook. A level always starts with fuel in the tank.
/// </summary>
public sealed class FuelSystem : Behaviour
{
    public const string EmptyMessage = "Out of fuel! The engine has stopped.";

    /// <summary>Current fuel level, units of the tank.</summary>
    public float startFuel = 100f;
    public float maxFuel = 100f;
    /// <summary>Units a second at full throttle without load.</summary>
    public float fuelConsumptionRate = 0.15f;
    /// <summary>Share of the full-throttle burn while idling.</summary>
    public float IdleShare = 0.25f;
    /// <summary>Extra share while a machine works.</summary>
    public float WorkExtra = 0.5f;
    public bool IsFuelEnded;
    [NonSerialized] public IVehicleInput? controller;
    [NonSerialized] HarvesterController? harvester;

    public float Fraction => maxFuel > 0f ? Mathx.Clamp01(startFuel / maxFuel) : 0f;

    protected override void Start()
    {
        harvester = GetComponent<HarvesterController>();
        var machine = (MachineHooks?)GetComponent<TractorController>() ?? harvester;
        if (machine != null) machine.FuelDelegate = ReduceFuel;
        if (!(maxFuel > 0f)) { Log.Warning($"{SceneObject.Name}: tank size {maxFuel} is not above 0; 100 is used."); maxFuel = 100f; }
        if (!float.IsFinite(startFuel) || startFuel <= 0f)
        {
            Log.Warning($"{SceneObject.Name}: the level would start with {startFuel} fuel; the tank is filled.");
            startFuel = maxFuel;
        }
        startFuel = MathF.Min(startFuel, maxFuel);
        controller = GetComponent<IVehicleInput>();
        UpdateUI();
    }

    /// <summary>The fuel hook: one frame's burn at the full-throttle rate.</summary>
    public void ReduceFuel()
    {
        startFuel -= Time.DeltaTime * fuelConsumptionRate;
        UpdateUI();
    }

    /// <summary>The engine's burn over one fixed step; allocates nothing.</summary>
    protected override void FixedUpdate()
    {
        if (IsFuelEnded) return;
        if (!VehicleInputs.Exists(controller)) return;
        float throttle = MathF.Min(1f, MathF.Abs(controller!.ThrottleInput));
        float load = Working() ? 1f + WorkExtra : 1f;
        startFuel -= Time.FixedDeltaTime * fuelConsumptionRate * (IdleShare + (1f - IdleShare) * throttle) * load;
        UpdateUI();
    }

    bool Working()
    {
        if (harvester != null) return harvester.isCultivating;
        var gm = GameManager.instance;
        return gm != null && ReferenceEquals(gm.Player, SceneObject) && gm.isTask;
    }

    /// <summary>At zero: the level is set to exactly 0, the vehicle marked out of fuel and the player told.</summary>
    public void UpdateUI()
    {
        if (startFuel > 0f || IsFuelEnded) return;
        startFuel = 0f;
        IsFuelEnded = true;
        if (VehicleInputs.Exists(controller)) controller!.IsFuelEnded = true;
        int price = FuelPump.PriceFor(maxFuel, FuelPump.DefaultPricePerUnit * 2f);
        Notification.Note(EmptyMessage + " GO has the tank filled here for " + price.ToString(CultureInfo.InvariantCulture) + " cash.", DeliverFuel);
    }

    void DeliverFuel()
    {
        Notification.RemoveListener(DeliverFuel);
        if (this == null || !IsFuelEnded) return;
        FuelPump.Buy(this, FuelPump.DefaultPricePerUnit * 2f);
    }

    /// <summary>Fills the tank, clears the out-of-fuel mark: the vehicle drives again at once.</summary>
    public void BuyFuel()
    {
        IsFuelEnded = false;
        startFuel = maxFuel;
        if (VehicleInputs.Exists(controller)) controller!.IsFuelEnded = false;
    }
}

/// <summary>
/// The fuel pump in the yard: while the player's vehicle stands on it the FUEL button fills the tank
/// for <see cref="PricePerUnit"/> cash a unit (the price is on the button). Too little cash buys what it
/// can; no cash buys nothing, with a note.
/// </summary>
public sealed class FuelPump : StationArea
{
    public const float DefaultPricePerUnit = 2f;
    public float PricePerUnit = DefaultPricePerUnit;

    /// <summary>Cash for <paramref name="units"/> at <paramref name="pricePerUnit"/>, rounded up to a whole coin.</summary>
    public static int PriceFor(float units, float pricePerUnit) => units > 0f ? (int)MathF.Ceiling(units * pricePerUnit - 1e-3f) : 0;

    /// <summary>Fills <paramref name="tank"/> as far as the cash goes at <paramref name="pricePerUnit"/>; returns the cash spent.</summary>
    public static int Buy(FuelSystem tank, float pricePerUnit)
    {
        float missing = tank.maxFuel - tank.startFuel;
        if (missing <= 0.01f) { Notification.Note("The tank is already full."); return 0; }
        int cash = Prefs.GetInt(PrefsKeys.TotalCash);
        int full = PriceFor(missing, pricePerUnit);
        if (cash <= 0) { Notification.Note("Not enough cash for fuel."); return 0; }
        int spend = Math.Min(cash, full);
        float units = spend >= full ? missing : spend / pricePerUnit;
        Prefs.SetInt(PrefsKeys.TotalCash, cash - spend);
        if (units >= missing) tank.BuyFuel();
        else
        {
            tank.BuyFuel();
            tank.startFuel = tank.maxFuel - missing + units;
        }
        var gm = GameManager.instance;
        if (gm != null) gm.UpdateCash();
        Notification.Note($"Filled {units:0} units of fuel for {spend.ToString(CultureInfo.InvariantCulture)} cash.");
        return spend;
    }

    /// <summary>The FUEL button: fills the player's tank at this pump's price.</summary>
    public int Refuel()
    {
        var gm = GameManager.instance;
        var tank = gm != null && gm.Player != null ? gm.Player.GetComponent<FuelSystem>() : null;
        return tank != null ? Buy(tank, PricePerUnit) : 0;
    }
}
