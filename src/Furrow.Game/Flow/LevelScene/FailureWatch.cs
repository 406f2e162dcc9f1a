using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>
/// What fails a level besides the clock: more load pieces lost from the step's trailer than the level
/// allows, and the player's vehicle in the water.
/// </summary>
public sealed class FailureWatch
{
    /// <summary>Tag that water volumes test: only the player's vehicle drowns.</summary>
    public const string VehicleTag = "Vehicle";

    readonly GameManager gm;

    public FailureWatch(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    /// <summary>The load pieces lost so far.</summary>
    public int LostPieces { get; private set; }

    /// <summary>One of the step trailer's pieces was lost; more than the level allows fail it.</summary>
    public void PieceLost()
    {
        LostPieces++;
        if (LostPieces > gm.leveldata.CountRequire) gm.Outcome.Fail();
    }

    /// <summary>Bound to the water volumes' relays: the player's vehicle in the water fails the level.</summary>
    public void WaterEntered(Collider col)
    {
        if (col.SceneObject.CompareTag(VehicleTag) || col.SceneObject.Root.CompareTag(VehicleTag) && IsPlayerPart(col))
            gm.Outcome.Fail();
    }

    bool IsPlayerPart(Collider col) => gm.Player != null && col.SceneObject.Root == gm.Player;
}
