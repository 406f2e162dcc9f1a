using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>Padding inside a layout group, canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public Padding(float all) : this(all, all, all, all) { }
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
