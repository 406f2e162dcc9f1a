using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>A widget found by name: the object, the component that reacts, and where to press it.</summary>
public readonly record struct UiWidget(SceneObject Object, Component Widget, Vector2 ScreenCenter, string Path, bool Interactable)
{
    public string Name => Object.Name;
}

/// <summary>
/// Routes pointers to the UI. Every frame, in the input phase, each pointer of <see cref="InputState"/>
/// goes to the topmost pointer target under it across all canvases (higher sort order first, then
/// later in the hierarchy first): enter and exit as it moves, down, up, click (down and up on the same
/// object, no drag in between), and begin drag / drag / end drag once it has moved past
/// <see cref="DragThreshold"/>. Several pointers are handled side by side. Keyboard and scripted
/// presses use pointer ids from <see cref="VirtualPointerBase"/> up so they never mix with the mouse
/// (0) or touches (1 and up). After the frame's LateUpdate the canvases that changed rebuild their
/// draw lists.
/// </summary>
public sealed class UiEventSystem : EngineModule
{
    public const int VirtualPointerBase = 100;

    readonly List<Canvas> canvases = new();
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<PointerState> frameInput = new();
    readonly List<int> gone = new();
    readonly List<SceneObject> chain = new();
    readonly List<int> pendingRelease = new();
    bool orderDirty;
    int nextRegistration;
    IFontMetrics fontMetrics = FixedWidthFontMetrics.Default;
    SceneObject? selected;

    static readonly Comparison<Canvas> byOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registrationIndex.CompareTo(b.registrationIndex);

    public override int Order => -900;

    /// <summary>The current host's event system, created on first use.</summary>
    public static UiEventSystem Current => EngineHost.Require().GetOrAddModule(() => new UiEventSystem());

    /// <summary>Distance in screen pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Longest gap in real seconds between presses that still counts as a multiple click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>How labels measure text. The desktop sets one backed by its fonts.</summary>
    public IFontMetrics FontMetrics
    {
        get => fontMetrics;
        set
        {
            fontMetrics = value ?? throw new ArgumentNullException(nameof(value));
            foreach (var c in canvases) c.SetDirty();
        }
    }

    /// <summary>The last object pressed that can be selected (a widget), or null.</summary>
    public SceneObject? SelectedObject => selected == null ? null : selected;

