namespace Furrow.Game.Controls;

/// <summary>The axis names the game's controls write and its vehicles and camera read.</summary>
public static class AxisNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Horizontal1 = "Horizontal1";
    public const string Vertical1 = "Vertical1";
    public const string MouseY = "Mouse Y";
}
