using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>Padding inside a layout group, canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public Padding(float all) : this(all, all, all, all) { }
}

/// <summary>Sizes a layout group gives a child. Negative values mean "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    bool ignoreLayout;

    public float MinWidth { get => minWidth; set { minWidth = value; Changed(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; Changed(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; Changed(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; Changed(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; Changed(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; Changed(); } }
    /// <summary>The group leaves this child where it is.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; Changed(); } }

    void Changed()
    {
        if (owner is null) return;
        var p = owner.Transform.parent;
        if (p is not null) LayoutGroup.NotifyChildrenChanged(p.owner);
        Canvas.RootOf(owner)?.SetDirty();
    }

    protected override void OnEnable() => Changed();
    protected override void OnDisable() => Changed();
}

/// <summary>
/// Places the active children of its object. It lays out again only when a child is added, removed,
/// switched on or off or resized from outside, or its own rectangle changes; the canvas runs the
/// layout before it draws. Children are anchored at the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    Padding padding;
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    bool fitContentWidth, fitContentHeight;

    [NonSerialized] bool layoutDirty = true;
    [NonSerialized] protected readonly List<RectTransform> children = new();

    static int applying;

    /// <summary>How many times any layout group laid out its children (a diagnostic).</summary>
    public static long LayoutCount { get; private set; }

    public Padding Padding { get => padding; set { padding = value; SetLayoutDirty(); } }
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetLayoutDirty(); } }
    /// <summary>Sets the group's own width (height) to what its children need, like a list that grows with its items.</summary>
    public bool FitContentWidth { get => fitContentWidth; set { fitContentWidth = value; SetLayoutDirty(); } }
    public bool FitContentHeight { get => fitContentHeight; set { fitContentHeight = value; SetLayoutDirty(); } }

    public bool IsLayoutDirty => layoutDirty;

    public RectTransform RectTransform => owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>();

    public void SetLayoutDirty()
    {
        layoutDirty = true;
        if (owner is not null) Canvas.RootOf(owner)?.SetDirty();
    }

    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => SetLayoutDirty();

    internal static void NotifyRectChanged(RectTransform rt)
    {
        if (applying > 0) return;
        var own = rt.SceneObject.GetComponent<LayoutGroup>();
        if (own is not null) own.layoutDirty = true;
        var p = rt.SceneObject.Transform.parent;
        if (p is not null) NotifyChildrenChanged(p.owner);
    }

    internal static void NotifyChildrenChanged(SceneObject o)
    {
        if (applying > 0) return;
        var g = o.GetComponent<LayoutGroup>();
        if (g is not null) g.SetLayoutDirty();
    }

    /// <summary>Runs every dirty group under <paramref name="root"/>, parents first. True if any ran.</summary>
    internal static bool RunPass(SceneObject root) => Run(root.Transform);

    static bool Run(Transform t)
    {
        var o = t.owner;
        if (!o.activeSelf || o.destroyed) return false;
        bool any = false;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled && g.layoutDirty) { g.Apply(); any = true; }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) any |= Run(kids[i]);
        return any;
    }

    void Apply()
    {
        var rt = RectTransform;
        var before = rt.Rect.Size;
        applying++;
        try
        {
            children.Clear();
            foreach (var k in owner.Transform.children)
            {
                var ko = k.owner;
                if (!ko.activeSelf || ko.destroyed) continue;
                var krt = ko.GetComponent<RectTransform>();
                if (krt is null) continue;
                var le = ko.GetComponent<LayoutElement>();
                if (le is not null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
                children.Add(krt);
            }
            Arrange(rt);
            LayoutCount++;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{this} layout");
        }
        finally
        {
            applying--;
            layoutDirty = false;
        }
        // A group that resized itself to fit changes its parent's layout too.
        if (rt.Rect.Size != before)
        {
            var p = owner.Transform.parent;
            if (p is not null) NotifyChildrenChanged(p.owner);
        }
    }

    /// <summary>Places <see cref="children"/> inside <paramref name="rt"/>.</summary>
    protected abstract void Arrange(RectTransform rt);

    /// <summary>Puts a child's top-left corner at <paramref name="topLeft"/> (from the group's top-left) with a size.</summary>
    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = topLeft + size * child.Pivot;
        child.SizeDelta = size;
    }

    /// <summary>Sets the group's own size on one axis, keeping its top-left corner.</summary>
    protected static void SetOwnSize(RectTransform rt, int axis, float size)
    {
        var cur = rt.Rect.Size;
        float delta = size - (axis == 0 ? cur.X : cur.Y);
        if (MathF.Abs(delta) < 1e-4f) return;
        var sd = rt.SizeDelta;
        var ap = rt.AnchoredPosition;
        if (axis == 0) { sd.X += delta; ap.X += delta * rt.Pivot.X; }
        else { sd.Y += delta; ap.Y += delta * rt.Pivot.Y; }
        rt.SizeDelta = sd;
        rt.AnchoredPosition = ap;
    }

    /// <summary>Min, preferred and flexible size of a child on one axis.</summary>
    protected static (float min, float preferred, float flexible) Sizes(RectTransform child, int axis, bool controlled)
    {
        var le = child.SceneObject.GetComponent<LayoutElement>();
        bool hasLe = le is not null && le.IsActiveAndEnabled;
        float current = axis == 0 ? child.Rect.Width : child.Rect.Height;
        if (!controlled) return (current, current, 0);
        float min = hasLe ? MathF.Max(0, axis == 0 ? le!.MinWidth : le!.MinHeight) : 0;
        float pref = hasLe ? (axis == 0 ? le!.PreferredWidth : le!.PreferredHeight) : -1;
        if (pref < 0)
        {
            var label = child.SceneObject.GetComponent<Label>();
            pref = label is not null ? (axis == 0 ? label.PreferredSize.X : label.PreferredSize.Y) : 0;
        }
        float flex = hasLe ? MathF.Max(0, axis == 0 ? le!.FlexibleWidth : le!.FlexibleHeight) : 0;
        return (min, MathF.Max(min, pref), flex);
    }
}

