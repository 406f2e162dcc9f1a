using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Economy;

/// <summary>
/// One vehicle of the store: its name, price, the figures shown on the store's card, its paint and
/// the driving design it is built from. The figures are what the design does: Hp scales the engine's
/// torque, Speed is the governed top speed (km/h), Weight the mass (kg), Tank the grain tank
/// (harvesters) and Fuel the fuel tank.
/// </summary>
public sealed record StoreItem(string Name, float Price, int Hp, int Speed, int Weight, float Tank, float Fuel, Color Paint, VehicleDesign Design);

/// <summary>A store category with its items in browsing order.</summary>
public sealed record StoreCategory(string Name, IReadOnlyList<StoreItem> Items);

/// <summary>
/// The vehicles the store sells, as data: category 0 the tractors, category 1 the combines. Item 0 of
/// each category is the one every player owns from the start (the levels were laid out with it).
/// </summary>
public static class VehicleCatalog
{
    public const int Tractors = 0;
    public const int Harvesters = 1;

    /// <summary>Paints of the store's colour switcher, in order; "factory" is the item's own.</summary>
    public static readonly (string Name, Color Color)[] Paints =
    {
        ("Red", new Color(0.78f, 0.12f, 0.1f)),
        ("Blue", new Color(0.12f, 0.3f, 0.75f)),
        ("Green", new Color(0.2f, 0.55f, 0.2f)),
        ("Yellow", new Color(0.95f, 0.78f, 0.12f)),
        ("Orange", new Color(0.92f, 0.45f, 0.08f)),
    };

    static readonly StoreCategory[] categories = Build();

    public static IReadOnlyList<StoreCategory> Categories => categories;

    /// <summary>Items per category, for the store's first-start lock table.</summary>
    public static int[] Counts() => categories.Select(c => c.Items.Count).ToArray();

    static StoreCategory[] Build()
    {
        var tractor = VehicleDesign.Tractor();
        var combine = VehicleDesign.Harvester();
        return new[]
        {
            new StoreCategory("TRACTORS", new[]
            {
                new StoreItem("Furrow 75", 0f, 75, 35, 3500, 0f, 100f, Paints[0].Color, tractor),
                new StoreItem("Sprout 55", 600f, 55, 28, 3000, 0f, 80f, Paints[3].Color, Tune(tractor, 55f / 75f, 28f, 3000f)),
                new StoreItem("Ridgeback 110", 1500f, 110, 40, 4200, 0f, 130f, Paints[1].Color, Tune(tractor, 110f / 75f, 40f, 4200f)),
                new StoreItem("Titan 160", 4000f, 160, 45, 5200, 0f, 160f, Paints[2].Color, Tune(tractor, 160f / 75f, 45f, 5200f)),
            }),
            new StoreCategory("HARVESTERS", new[]
            {
                new StoreItem("Reaper 250", 0f, 250, 25, 9000, 1200f, 150f, Paints[2].Color, combine),
                new StoreItem("Reaper 400", 5000f, 400, 30, 11000, 1800f, 200f, Paints[3].Color, Tune(combine, 1.5f, 30f, 11000f)),
            }),
        };
    }

    /// <summary>A variant of <paramref name="baseDesign"/>: torque × <paramref name="power"/>, governed at <paramref name="topSpeed"/> with the final drive geared to match, and <paramref name="mass"/>.</summary>
    static VehicleDesign Tune(VehicleDesign baseDesign, float power, float topSpeed, float mass) => baseDesign with
    {
        TorqueCurve = baseDesign.TorqueCurve.Select(p => new Vector2(p.X, p.Y * power * mass / baseDesign.Mass)).ToArray(),
        MaxSpeedKmh = topSpeed,
        FinalDrive = baseDesign.FinalDrive * baseDesign.MaxSpeedKmh / topSpeed,
        Mass = mass,
        BrakeTorque = baseDesign.BrakeTorque * mass / baseDesign.Mass,
        HandbrakeTorque = baseDesign.HandbrakeTorque * mass / baseDesign.Mass,
    };

    /// <summary>
    /// The owned, selected item of <paramref name="category"/> as stored ("SelectedPlayer" + c). A stored
    /// selection that is not an item or not owned is corrected to item 0, written back and logged.
    /// </summary>
    public static int Selected(int category)
    {
        if (category < 0 || category >= categories.Length) return 0;
        string key = PrefsKeys.SelectedPlayerOf(category);
        int s = Prefs.GetInt(key);
        int count = categories[category].Items.Count;
        if (s < 0 || s >= count)
        {
            Log.Warning($"\"{key}\" = {s} is not a vehicle of {categories[category].Name} (0..{count - 1}); the first one is used.");
            Prefs.SetInt(key, 0);
            return 0;
        }
        if (s > 0 && Prefs.GetInt(PrefsKeys.ElementLock(category, s)) != 1)
        {
            Log.Warning($"\"{key}\" = {s} names a vehicle that is not owned; the first one is used.");
            Prefs.SetInt(key, 0);
            return 0;
        }
        return s;
    }

    public static StoreItem SelectedItem(int category) => categories[category].Items[Selected(category)];

    /// <summary>The paint chosen for item <paramref name="item"/> of <paramref name="category"/> ("Paint" + c + "_" + e), or the item's own when none or a bad one is stored.</summary>
    public static Color PaintOf(int category, int item)
    {
        var own = categories[category].Items[item].Paint;
        string key = PaintKey(category, item);
        if (!Prefs.HasKey(key)) return own;
        int p = Prefs.GetInt(key);
        if (p < 0 || p >= Paints.Length)
        {
            Log.Warning($"\"{key}\" = {p} is not a paint (0..{Paints.Length - 1}); the vehicle's own is used.");
            return own;
        }
        return Paints[p].Color;
    }

    public static string PaintKey(int category, int item) => "Paint" + category.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + item.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
