namespace Furrow.Engine;

/// <summary>Holds the mesh an object draws with its <see cref="MeshRenderer"/>.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh with a material while the object is active and
/// <see cref="Visible"/> is set. <see cref="AdditionalVertexStreams"/>, when set, supplies vertex
/// colours that override the mesh's own (pre-painted ground).
/// </summary>
public sealed class MeshRenderer : Component
{
    public Material? Material;
    public bool Visible = true;
    public Mesh? AdditionalVertexStreams;
    /// <summary>The object's layer decides which cameras see it; this is only a switch for shadows later.</summary>
    public bool CastShadows = true;
    /// <summary>Beyond this many metres from the camera the mesh is not drawn (small detail); 0 draws it at any distance.</summary>
    public float DrawDistance;
    /// <summary>Decoration (trees, snowmen) that a camera without detail, such as a map, leaves out.</summary>
    public bool IsScenery;

    [NonSerialized] internal int registrySlot = -1;
    [NonSerialized] MeshFilter? filter;

    public MeshFilter? Filter => filter != null ? filter : filter = GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter != null ? Filter.Mesh : null;

    /// <summary>Visible, active and with both a mesh and a material.</summary>
    public bool WillDraw => Visible && !destroyed && SceneObject.ActiveInHierarchy && Mesh is not null && Material is not null;

    /// <summary>World-space box around the mesh.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    internal override void OnActiveChanged(bool active) => RenderWorld.ForHost().Renderers.SetPresent(this, active, ref registrySlot);
    internal override void OnRemoved() => RenderWorld.Current?.Renderers.SetPresent(this, false, ref registrySlot);
}
