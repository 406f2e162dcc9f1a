using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>A texture brush: every frame it looks straight down and paints into its painter's texture where it hits that object.</summary>
public class kt_PInput : Behaviour
{
    public const float RayLength = 2f;

    public kt_Painter? painter;
    /// <summary>Half the side of the painted square, in pixels.</summary>
    public int width;
    public Color color;
    [NonSerialized] public Color[] col = Array.Empty<Color>();

    protected override void Start()
    {
        var tex = painter != null ? painter!.texture : null;
        int count = tex is null ? Math.Max(width * width, 0) : tex.Width * tex.Height;
        col = new Color[Math.Max(count, width * width)];
        Array.Fill(col, color);
    }

    protected override void Update()
    {
        if (painter == null) return;
        if (!Physics.Raycast(Transform.Position, Mathx.Down, out var hit, RayLength, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        if (hit.Collider.SceneObject != painter!.SceneObject) return;
        painter.ChangePixelColor(hit.TextureCoord.X, hit.TextureCoord.Y, width, col);
    }
}
