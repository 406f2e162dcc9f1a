using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>The camera that follows the player's vehicle, as the level controller drives it.</summary>
public interface IFollowCamera
{
    /// <summary>Follows <paramref name="target"/> from now on.</summary>
    void ChangeTarget(SceneObject target);

    /// <summary>Orbits the vehicle (the level is complete).</summary>
    void RotateCam();

    /// <summary>Switches to the camera's next view.</summary>
    void NextView();
}