/// <summary>Children side by side along X (horizontal) or Y (vertical, downwards).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float spacing;
    bool controlChildWidth, controlChildHeight;
    bool forceExpandWidth, forceExpandHeight;

    public float Spacing { get => spacing; set { spacing = value; SetLayoutDirty(); } }
    /// <summary>The group sets each child's width (from its layout element or label, and spare room when expanding).</summary>
    public bool ControlChildWidth { get => controlChildWidth; set { controlChildWidth = value; SetLayoutDirty(); } }
    public bool ControlChildHeight { get => controlChildHeight; set { controlChildHeight = value; SetLayoutDirty(); } }
    /// <summary>Controlled children share the spare room (cross axis: fill it).</summary>
    public bool ForceExpandWidth { get => forceExpandWidth; set { forceExpandWidth = value; SetLayoutDirty(); } }
    public bool ForceExpandHeight { get => forceExpandHeight; set { forceExpandHeight = value; SetLayoutDirty(); } }

    protected abstract int MainAxis { get; }

    protected override void Arrange(RectTransform rt)
    {
        int main = MainAxis, cross = 1 - main;
        var pad = Padding;
        var r = rt.Rect;
        bool controlMain = main == 0 ? controlChildWidth : controlChildHeight;
        bool controlCross = cross == 0 ? controlChildWidth : controlChildHeight;
        bool expandMain = main == 0 ? forceExpandWidth : forceExpandHeight;
        bool expandCross = cross == 0 ? forceExpandWidth : forceExpandHeight;
        float padStartMain = main == 0 ? pad.Left : pad.Top, padEndMain = main == 0 ? pad.Right : pad.Bottom;
        float padStartCross = cross == 0 ? pad.Left : pad.Top, padEndCross = cross == 0 ? pad.Right : pad.Bottom;
        int n = children.Count;

        Span<float> sizes = n <= 128 ? stackalloc float[n] : new float[n];
        Span<float> flex = n <= 128 ? stackalloc float[n] : new float[n];
        float total = 0, flexSum = 0, crossNeed = 0;
        for (int i = 0; i < n; i++)
        {
            var (_, pref, fl) = Sizes(children[i], main, controlMain);
            if (controlMain && expandMain && fl == 0) fl = 1;
            sizes[i] = pref;
            flex[i] = controlMain ? fl : 0;
            total += pref;
            flexSum += flex[i];
            var (_, cpref, _) = Sizes(children[i], cross, controlCross);
            crossNeed = MathF.Max(crossNeed, cpref);
        }
        total += spacing * Math.Max(0, n - 1);

        if (main == 0 ? FitContentWidth : FitContentHeight) SetOwnSize(rt, main, total + padStartMain + padEndMain);
        if (cross == 0 ? FitContentWidth : FitContentHeight) SetOwnSize(rt, cross, crossNeed + padStartCross + padEndCross);
        r = rt.Rect;

        float availMain = (main == 0 ? r.Width : r.Height) - padStartMain - padEndMain;
        float availCross = (cross == 0 ? r.Width : r.Height) - padStartCross - padEndCross;
        float extra = availMain - total;
        if (extra > 0 && flexSum > 0)
        {
            for (int i = 0; i < n; i++) sizes[i] += extra * flex[i] / flexSum;
            total = availMain;
        }
        int ah = (int)ChildAlignment % 3, av = (int)ChildAlignment / 3;
        float alignMain = (main == 0 ? ah : av) * 0.5f, alignCross = (cross == 0 ? ah : av) * 0.5f;
        float pos = padStartMain + MathF.Max(0, availMain - total) * alignMain;
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            float cs;
            if (controlCross)
            {
                var (_, cpref, _) = Sizes(c, cross, true);
                cs = expandCross ? availCross : MathF.Min(cpref, MathF.Max(availCross, 0));
            }
            else cs = cross == 0 ? c.Rect.Width : c.Rect.Height;
            float crossPos = padStartCross + (availCross - cs) * alignCross;
            var topLeft = main == 0 ? new Vector2(pos, crossPos) : new Vector2(crossPos, pos);
            var size = main == 0 ? new Vector2(sizes[i], cs) : new Vector2(cs, sizes[i]);
            Place(c, topLeft, size);
            pos += sizes[i] + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(100, 100);
    Vector2 spacing;
    GridConstraint constraint;
    int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SetLayoutDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SetLayoutDirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SetLayoutDirty(); } }

    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A grid needs at least one row or column.");
            constraintCount = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Columns used by the last layout.</summary>
    public int Columns { get; private set; }

    protected override void Arrange(RectTransform rt)
    {
        var pad = Padding;
        int n = children.Count;
        var r = rt.Rect;
        int cols;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: cols = constraintCount; break;
            case GridConstraint.FixedRowCount: cols = Math.Max(1, (n + constraintCount - 1) / constraintCount); break;
            default:
                float w = r.Width - pad.Left - pad.Right;
                cols = Math.Max(1, (int)MathF.Floor((w + spacing.X + 1e-3f) / (cellSize.X + spacing.X)));
                break;
        }
        Columns = cols;
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        var block = new Vector2(usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X, rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        if (FitContentWidth) SetOwnSize(rt, 0, block.X + pad.Left + pad.Right);
        if (FitContentHeight) SetOwnSize(rt, 1, block.Y + pad.Top + pad.Bottom);
        r = rt.Rect;
        int ah = (int)ChildAlignment % 3, av = (int)ChildAlignment / 3;
        float x0 = pad.Left + MathF.Max(0, r.Width - pad.Left - pad.Right - block.X) * ah * 0.5f;
        float y0 = pad.Top + MathF.Max(0, r.Height - pad.Top - pad.Bottom - block.Y) * av * 0.5f;
        for (int i = 0; i < n; i++)
        {
            int cx = i % cols, cy = i / cols;
            Place(children[i], new Vector2(x0 + cx * (cellSize.X + spacing.X), y0 + cy * (cellSize.Y + spacing.Y)), cellSize);
        }
    }
}
