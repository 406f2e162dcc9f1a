using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// A part of a plant whose colour ripening blends towards yellow. It tints the part's own copy of its
/// renderer's material, so every plant ripens on its own; without a renderer it keeps the colour itself.
/// </summary>
public class PlantTint : Component
{
    public Color color = Color.White;

    [NonSerialized] Material? own;

    public Color Color
    {
        get => own is not null ? own.Color : Renderer() is { Material: { } m } ? m.Color : color;
        set
        {
            color = value;
            var r = Renderer();
            if (r is null || r.Material is null) return;
            if (own is null || !ReferenceEquals(r.Material, own)) r.Material = own = r.Material.Copy();
            own.Color = value;
        }
    }

    MeshRenderer? Renderer()
    {
        var r = GetComponent<MeshRenderer>();
        return r == null ? null : r;
    }
}