    /// <summary>The live canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureSorted();
            return canvases;
        }
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationIndex = nextRegistration++;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
    }

    internal void CanvasOrderChanged() => orderDirty = true;

    void EnsureSorted()
    {
        if (!orderDirty) return;
        canvases.Sort(byOrder);
        orderDirty = false;
    }

    public void SetSelected(SceneObject? o)
    {
        if (o == selected) return;
        var old = selected;
        selected = o;
        if (old != null) Execute<ISelectHandler>(old, null, static (h, _) => h.OnDeselect());
        if (o != null) Execute<ISelectHandler>(o, null, static (h, _) => h.OnSelect());
    }

    /// <summary>The pointer's state, if the event system is tracking it.</summary>
    public bool TryGetPointer(int pointerId, out PointerEventData data) => pointers.TryGetValue(pointerId, out data!);

    // ---- frame ----------------------------------------------------------------------------

    void RefreshCanvases()
    {
        EnsureSorted();
        var input = Host.GetModule<InputState>();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsRoot) continue;
            if (input is not null) c.SetScreenSize(input.ScreenWidth, input.ScreenHeight);
            c.Rebuild();
        }
    }

    public override void OnInput()
    {
        RefreshCanvases();
        var input = Host.GetModule<InputState>();
        frameInput.Clear();
        if (input is not null)
        {
            // The concrete dictionary's enumerator is a struct: no garbage per frame.
            if (input.Pointers is Dictionary<int, PointerState> d)
                foreach (var kv in d) frameInput.Add(kv.Value);
            else
                foreach (var kv in input.Pointers) frameInput.Add(kv.Value);
        }
        foreach (var pd in pointers.Values) pd.seenThisFrame = false;
        for (int i = 0; i < frameInput.Count; i++)
        {
            var s = frameInput[i];
            if (!pointers.TryGetValue(s.Id, out var pd))
            {
                pd = new PointerEventData { PointerId = s.Id };
                pointers[s.Id] = pd;
                pd.Position = new Vector2(s.Position.X, s.Position.Y);
            }
            pd.seenThisFrame = true;
            Process(pd, new Vector2(s.Position.X, s.Position.Y), s.Down, s.Id == 0 && input is not null ? input.Scroll : 0f);
        }
        gone.Clear();
        foreach (var kv in pointers)
            if (!kv.Value.seenThisFrame) gone.Add(kv.Key);
        for (int i = 0; i < gone.Count; i++)
        {
            var pd = pointers[gone[i]];
            // A pointer that vanished while down is released where it was last seen.
            if (pd.wasDown) Process(pd, pd.Position, false, 0f);
            ExitAll(pd);
            pointers.Remove(gone[i]);
        }
    }

    public override void OnPrepare() => RefreshCanvases();

    public override void OnLateUpdate() => RefreshCanvases();

    public override void OnEndOfFrame()
    {
        if (pendingRelease.Count == 0) return;
        var input = Host.GetModule<InputState>();
        for (int i = 0; i < pendingRelease.Count; i++)
        {
            int id = pendingRelease[i];
            // Let go only once the press has been seen by a frame's input phase.
            if (!pointers.TryGetValue(id, out var pd) || !pd.wasDown) continue;
            if (input is not null && input.Pointers.TryGetValue(id, out var s) && s.Down)
                input.SetPointer(id, new Vector2(s.Position.X, s.Position.Y), false);
            pendingRelease.RemoveAt(i--);
        }
    }

    public override void OnSceneUnloading()
    {
        foreach (var pd in pointers.Values)
        {
            pd.hovered.Clear();
            pd.PointerPress = pd.PointerDrag = pd.RawPointerPress = pd.PointerCurrentRaycast = null;
            pd.Dragging = false;
            pd.EligibleForClick = false;
        }
        selected = null;
    }

    void Process(PointerEventData pd, Vector2 pos, bool down, float scroll)
    {
        pd.Delta = pos - pd.Position;
        pd.Position = pos;
        var hit = Raycast(pos);
        var hitObj = hit == null ? null : hit.SceneObject;
        pd.PointerCurrentRaycast = hitObj;
        UpdateHover(pd, hitObj);

        if (down && !pd.wasDown) PressStart(pd, hitObj);
        else if (down) Held(pd);
        else if (pd.wasDown) PressEnd(pd, hitObj);
        pd.wasDown = down;

        if (scroll != 0f && hitObj != null)
        {
            pd.ScrollDelta = scroll;
            ExecuteHierarchy<IScrollHandler>(hitObj, pd, static (h, e) => h.OnScroll(e!));
            pd.ScrollDelta = 0f;
        }
    }

    void PressStart(PointerEventData pd, SceneObject? hitObj)
    {
        pd.ResetUsed();
        pd.IsDown = true;
        pd.Delta = Vector2.Zero;
        pd.PressPosition = pd.Position;
        pd.EligibleForClick = true;
        pd.UseDragThreshold = true;
        pd.RawPointerPress = hitObj;

        var pressed = ExecuteHierarchy<IPointerDownHandler>(hitObj, pd, static (h, e) => h.OnPointerDown(e!));
        if (pressed == null) pressed = FindHandler<IPointerClickHandler>(hitObj);

        float now = (float)Host.RealTime;
        if (pressed != null && pressed == pd.lastClickTarget && now - pd.ClickTime < MultiClickTime) pd.ClickCount++;
        else pd.ClickCount = 1;
        pd.ClickTime = now;
        pd.PointerPress = pressed;

        pd.PointerDrag = FindHandler<IDragHandler>(hitObj);
        if (pd.PointerDrag != null)
            Execute<IInitializePotentialDragHandler>(pd.PointerDrag, pd, static (h, e) => h.OnInitializePotentialDrag(e!));

        SetSelected(FindHandler<ISelectHandler>(hitObj));
    }

    void Held(PointerEventData pd)
    {
        if (pd.PointerDrag == null || pd.Delta == Vector2.Zero) return;
        if (!pd.Dragging)
        {
            if (pd.UseDragThreshold && Vector2.Distance(pd.Position, pd.PressPosition) < DragThreshold) return;
            Execute<IBeginDragHandler>(pd.PointerDrag, pd, static (h, e) => h.OnBeginDrag(e!));
            pd.Dragging = true;
            // A drag is not a click, even when the dragged object was also the one pressed.
            pd.EligibleForClick = false;
            if (pd.PointerPress != pd.PointerDrag)
            {
                // The drag takes the pointer over: whatever was pressed is released and gets no click.
                Execute<IPointerUpHandler>(pd.PointerPress, pd, static (h, e) => h.OnPointerUp(e!));
                pd.PointerPress = null;
                pd.RawPointerPress = null;
            }
        }
        if (pd.PointerDrag != null) Execute<IDragHandler>(pd.PointerDrag, pd, static (h, e) => h.OnDrag(e!));
    }

    void PressEnd(PointerEventData pd, SceneObject? hitObj)
    {
        var press = pd.PointerPress;
        Execute<IPointerUpHandler>(press, pd, static (h, e) => h.OnPointerUp(e!));
        var clickTarget = FindHandler<IPointerClickHandler>(hitObj);
        if (press != null && pd.EligibleForClick && press == clickTarget)
        {
            Execute<IPointerClickHandler>(press, pd, static (h, e) => h.OnPointerClick(e!));
            pd.lastClickTarget = press;
        }
        else pd.lastClickTarget = null;
        if (pd.Dragging && pd.PointerDrag != null)
            Execute<IEndDragHandler>(pd.PointerDrag, pd, static (h, e) => h.OnEndDrag(e!));
        pd.IsDown = false;
        pd.Dragging = false;
        pd.EligibleForClick = false;
        pd.PointerPress = null;
        pd.RawPointerPress = null;
        pd.PointerDrag = null;
    }

    void UpdateHover(PointerEventData pd, SceneObject? hitObj)
    {
        chain.Clear();
        for (var t = hitObj == null ? null : hitObj.Transform; t is not null; t = t.parent) chain.Add(t.owner);
        var hovered = pd.hovered;
        for (int i = 0; i < hovered.Count; i++)
        {
            var o = hovered[i];
            if (o == null || !chain.Contains(o))
            {
                hovered.RemoveAt(i--);
                if (o != null) Execute<IPointerExitHandler>(o, pd, static (h, e) => h.OnPointerExit(e!));
            }
        }
        for (int i = 0; i < chain.Count; i++)
        {
            var o = chain[i];
            if (hovered.Contains(o)) continue;
            hovered.Add(o);
            Execute<IPointerEnterHandler>(o, pd, static (h, e) => h.OnPointerEnter(e!));
        }
    }

    void ExitAll(PointerEventData pd)
    {
        for (int i = 0; i < pd.hovered.Count; i++)
        {
            var o = pd.hovered[i];
            if (o != null) Execute<IPointerExitHandler>(o, pd, static (h, e) => h.OnPointerExit(e!));
        }
        pd.hovered.Clear();
    }

    // ---- hits -----------------------------------------------------------------------------

    /// <summary>The topmost pointer target at a screen point across every canvas, or null.</summary>
    public Graphic? Raycast(Vector2 screen) => Hit(screen, null);

    /// <summary>Every pointer target at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> into)
    {
        into.Clear();
        Hit(screen, into);
    }

    /// <summary>Walks the pointer targets topmost first: the first one hit, or, given a list, every one hit added to it.</summary>
    Graphic? Hit(Vector2 screen, List<Graphic>? all)
    {
        EnsureSorted();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var c = canvases[ci];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            c.Rebuild();
            var list = c.raycastTargets;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (e.Graphic == null || !e.Graphic.IsActiveAndEnabled) continue;
                if (e.Clipped && !RectTransform.Contains(e.Clip, screen)) continue;
                if (!e.Graphic.HitTest(screen)) continue;
                if (all is null) return e.Graphic;
                all.Add(e.Graphic);
            }
        }
        return null;
    }

    // ---- dispatch -------------------------------------------------------------------------

    static bool Live(Component c) => !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    static bool Has<T>(SceneObject o) where T : class
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Live(comps[i])) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with a live <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        if (start == null) return null;
        for (var t = start.Transform; t is not null; t = t.parent)
            if (!t.owner.destroyed && Has<T>(t.owner)) return t.owner;
        return null;
    }

    /// <summary>Calls every live <typeparamref name="T"/> on <paramref name="target"/>; a handler that throws is logged.</summary>
    public static void Execute<T>(SceneObject? target, PointerEventData? e, Action<T, PointerEventData?> call) where T : class
    {
        if (target == null) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T h && Live(c))
            {
                try { call(h, e); }
                catch (Exception ex) { Log.Exception(ex, $"{c} {typeof(T).Name}"); }
            }
        }
    }

    static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData e, Action<T, PointerEventData?> call) where T : class
    {
        var target = FindHandler<T>(start);
        Execute(target, e, call);
        return target;
    }

    // ---- widgets by name ------------------------------------------------------------------

    /// <summary>
    /// The active widget called <paramref name="objectNameOrPath"/> (an object name, or a path from the
    /// canvas root such as "HUD/Pause") that reacts to pointers, topmost canvas first. Interactable
    /// widgets win over ones switched off; null when there is none.
    /// </summary>
    public UiWidget? FindInteractable(string objectNameOrPath)
    {
        ArgumentNullException.ThrowIfNull(objectNameOrPath);
        RefreshCanvases();
        UiWidget? fallback = null;
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var c = canvases[ci];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            foreach (var w in Widgets(c))
            {
                if (w.Name != objectNameOrPath && w.Path != objectNameOrPath && !w.Path.EndsWith("/" + objectNameOrPath, StringComparison.Ordinal)) continue;
                if (w.Interactable) return w;
                fallback ??= w;
            }
        }
        return fallback;
    }

    /// <summary>Every active widget that reacts to pointers, topmost canvas first, in hierarchy order.</summary>
    public IReadOnlyList<UiWidget> ListInteractables()
    {
        RefreshCanvases();
        var list = new List<UiWidget>();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var c = canvases[ci];
            if (c.IsActiveAndEnabled && c.IsRoot) list.AddRange(Widgets(c));
        }
        return list;
    }

    static IEnumerable<UiWidget> Widgets(Canvas c)
    {
        var stack = new Stack<(Transform t, string path)>();
        stack.Push((c.Transform, c.Name));
        while (stack.Count > 0)
        {
            var (t, path) = stack.Pop();
            var o = t.owner;
            if (o.destroyed || !o.activeSelf) continue;
            Component? widget = null;
            foreach (var comp in o.components)
                if ((comp is Selectable || comp is IPointerDownHandler || comp is IPointerClickHandler || comp is IDragHandler) && Live(comp)) { widget = comp; break; }
            if (widget is not null)
            {
                var rt = o.GetComponent<RectTransform>();
                bool interactable = widget is Selectable s ? s.IsInteractable() : CanvasGroup.AllowsInteraction(o);
                yield return new UiWidget(o, widget, rt is null ? Vector2.Zero : rt.ScreenCenter, path, interactable);
            }
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push((t.children[i], path + "/" + t.children[i].owner.Name));
        }
    }

    /// <summary>Puts virtual pointer <paramref name="pointerId"/> down at the widget's centre; false if there is no such interactable widget.</summary>
    public bool PressWidget(string objectNameOrPath, int pointerId = VirtualPointerBase)
    {
        if (pointerId < VirtualPointerBase) throw new ArgumentOutOfRangeException(nameof(pointerId), $"Scripted presses use pointer ids from {VirtualPointerBase} up.");
        var w = FindInteractable(objectNameOrPath);
        if (w is null || !w.Value.Interactable) return false;
        InputState.Current.SetPointer(pointerId, w.Value.ScreenCenter, true);
        return true;
    }

    /// <summary>Lets virtual pointer <paramref name="pointerId"/> go where it is.</summary>
    public void ReleasePointer(int pointerId)
    {
        var input = InputState.Current;
        if (input.Pointers.TryGetValue(pointerId, out var s)) input.SetPointer(pointerId, new Vector2(s.Position.X, s.Position.Y), false);
    }

    /// <summary>Presses the widget now and lets go at the end of the next frame: a full click over two frames.</summary>
    public bool ClickWidget(string objectNameOrPath, int pointerId = VirtualPointerBase)
    {
        if (!PressWidget(objectNameOrPath, pointerId)) return false;
        pendingRelease.Add(pointerId);
        return true;
    }
}
