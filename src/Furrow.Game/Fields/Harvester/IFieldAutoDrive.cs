using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// The auto-drive as the harvester sees it: told which field to work, and started through the
/// vehicle's auto-drive hook. It sits on the harvester's root beside the harvester controller.
/// </summary>
public interface IFieldAutoDrive
{
    /// <summary>The field node to cover with rows.</summary>
    Transform? MeshTransform { get; set; }

    /// <summary>Starts working <see cref="MeshTransform"/> by itself.</summary>
    void StartAI();
}
