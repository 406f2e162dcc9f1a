using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>Puts pre-painted per-vertex colours, kept as an asset, over an object's mesh when the scene starts.</summary>
public class CreateMesh : Behaviour
{
    [NonSerialized] MeshRenderer? meshRenderer;
    public Mesh? m_AdditionalVertexStreamMesh;
    public MeshSaved? SavedMesh;

    protected override void Start()
    {
        if (SavedMesh is not null) m_AdditionalVertexStreamMesh = SavedMesh.additionalVertexStreams;
        SetAdditionalVertexStreamsMesh(m_AdditionalVertexStreamMesh);
    }

    public void SetAdditionalVertexStreamsMesh(Mesh? mesh)
    {
        m_AdditionalVertexStreamMesh = mesh;
        if (meshRenderer == null) meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer != null) meshRenderer!.AdditionalVertexStreams = mesh;
    }
}
