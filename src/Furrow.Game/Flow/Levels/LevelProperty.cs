namespace Furrow.Game.Flow;

/// <summary>
/// One level's settings. A value record: copying it copies the fields, while the step array and the
/// waypoint list stay shared with the original, so flags cleared on a copy's steps are cleared for
/// the record too.
/// </summary>
public struct LevelProperty
{
    /// <summary>Time allowed for the level, in whole seconds.</summary>
    public int levelTime;

    /// <summary>Where the player's vehicle is placed at level start.</summary>
    public LevelPose startPosition;

    /// <summary>The level's goal steps, in the order they must be done.</summary>
    public CheckPoint[] CheckPoints;

    /// <summary>Briefing text shown before play and on the progress bar.</summary>
    public string LevelDescription;

    /// <summary>Index into the vehicle templates of the vehicle the player drives.</summary>
    public int Player;

    /// <summary>Number of carried items that may be dropped before the level fails.</summary>
    public int CountRequire;

    /// <summary>Names of the guidance waypoint nodes, visited in list order.</summary>
    public List<string> level_waypoints;

    /// <summary>Index of the waypoint shown now; changed during play.</summary>
    public int current_waypoint;

    /// <summary>How the level looks: snow or forest.</summary>
    public AI.EnvironmentName Environment;
}
