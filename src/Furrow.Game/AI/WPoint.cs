using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>Marks one waypoint object of an auto-drive run. It has no behaviour of its own.</summary>
public sealed class WPoint : Behaviour
{
}
