using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>The physics layer of obstacles the auto-drive stops for.</summary>
public static class HurdleLayer
{
    public const string Name = "Hurdles";
    /// <summary>The layer it gets when nothing has named it yet.</summary>
    public const int Preferred = 8;

    /// <summary>Names the layer if no layer carries the name yet, and returns its number.</summary>
    public static int Ensure()
    {
        int layer = Layers.NameToLayer(Name);
        if (layer >= 0) return layer;
        for (int i = Preferred; i < Layers.Count; i++)
            if (Layers.LayerToName(i).Length == 0)
            {
                Layers.SetName(i, Name);
                return i;
            }
        throw new InvalidOperationException($"No free physics layer is left for \"{Name}\".");
    }
}
