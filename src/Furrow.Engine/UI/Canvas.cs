using System.Numerics;

namespace Furrow.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel times <see cref="Canvas.ConstantScale"/>.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the screen, matching width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI hierarchy drawn over the screen. Its rectangle covers the whole screen in canvas
/// units (screen pixels divided by <see cref="ScaleFactor"/>). Several canvases may be live at once;
/// higher <see cref="SortOrder"/> draws later and receives pointers first. A canvas below another
/// canvas is an ordinary part of the outer one. The draw list is rebuilt only when something in the
/// canvas changed.
/// </summary>
public sealed class Canvas : Behaviour
{
    Vector2 referenceResolution = new(1280, 720);
    float matchWidthOrHeight;
    int sortOrder;
    CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    float constantScale = 1f;

    [NonSerialized] readonly DrawList drawList = new();
    [NonSerialized] internal readonly List<RaycastTargetEntry> raycastTargets = new();
    [NonSerialized] bool needsRebuild = true;
    [NonSerialized] Vector2 screenSize;
    [NonSerialized] float scaleFactor = 1f;
    [NonSerialized] internal int registrationIndex;
    [NonSerialized] UiEventSystem? system;

    /// <summary>How many times any canvas rebuilt its draw list (a diagnostic).</summary>
    public static long RebuildCount { get; private set; }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"A reference resolution needs a positive width and height; got {value}.");
            referenceResolution = value;
            ApplyScreen(true);
        }
    }

    /// <summary>0 matches the screen width, 1 the height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set { matchWidthOrHeight = Mathx.Clamp01(value); ApplyScreen(true); }
    }

    public CanvasScaleMode ScaleMode { get => scaleMode; set { scaleMode = value; ApplyScreen(true); } }

    public float ConstantScale
    {
        get => constantScale;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A canvas scale must be positive.");
            constantScale = value;
            ApplyScreen(true);
        }
    }

    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder != value) { sortOrder = value; system?.CanvasOrderChanged(); } }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => scaleFactor;

    public Vector2 ScreenSize => screenSize;

    /// <summary>The canvas's own rectangle size in canvas units.</summary>
    public Vector2 CanvasSize => screenSize / scaleFactor;

    public RectTransform RectTransform => owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>();

    /// <summary>True when this canvas is not inside another one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = owner.Transform.parent; t is not null; t = t.parent)
                if (t.owner.GetComponent<Canvas>() is { } c && c.Enabled) return false;
            return true;
        }
    }

    /// <summary>The outermost enabled canvas above (or on) <paramref name="o"/>.</summary>
    public static Canvas? RootOf(SceneObject? o)
    {
        Canvas? found = null;
        for (var t = o?.Transform; t is not null; t = t.parent)
        {
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.destroyed && c.Enabled) found = c;
        }
        return found;
    }

    /// <summary>Asks for the draw list to be rebuilt before it is next used.</summary>
    public void SetDirty() => needsRebuild = true;

    public bool NeedsRebuild => needsRebuild;

    protected override void Awake()
    {
        var rt = RectTransform;
        rt.drivingCanvas = this;
    }

    protected override void OnEnable()
    {
        RectTransform.drivingCanvas = this;
        system = UiEventSystem.Current;
        system.Register(this);
        var input = system.Host.GetModule<InputState>();
        if (input is not null) SetScreenSize(input.ScreenWidth, input.ScreenHeight);
        else ApplyScreen(true);
        needsRebuild = true;
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        system = null;
        RectTransform.drivingCanvas = null;
        RectTransform.MarkDirty();
    }

    /// <summary>Tells the canvas the screen's size in pixels (the event system does this every frame).</summary>
    public void SetScreenSize(int width, int height)
    {
        var s = new Vector2(Math.Max(1, width), Math.Max(1, height));
        if (s == screenSize) return;
        screenSize = s;
        ApplyScreen(false);
    }

    void ApplyScreen(bool always)
    {
        if (screenSize == Vector2.Zero) screenSize = referenceResolution;
        float factor = scaleMode == CanvasScaleMode.ConstantPixelSize
            ? constantScale
            : MathF.Pow(2f, float.Lerp(MathF.Log2(screenSize.X / referenceResolution.X), MathF.Log2(screenSize.Y / referenceResolution.Y), matchWidthOrHeight));
        if (!(factor > 0) || !float.IsFinite(factor)) factor = 1f;
        scaleFactor = factor;
        if (owner is null) return;
        var rt = RectTransform;
        rt.drivingCanvas = Enabled ? this : null;
        rt.Place(Vector2.Zero, Vector2.Zero, screenSize / scaleFactor, Vector2.Zero);
        if (always) rt.MarkDirty();
        needsRebuild = true;
    }

    /// <summary>The draw list, rebuilt first if anything changed.</summary>
    public DrawList DrawList
    {
        get
        {
            Rebuild();
            return drawList;
        }
    }

    /// <summary>Lays out and rebuilds the draw list if anything changed (or always, with <paramref name="force"/>).</summary>
    public void Rebuild(bool force = false)
    {
        if (!needsRebuild && !force) return;
        for (int pass = 0; pass < 4; pass++)
        {
            needsRebuild = false;
            if (!LayoutGroup.RunPass(owner)) break;
        }
        needsRebuild = false;
        drawList.Begin(scaleFactor, screenSize);
        raycastTargets.Clear();
        var ctx = new CanvasWalk(this, drawList, raycastTargets);
        ctx.Walk(owner.Transform, 1f, true, true, new Rect(0, 0, screenSize.X, screenSize.Y), false);
        drawList.End();
        RebuildCount++;
    }
}

/// <summary>A pointer target in draw order, with the clip it was drawn under.</summary>
internal struct RaycastTargetEntry
{
    public Graphic Graphic;
    public Rect Clip;
    public bool Clipped;
}

/// <summary>One walk over a canvas: draw commands in hierarchy order, clips, groups and pointer targets.</summary>
internal readonly struct CanvasWalk
{
    readonly Canvas canvas;
    readonly DrawList list;
    readonly List<RaycastTargetEntry> targets;

    public CanvasWalk(Canvas canvas, DrawList list, List<RaycastTargetEntry> targets)
    {
        this.canvas = canvas;
        this.list = list;
        this.targets = targets;
    }

    public void Walk(Transform t, float alpha, bool interactable, bool blocks, Rect clip, bool clipped)
    {
        var o = t.owner;
        if (!o.activeSelf || o.destroyed) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (g.IgnoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic gr && gr.IsActiveAndEnabled)
            {
                gr.Populate(list, alpha);
                if (gr.RaycastTarget && blocks)
                    targets.Add(new RaycastTargetEntry { Graphic = gr, Clip = clip, Clipped = clipped });
            }
            else if (c is RectMask m && m.IsActiveAndEnabled && !masked)
            {
                masked = true;
                var r = m.RectTransform.ScreenRect;
                clip = clipped ? Rect.Intersect(clip, r) : r;
                clipped = true;
                list.PushClip(clip);
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], alpha, interactable, blocks, clip, clipped);
        if (masked) list.PopClip();
    }
}
