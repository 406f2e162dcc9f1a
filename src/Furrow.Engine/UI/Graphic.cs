using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, a pointer-target switch, and the tint a widget's state puts on
/// it. Any change asks the canvas for a rebuild.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color color = Color.White;
    bool raycastTarget = true;

    [NonSerialized] Color tint = Color.White;

    public Color Color { get => color; set { if (color != value) { color = value; SetDirty(); } } }

    /// <summary>Whether pointers stop at this graphic (and reach the widgets on it and above it).</summary>
    public bool RaycastTarget { get => raycastTarget; set { if (raycastTarget != value) { raycastTarget = value; SetDirty(); } } }

    /// <summary>The colour a widget's state (hover, pressed, disabled) multiplies in.</summary>
    public Color Tint { get => tint; internal set { if (tint != value) { tint = value; SetDirty(); } } }

    public RectTransform RectTransform => owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>();

    /// <summary>The colour drawn: colour × tint × the alpha of the canvas groups above.</summary>
    protected Color DrawColor(Color c, float groupAlpha)
    {
        var d = c * tint;
        d.A *= groupAlpha;
        return d;
    }

    public void SetDirty()
    {
        if (owner is null) return;
        Canvas.RootOf(owner)?.SetDirty();
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();

    /// <summary>Writes this graphic's drawing steps.</summary>
    internal abstract void Populate(DrawList list, float groupAlpha);

    /// <summary>True when a screen point hits this graphic (its rectangle, rotation included).</summary>
    public virtual bool HitTest(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);

    internal static void Corners(Rect r, Matrix3x2 m, out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        p0 = Vector2.Transform(new Vector2(r.X, r.Y), m);
        p1 = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        p2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        p3 = Vector2.Transform(new Vector2(r.X, r.YMax), m);
    }
}
