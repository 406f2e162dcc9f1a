namespace Furrow.Game.Flow;

/// <summary>One goal step of a level, done in list order.</summary>
public struct CheckPoint
{
    /// <summary>Where the finish-point marker and any extra vehicle of this step are placed.</summary>
    public LevelPose Point;

    /// <summary>Whether the finish-point marker is shown (and can be entered) during this step.</summary>
    public bool isfinishPointActive;

    /// <summary>The step is done when an implement or trailer is hitched to the player's vehicle.</summary>
    public bool isPick;

    /// <summary>The step is done when a rigidly mounted implement is unhitched.</summary>
    public bool is_drop;

    /// <summary>Index into the vehicle templates of an extra vehicle spawned at <see cref="Point"/> when the step begins; 0 means none.</summary>
    public int VehicleID;

    /// <summary>Where the player's vehicle is moved after a hitch made during this step, or null.</summary>
    public LevelPose? Post_Player_pos;
}
