using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// The rectangle of a UI object, added next to its <see cref="Transform"/>. Canvas units, origin at
/// the top-left, X right, Y down. Anchors are fractions of the parent's rectangle ((0, 0) top-left,
/// (1, 1) bottom-right); the pivot is a fraction of this rectangle; <see cref="AnchoredPosition"/> is the
/// pivot's offset from the anchor point and <see cref="SizeDelta"/> is the size beyond the anchors'
/// span. The Transform's local rotation (Z, positive turns clockwise on screen) and local X/Y scale
/// apply about the pivot; its local position is not used.
/// Rectangles are computed lazily: a change marks this rectangle and those below it dirty and only
/// dirty rectangles are recomputed.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100, 100);

    [NonSerialized] bool dirty = true;
    [NonSerialized] Action? poseHandler;
    [NonSerialized] Transform? hookedTransform;
    [NonSerialized] Transform? lastParent;
    [NonSerialized] Rect localRect;
    [NonSerialized] Matrix3x2 toCanvas = Matrix3x2.Identity;
    [NonSerialized] Matrix3x2 fromCanvas = Matrix3x2.Identity;
    [NonSerialized] internal Canvas? drivingCanvas;

    /// <summary>How many rectangles have been recomputed since start (a diagnostic for layout cost).</summary>
    public static long RecomputeCount { get; private set; }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; MarkDirty(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; MarkDirty(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; MarkDirty(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; MarkDirty(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; MarkDirty(); } } }

    /// <summary>Offset of the lower-left... in this Y-down frame: the top-left corner from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            MarkDirty();
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
            MarkDirty();
        }
    }

    /// <summary>Anchors at both corners of the parent with zero offsets: fills the parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        MarkDirty();
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (fractions, Y down), at an offset, with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        MarkDirty();
        return this;
    }

    public RectTransform SetAnchors(Vector2 min, Vector2 max, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        anchorMin = min;
        anchorMax = max;
        MarkDirty();
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
        return this;
    }

    /// <summary>This rectangle in its own frame, relative to the pivot.</summary>
    public Rect Rect { get { EnsureClean(); return localRect; } }

    /// <summary>The rectangle's size in canvas units (before the Transform's scale).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Maps this rectangle's frame (pivot at the origin) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas { get { EnsureClean(); return toCanvas; } }

    /// <summary>Maps this rectangle's frame to screen pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            EnsureClean();
            float s = RootCanvas is { } c ? c.ScaleFactor : 1f;
            return toCanvas * Matrix3x2.CreateScale(s);
        }
    }

    /// <summary>The axis-aligned bounds of this rectangle in canvas units.</summary>
    public Rect CanvasRect { get { EnsureClean(); return Bounds(localRect, toCanvas); } }

    /// <summary>The axis-aligned bounds of this rectangle in screen pixels.</summary>
    public Rect ScreenRect { get { EnsureClean(); return Bounds(localRect, LocalToScreen); } }

    public Vector2 CanvasCenter { get { EnsureClean(); return Vector2.Transform(localRect.Center, toCanvas); } }

    public Vector2 ScreenCenter => Vector2.Transform(Rect.Center, LocalToScreen);

    /// <summary>The canvas at the top of this object's hierarchy, or null outside any canvas.</summary>
    public Canvas? RootCanvas => Canvas.RootOf(owner);

    /// <summary>A screen point in this rectangle's frame (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        EnsureClean();
        float s = RootCanvas is { } c ? c.ScaleFactor : 1f;
        return Vector2.Transform(screen / s, fromCanvas);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Contains(Rect, ScreenToLocal(screen));

    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    internal static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True while this rectangle waits to be recomputed.</summary>
    public bool IsDirty => dirty;

    internal void EnsureClean()
    {
        if (dirty) Recompute();
    }

    void Recompute()
    {
        Hook();
        var parentRt = ParentRect();
        Rect pr = default;
        Matrix3x2 parentToCanvas = Matrix3x2.Identity;
        if (drivingCanvas is null && parentRt is not null)
        {
            parentRt.EnsureClean();
            pr = parentRt.localRect;
            parentToCanvas = parentRt.toCanvas;
        }
        var aMin = pr.Min + anchorMin * pr.Size;
        var aMax = pr.Min + anchorMax * pr.Size;
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        localRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        Matrix3x2 local;
        if (drivingCanvas is not null) local = Matrix3x2.Identity;
        else
        {
            var t = owner.Transform;
            var q = t.LocalRotation;
            var s = t.LocalScale;
            if (q == Quaternion.Identity && s.X == 1f && s.Y == 1f) local = Matrix3x2.CreateTranslation(pivotPos);
            else
            {
                var ax = Vector3.Transform(Vector3.UnitX, q);
                var ay = Vector3.Transform(Vector3.UnitY, q);
                local = new Matrix3x2(ax.X * s.X, ax.Y * s.X, ay.X * s.Y, ay.Y * s.Y, pivotPos.X, pivotPos.Y);
            }
        }
        toCanvas = local * parentToCanvas;
        if (!Matrix3x2.Invert(toCanvas, out fromCanvas)) fromCanvas = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
        dirty = false;
        RecomputeCount++;
    }

    internal RectTransform? ParentRect()
    {
        var p = owner.Transform.parent;
        return p is null ? null : p.owner.GetComponent<RectTransform>();
    }

    void Hook()
    {
        var t = owner.Transform;
        if (ReferenceEquals(hookedTransform, t)) return;
        poseHandler ??= OnPoseChanged;
        t.PoseChanged += poseHandler;
        hookedTransform = t;
        lastParent = t.parent;
    }

    void OnPoseChanged()
    {
        var p = owner.Transform.parent;
        if (!ReferenceEquals(p, lastParent))
        {
            // Moved to another parent: the old parent's layout loses a child.
            if (lastParent is not null && !lastParent.owner.destroyed) LayoutGroup.NotifyChildrenChanged(lastParent.owner);
            lastParent = p;
        }
        MarkDirty();
    }

    /// <summary>Marks this rectangle and every rectangle below it for recomputation and the canvas for a rebuild.</summary>
    public void MarkDirty()
    {
        if (owner is null) { dirty = true; return; }
        SetDirtyDown();
        Canvas.RootOf(owner)?.SetDirty();
        LayoutGroup.NotifyRectChanged(this);
    }

    void SetDirtyDown()
    {
        if (dirty) return;
        dirty = true;
        var kids = owner.Transform.children;
        for (int i = 0; i < kids.Count; i++)
            kids[i].owner.GetComponent<RectTransform>()?.SetDirtyDown();
    }

    internal override void OnAttachedToWorld()
    {
        Hook();
        dirty = false;
        MarkDirtyAll();
    }

    void MarkDirtyAll()
    {
        dirty = false;
        MarkDirty();
    }

    internal override void OnActiveChanged(bool active)
    {
        Canvas.RootOf(owner)?.SetDirty();
        var p = owner.Transform.parent;
        if (p is not null) LayoutGroup.NotifyChildrenChanged(p.owner);
    }

    internal override void OnRemoved()
    {
        if (hookedTransform is not null && poseHandler is not null) hookedTransform.PoseChanged -= poseHandler;
        hookedTransform = null;
        var p = owner.Transform.parent;
        if (p is not null && !p.owner.destroyed)
        {
            Canvas.RootOf(p.owner)?.SetDirty();
            LayoutGroup.NotifyChildrenChanged(p.owner);
        }
    }

    protected internal override void OnCloned(Component source)
    {
        dirty = true;
    }
}
