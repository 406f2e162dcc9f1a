using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// The level's minimap: a second camera looking straight down above the player's vehicle draws into
/// a texture shown in a small frame on the HUD. The player's icon turns with the vehicle, the map
/// items' icons sit where the items are (held at the frame's edge when outside it), and a marker
/// shows where the destination lies. A tap opens the full-screen overview of the whole farm; the
/// level's back action (Esc, pad B, the overview's BACK) closes it again.
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>The scene's minimap, set when it wakes.</summary>
    public static MiniMap? instance;

    /// <summary>The followed node: the player's map item.</summary>
    public Transform? Target;
    /// <summary>The destination chosen by hand; null lets the level's goal decide (<see cref="GoalSource"/>).</summary>
    public Transform? Target2;
    /// <summary>Named fixed destinations: [0] home (the yard); more where the farm has them.</summary>
    public Transform?[] ExtraTransforms = Array.Empty<Transform?>();
    /// <summary>The player's icon.</summary>
    public RectTransform? TargetImage;
    /// <summary>The destination marker.</summary>
    public RectTransform? DirectionImage;
    /// <summary>The map area the icons are placed on; it moves between the small frame and the overview.</summary>
    public RectTransform? AreaRect;
    /// <summary>
    /// Inset of the clamping border, in canvas units, beyond the icon's own half: an icon held at the
    /// frame's edge stays whole inside the frame (<see cref="EdgeInset"/>).
    /// </summary>
    public float BorderOffScreen = 0.01f;
    /// <summary>The small map frame on the HUD.</summary>
    public SceneObject? ZoomOutPanel;
    /// <summary>The full-screen overview.</summary>
    public SceneObject? ZoomPanel;
    /// <summary>Where the map area sits in the overview.</summary>
    public RectTransform? ZoomArea;
    /// <summary>Icon templates indexed by <see cref="MiniMapItem.TemplateIndex"/>.</summary>
    public SceneObject?[] ImageTemplates = Array.Empty<SceneObject?>();
    /// <summary>The top-down camera.</summary>
    public Camera? Cam;
    /// <summary>What the overview is turned with (a drag on the overview); reset when it closes.</summary>
    public MouseLook? look;
    public bool isZoom;

    /// <summary>Height of the camera over the vehicle on the small map, and its far clip.</summary>
    public float MapHeight = 60f;
    public float MapFarClip = 150f;
    /// <summary>Where the overview camera looks down from, and its far clip.</summary>
    public Vector3 OverviewPosition = new(0f, 360f, 0f);
    public float OverviewFarClip = 500f;
    /// <summary>What the camera draws into for the small map, and for the overview.</summary>
    public RenderTexture? MapTexture;
    public RenderTexture? OverviewTexture;
    /// <summary>The small map draws on every n-th frame only; the overview on every frame.</summary>
    public int MapFrameInterval = 10;
    /// <summary>Side of an icon once it has grown in, canvas units, on the small map and on the overview.</summary>
    public float IconSize = 20f;
    public float OverviewIconSize = 34f;

    /// <summary>Asked every frame for the destination when none was chosen by hand: the level's current goal.</summary>
    [NonSerialized] public Func<Transform?>? GoalSource;
    [NonSerialized] public Action<Action?>? SetBackAction;
    [NonSerialized] public readonly Dictionary<string, Transform> AllTargets = new(StringComparer.Ordinal);
    [NonSerialized] public readonly List<MiniMapItem> AllItems = new();

    [NonSerialized] bool fogBeforeZoom;
    [NonSerialized] Camera? hiddenMain;
    [NonSerialized] long frames;
    [NonSerialized] Action? zoomOut;

    /// <summary>The destination the marker shows now, or null.</summary>
    public Transform? Destination
    {
        get
        {
            if (Target2 != null) return Target2;
            var goal = GoalSource?.Invoke();
            return goal != null && goal.SceneObject.ActiveInHierarchy ? goal : null;
        }
    }

    /// <summary>The size of the map area, canvas units.</summary>
    public Vector2 AreaSize => AreaRect != null ? AreaRect.Size : Vector2.Zero;

    protected override void Awake()
    {
        instance = this;
        if (Cam == null) Cam = GetComponentInChildren<Camera>(includeInactive: true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        AllTargets.Clear();
        if (ExtraTransforms.Length > 0 && ExtraTransforms[0] != null) AllTargets["Home"] = ExtraTransforms[0]!;
        foreach (var item in AllItems)
            if (item != null && !item.isPlayer) AllTargets.TryAdd(item.SceneObject.Name, item.Followed);
        ApplyMapCamera();
    }

    protected override void OnDisable()
    {
        if (isZoom) ZoomOut();
    }

    /// <summary>Chooses the destination by name (a key of <see cref="AllTargets"/>); null or "" goes back to the level's goal. Unknown names change nothing.</summary>
    public void SetTarget(string? targetName)
    {
        if (string.IsNullOrEmpty(targetName))
        {
            Target2 = null;
            return;
        }
        if (AllTargets.TryGetValue(targetName, out var node)) Target2 = node;
    }

    /// <summary>Opens the full-screen overview (ignored while it is open).</summary>
    public void ZoomCamera()
    {
        if (isZoom) return;
        isZoom = true;
        var settings = RenderSettings.Current;
        fogBeforeZoom = settings.Fog;
        settings.Fog = false;
        if (Cam != null)
        {
            Transform.Position = OverviewPosition;
            Cam.FarClip = OverviewFarClip;
            if (OverviewTexture != null) Cam.TargetTexture = OverviewTexture;
            Cam.Enabled = true;
        }
        if (ZoomPanel != null)
        {
            // On top of whatever the HUD gained after the map was built.
            var holder = ZoomPanel.Transform.Parent;
            if (holder != null && !ReferenceEquals(holder.GetChild(holder.ChildCount - 1), ZoomPanel.Transform))
            {
                ZoomPanel.Transform.SetParent(null, false);
                ZoomPanel.Transform.SetParent(holder, false);
            }
            ZoomPanel.SetActive(true);
        }
        if (AreaRect != null && ZoomArea != null) AreaRect.Transform.SetParent(ZoomArea.Transform, false);
        // The small frame hides under the overview, so the map key finds the overview's BACK instead.
        if (ZoomOutPanel != null) ZoomOutPanel.SetActive(false);
        // The overview covers the whole screen: the main view need not be drawn behind it.
        var main = Camera.Main;
        if (main != null && !ReferenceEquals(main, Cam))
        {
            hiddenMain = main;
            main.Enabled = false;
        }
        zoomOut ??= ZoomOut;
        SetBackAction?.Invoke(zoomOut);
        Update();
    }

    /// <summary>Closes the overview (ignored unless it is open).</summary>
    public void ZoomOut()
    {
        if (!isZoom) return;
        isZoom = false;
        RenderSettings.Current.Fog = fogBeforeZoom;
        if (hiddenMain != null) hiddenMain.Enabled = true;
        hiddenMain = null;
        if (ZoomPanel != null) ZoomPanel.SetActive(false);
        if (ZoomOutPanel != null) ZoomOutPanel.SetActive(true);
        if (AreaRect != null && ZoomOutPanel != null) AreaRect.Transform.SetParent(ZoomOutPanel.Transform, false);
        if (look != null) look.ResetRotation();
        ApplyMapCamera();
        SetBackAction?.Invoke(null);
        LateUpdate();
    }

    void ApplyMapCamera()
    {
        if (Cam == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, MapHeight, p.Z);
        Cam.FarClip = MapFarClip;
        if (MapTexture != null) Cam.TargetTexture = MapTexture;
    }

    protected override void Update()
    {
        // The small map is redrawn on every n-th frame only: it changes slowly and costs a second view.
        frames++;
        if (Cam != null) Cam.Enabled = isZoom || MapFrameInterval <= 1 || frames % MapFrameInterval == 0;
    }

    protected override void LateUpdate()
    {
        // A panel that hides the HUD (pause, complete, failed) closes the overview with it, so the
        // main view is drawn again behind that panel.
        if (isZoom && ZoomPanel != null && !ZoomPanel.ActiveInHierarchy)
        {
            ZoomOut();
            return;
        }
        FindPlayer();
        if (Target == null || Cam == null || AreaRect == null) return;
        if (!isZoom)
        {
            var t = Target.Position;
            Transform.Position = new Vector3(t.X, Transform.Position.Y, t.Z);
        }
        var area = AreaSize;
        float grow = Mathx.Clamp01(8f * Time.DeltaTime);
        float side = isZoom ? OverviewIconSize : IconSize;
        var iconSize = new Vector2(side, side);
        float discBorder = EdgeInset(side, turns: false), arrowBorder = EdgeInset(side, turns: true);

        // Items destroyed since the last frame leave the map with their icons.
        for (int i = AllItems.Count - 1; i >= 0; i--)
        {
            var gone = AllItems[i];
            if (gone != null) continue;
            if (gone is not null && gone.ItemTransform != null) Destroy(gone.ItemTransform.SceneObject);
            AllItems.RemoveAt(i);
        }
        for (int i = AllItems.Count - 1; i >= 0; i--)
        {
            var item = AllItems[i];
            if (item.isPlayer) continue;
            bool shown = item.SceneObject.ActiveInHierarchy && item.Followed.SceneObject.ActiveInHierarchy;
            if (item.ItemTransform == null)
            {
                if (shown) item.ItemTransform = MakeIcon(item);
                continue;
            }
            var icon = item.ItemTransform;
            if (icon.SceneObject.ActiveSelf != shown) icon.SceneObject.SetActive(shown);
            if (!shown) continue;
            Place(icon, MapProjection.ToMap(Cam, item.Followed.Position, area, discBorder));
            Grow(icon, iconSize, grow);
        }

        var playerOnMap = MapProjection.ToMap(Cam, Target.Position, area, arrowBorder);
        if (TargetImage != null)
        {
            Place(TargetImage, playerOnMap);
            var ahead = MapProjection.Unclamped(Cam, Target.Position + Flat(Target.Forward) * 10f, area);
            var here = MapProjection.Unclamped(Cam, Target.Position, area);
            Turn(TargetImage, MapProjection.ScreenAngle(here, ahead));
        }

        var destination = Destination;
        if (DirectionImage != null)
        {
            bool show = destination != null;
            if (DirectionImage.SceneObject.ActiveSelf != show) DirectionImage.SceneObject.SetActive(show);
            if (show)
            {
                var at = MapProjection.ToMap(Cam, destination!.Position, area, arrowBorder);
                var towards = MapProjection.Unclamped(Cam, destination.Position, area);
                Place(DirectionImage, at);
                Turn(DirectionImage, MapProjection.ScreenAngle(MapProjection.Unclamped(Cam, Target.Position, area), towards));
                Grow(DirectionImage, iconSize, grow);
            }
        }
    }

    /// <summary>
    /// How far inside the frame's edge an icon of side <paramref name="side"/> is held: its half side
    /// (a round icon), or its half diagonal (an arrow that turns, whose corners swing out), plus
    /// <see cref="BorderOffScreen"/>.
    /// </summary>
    public float EdgeInset(float side, bool turns) => BorderOffScreen + side * (turns ? 0.5f * MathF.Sqrt(2f) : 0.5f);

    // Icons are only touched when they change: every change lays the HUD's canvas out again.
    static void Grow(RectTransform icon, Vector2 size, float fraction)
    {
        var now = icon.SizeDelta;
        if (now == size) return;
        icon.SizeDelta = Vector2.DistanceSquared(now, size) < 0.01f ? size : Vector2.Lerp(now, size, fraction);
    }

    /// <summary>Moves an icon when it has moved visibly (a twentieth of a canvas unit), not for every jitter of a parked vehicle.</summary>
    static void Place(RectTransform icon, Vector2 at)
    {
        if (Vector2.DistanceSquared(icon.AnchoredPosition, at) < 0.0025f) return;
        icon.AnchoredPosition = at;
    }

    static void Turn(RectTransform icon, float degrees)
    {
        var t = icon.Transform;
        if (MathF.Abs(Mathx.DeltaAngle(t.LocalEulerAngles.Z, degrees)) < 0.2f) return;
        t.LocalRotation = Mathx.Euler(0f, 0f, degrees);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>The player's item, once it has registered, is what the map follows.</summary>
    void FindPlayer()
    {
        for (int i = 0; i < AllItems.Count; i++)
        {
            var item = AllItems[i];
            if (item == null || !item.isPlayer) continue;
            if (item.ItemTransform != null)
            {
                Destroy(item.ItemTransform.SceneObject);
                item.ItemTransform = null;
            }
            Target = item.Followed;
            return;
        }
    }

    RectTransform? MakeIcon(MiniMapItem item)
    {
        if (AreaRect == null) return null;
        int index = item.TemplateIndex;
        var template = index >= 0 && index < ImageTemplates.Length ? ImageTemplates[index] : null;
        if (template == null)
        {
            Log.Warning($"Minimap item '{item.SceneObject.Name}' asks for icon {index}, but the map has {ImageTemplates.Length} icon template(s); it stays off the map.");
            AllItems.Remove(item);
            return null;
        }
        var parent = IconLayer ?? AreaRect;
        var icon = Instantiate(template, parent.Transform);
        icon.Name = template.Name;
        icon.SetActive(true);
        var rect = icon.GetComponent<RectTransform>()!;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = MapProjection.ToMap(Cam!, item.Followed.Position, AreaSize, EdgeInset(isZoom ? OverviewIconSize : IconSize, turns: false));
        return rect;
    }

    /// <summary>The layer under the map area that holds the items' icons, beneath the player's icon and the marker.</summary>
    public RectTransform? IconLayer;
}
