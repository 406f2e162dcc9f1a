using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// A texture brush: every frame it looks straight down and paints into its painter's texture where
/// it hits that object. A brush set to <see cref="PaintsAnyPainter"/> (the tyre marks a vehicle
/// carries) paints into whichever painted object it passes over instead.
/// </summary>
public class TextureBrush : Behaviour
{
    public const float RayLength = 2f;

    public TexturePainter? painter;
    /// <summary>Half the side of the painted square, in pixels.</summary>
    public int width;
    public Color color;
    [NonSerialized] public Color[] col = Array.Empty<Color>();
    /// <summary>Paint into any painted object under the brush rather than only into <see cref="painter"/>'s.</summary>
    public bool PaintsAnyPainter;

    protected override void Start()
    {
        var tex = painter != null ? painter!.texture : null;
        int count = tex is null ? Math.Max(width * width, 0) : tex.Width * tex.Height;
        col = new Color[Math.Max(count, width * width)];
        Array.Fill(col, color);
    }

    protected override void Update()
    {
        if (painter == null && !PaintsAnyPainter) return;
        if (!Physics.Raycast(Transform.Position, Mathx.Down, out var hit, RayLength, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        TexturePainter? target;
        if (PaintsAnyPainter)
        {
            target = hit.Collider.SceneObject.GetComponent<TexturePainter>();
            if (target == null || !target!.IsActiveAndEnabled) return;
        }
        else
        {
            target = painter;
            if (hit.Collider.SceneObject != target!.SceneObject) return;
        }
        target!.ChangePixelColor(hit.TextureCoord.X, hit.TextureCoord.Y, width, col);
    }
}
