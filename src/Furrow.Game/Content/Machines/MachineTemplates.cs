/*
 * Completes the caller's array of machine templates in place. Fill first checks the array's
 * length, then fits the hitch to a tractor that is already there, and lastly passes the other
 * machines to Put, which builds only those whose slot is null.
 */
using Furrow.Engine;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The level scene's machines by their index in the vehicle table: fills the slots a scene has left
/// empty, and gives the tractor its attachment point when it has none yet.
/// </summary>
public static class MachineTemplates
{
    public static void Fill(SceneObject?[] templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        // Checked before the first write, so an array that is too short is rejected unchanged.
        if (templates.Length < FarmVehicles.Count)
            throw new ArgumentException($"The vehicle table has {FarmVehicles.Count} entries; the array holds {templates.Length}.", nameof(templates));
        var tractor = templates[FarmVehicles.Tractor];
        // No tractor is built here: an empty slot stays null. Fit returns early when an attachment
        // point exists, so filling twice adds no second lift.
        if (tractor != null) TractorHitch.Fit(tractor);
        Put(templates, FarmVehicles.Harvester, () => HarvesterPrefab.Build());
        // The type argument puts the working component on the root as its hitch base.
        Put(templates, FarmVehicles.Cultivator, () => ImplementSetup.AddCultivatorWork(MountedImplementPrefabs.Cultivator<MountedCultivator>()));
        Put(templates, FarmVehicles.DiskCultivator, () => ImplementSetup.AddDiskCultivatorWork(TowedMachinePrefabs.DiskCultivator<DiskCultivator>()));
        Put(templates, FarmVehicles.Seeder, () => ImplementSetup.AddSeederWork(MountedImplementPrefabs.Seeder<Seeder>()));
        Put(templates, FarmVehicles.Sprayer, () => ImplementSetup.AddSprayerWork(MountedImplementPrefabs.Sprayer<Sprayer>()));
        Put(templates, FarmVehicles.Trolley, () => TowedMachinePrefabs.Trolley());
        Put(templates, FarmVehicles.TippingTrailer, () => TowedMachinePrefabs.TippingTrailer());
        Put(templates, FarmVehicles.GrainTrolley, () => TowedMachinePrefabs.GrainTrolley());
    }

    /// <summary>
    /// Takes a delegate so that an occupied slot costs no prefab build.
    /// </summary>
    static void Put(SceneObject?[] templates, int index, Func<SceneObject> build)
    {
        if (templates[index] == null) templates[index] = build();
    }
}
