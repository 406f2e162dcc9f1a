using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

// The horn and the three-point lift on the tool bar.
public partial class GameManager
{
    /// <summary>The horn button on the tool bar; shown while the vehicle has a horn hook.</summary>
    [NonSerialized] public SceneObject? hornButton;

    /// <summary>The lift button on the tool bar; shown while a tractor carries a rigidly mounted implement.</summary>
    [NonSerialized] public SceneObject? liftButton;

    /// <summary>The horn button: sounds the vehicle's horn.</summary>
    public void SoundHorn()
    {
        if (hornDelegate is not null) hornDelegate();
    }

    /// <summary>The lift button: raises the mounted implement out of work, or lowers it back.</summary>
    public void LiftImplement()
    {
        var tractor = ActiveTractor();
        if (tractor != null) tractor.LiftingCultivator();
        PlayClick();
    }

    /// <summary>Shows the horn and lift buttons for the vehicle's hooks and what it carries now.</summary>
    void ShowHornAndLift()
    {
        Show(hornButton, hornDelegate is not null);
        var tractor = ActiveTractor();
        Show(liftButton, tractor != null && tractor.MountedImplement != null);
    }

    TractorController? ActiveTractor()
    {
        if (!Alive(ActivePlayer)) return null;
        var tractor = ActivePlayer!.GameObject.GetComponent<TractorController>();
        return tractor != null ? tractor : null;
    }
}
