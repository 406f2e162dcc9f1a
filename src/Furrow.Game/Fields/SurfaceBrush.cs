using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// A vertex-colour brush carried by an implement: while its object is active, every physics step it
/// looks straight down and paints the surface piece below within its radius.
/// </summary>
public class SurfaceBrush : Behaviour
{
    public enum ColorSelection
    {
        Base = 0,
        Red = 1,
        Green = 2,
        Blue = 3,
        Alpha = 4,
    }

    /// <summary>How far below the brush the ground may be.</summary>
    public const float RayLength = 2f;

    /// <summary>How far below the brush it still paints (m): a brush raised further is off the ground.</summary>
    public float Reach = RayLength;

    public ColorSelection color;
    public Color _MainColor;
    /// <summary>In the painted piece's local units.</summary>
    public float Radius = 0.1f;
    public float sqrRadius;

    protected override void Awake()
    {
        sqrRadius = Radius * Radius;
        switch (color)
        {
            case ColorSelection.Base: _MainColor = new Color(0, 0, 0, 0); break;
            case ColorSelection.Red: _MainColor = new Color(1, 0, 0, 0); break;
            case ColorSelection.Green: _MainColor = new Color(0, 1, 0, 0); break;
            case ColorSelection.Blue: _MainColor = new Color(0, 0, 1, 0); break;
            case ColorSelection.Alpha: _MainColor = new Color(0, 0, 0, 1); break;
        }
    }

    protected override void FixedUpdate()
    {
        // Tile and field volumes are triggers; the brush looks through them to the ground.
        if (!Physics.Raycast(Transform.Position, Mathx.Down, out var hit, Reach, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        var surface = hit.Collider.SceneObject.GetComponent<PaintedSurface>();
        if (surface != null) surface!.ColorModification(hit.Point, sqrRadius, _MainColor);
    }
}
