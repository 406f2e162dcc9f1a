namespace Furrow.Game.Flow;

/// <summary>What a vehicle template is, as far as level data cares.</summary>
public enum VehicleKind
{
    /// <summary>Drivable: the player can be put in it.</summary>
    Drivable,
    /// <summary>Rigidly mounted implement (cultivator, plough, seeder, sprayer).</summary>
    MountedImplement,
    /// <summary>Jointed implement or trailer that rolls behind the vehicle.</summary>
    Trailer,
    /// <summary>Tipping trailer that carries a load (has a <see cref="Economy.TippingTrailer"/>).</summary>
    TippingTrailer,
}

/// <summary>One entry of the level scene's vehicle templates.</summary>
public readonly record struct FarmVehicle(int Index, string Name, VehicleKind Kind)
{
    public bool IsDrivable => Kind == VehicleKind.Drivable;
}

/// <summary>
/// The level scene's vehicle and implement templates in index order (the game manager's
/// <c>vehicles</c>). <c>LevelProperty.Player</c> and <c>CheckPoint.VehicleID</c> index this list;
/// a step's <c>VehicleID</c> of 0 means "nothing spawned", which is why the tractor sits at 0.
/// </summary>
public static class FarmVehicles
{
    public const int Tractor = 0;
    public const int Harvester = 1;
    public const int Cultivator = 2;
    public const int DiskCultivator = 3;
    public const int Seeder = 4;
    public const int Sprayer = 5;
    public const int Trolley = 6;
    public const int TippingTrailer = 7;
    public const int GrainTrolley = 8;

    public static IReadOnlyList<FarmVehicle> All { get; } = new FarmVehicle[]
    {
        new(Tractor, "Tractor", VehicleKind.Drivable),
        new(Harvester, "Harvester", VehicleKind.Drivable),
        new(Cultivator, "Cultivator", VehicleKind.MountedImplement),
        new(DiskCultivator, "DiskCultivator", VehicleKind.Trailer),
        new(Seeder, "Seeder", VehicleKind.MountedImplement),
        new(Sprayer, "Sprayer", VehicleKind.MountedImplement),
        new(Trolley, "Trolley", VehicleKind.Trailer),
        new(TippingTrailer, "TippingTrailer", VehicleKind.TippingTrailer),
        new(GrainTrolley, "GrainTrolley", VehicleKind.Trailer),
    };

    public static int Count => All.Count;

    public static bool IsIndex(int index) => index >= 0 && index < All.Count;
}
