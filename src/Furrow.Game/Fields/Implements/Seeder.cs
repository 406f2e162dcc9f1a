using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Fields;

/// <summary>
/// The mounted seed drill: switched on, it sows every tile its work volume enters with the crop
/// selected now, and its brushes paint the ground seeded. The seed button steps through wheat, corn
/// and rice; a change reaches only the tiles sown after it.
/// </summary>
public class Seeder : FixedAttach
{
    /// <summary>The crop at each position of the seed cycle.</summary>
    public static readonly MainTile.PlantsName[] SeedCycle = { MainTile.PlantsName.Wheat, MainTile.PlantsName.Corn, MainTile.PlantsName.Rice };

    /// <summary>The crop sown; read at every tile contact.</summary>
    public MainTile.PlantsName SeedingProducts = MainTile.PlantsName.Wheat;
    /// <summary>Position in the seed cycle.</summary>
    public int index;
    public SceneObject? skider;
    public SceneObject? skider2;
    public AudioSource? SeedingSound;

    protected override void Awake()
    {
        base.Awake();
        TaskDelegate = SeedTask;
    }

    protected override void Start()
    {
        base.Start();
        CoroutineHandler.DoDelay(2f, ParkAfterStart);
        ImplementWork.SetActive(skider, isTask);
        ImplementWork.SetActive(skider2, isTask);
        SeedChangerDelegate = SeederSeedSelection;
    }

    // The delayed call outlives nothing: a seeder gone by then is left alone.
    void ParkAfterStart()
    {
        if (this != null) SetCollider();
    }

    /// <summary>The task hook: switches sowing on or off and returns the new state.</summary>
    public bool SeedTask()
    {
        isTask = !isTask;
        ImplementWork.SetActive(skider, isTask);
        ImplementWork.SetActive(skider2, isTask);
        ImplementWork.Sound(SeedingSound, isTask);
        return isTask;
    }

    /// <summary>The seed hook: the next crop of the cycle (wheat → corn → rice → wheat).</summary>
    public void SeederSeedSelection()
    {
        index += 1;
        if (index > SeedCycle.Length - 1) index = 0;
        SeedingProducts = SeedCycle[index];
        FieldLinks.Note($"Seed: {SeedingProducts}");
    }

    protected override void OnTriggerEnter(Collider other) => WorkTile(other);

    /// <summary>Sows the tile behind <paramref name="other"/> with the crop selected now, while working.</summary>
    public void WorkTile(Collider other)
    {
        if (!isTask) return;
        var tile = ImplementWork.Tile(other);
        if (tile != null) tile.Seeding(SeedingProducts);
    }
}
