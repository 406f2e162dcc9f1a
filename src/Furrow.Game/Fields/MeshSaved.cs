using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>A data asset holding prepared per-vertex colours for a ground mesh, authored with the scene.</summary>
[SharedAsset]
public sealed class MeshSaved
{
    public Mesh? additionalVertexStreams;
}
