using Furrow.Engine;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Harvester;

/// <summary>Stands in for the auto-drive on a harvester: remembers the field it was given and counts its starts.</summary>
public sealed class FakeAutoDrive : Behaviour, IFieldAutoDrive
{
    public Transform? Field;
    public int Starts;

    public Transform? MeshTransform { get => Field; set => Field = value; }

    public void StartAI() => Starts++;
}
