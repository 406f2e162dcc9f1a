using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Fields;

/// <summary>
/// The mounted field sprayer: switched on, its booms spray (particles and sound), every tile its work
/// volume enters counts as sprayed once, and its brushes paint the ground sprayed.
/// </summary>
public class Sprayer : FixedAttach
{
    public ParticleEmitter? Effects;
    public AudioSource? SprayAudio;
    public SceneObject? skider;
    public SceneObject? skider2;

    protected override void Start()
    {
        base.Start();
        isTask = false;
        TaskDelegate = MachineTask;
        ImplementWork.Effect(Effects, false);
    }

    /// <summary>The task hook: switches spraying on or off and returns the new state.</summary>
    public bool MachineTask()
    {
        isTask = !isTask;
        ImplementWork.SetActive(skider, isTask);
        ImplementWork.SetActive(skider2, isTask);
        ImplementWork.Effect(Effects, isTask);
        ImplementWork.Sound(SprayAudio, isTask);
        return isTask;
    }

    protected override void OnTriggerEnter(Collider other) => WorkTile(other);

    /// <summary>Sprays the tile behind <paramref name="other"/> while working.</summary>
    public void WorkTile(Collider other)
    {
        if (!isTask) return;
        var tile = ImplementWork.Tile(other);
        if (tile != null) tile.Sprayinging();
    }
}
