namespace Furrow.Engine.UI;

/// <summary>
/// Fades and switches a whole branch of the UI: <see cref="Alpha"/> multiplies every colour below,
/// <see cref="Interactable"/> false makes every widget below non-interactable, and
/// <see cref="BlocksRaycasts"/> false lets pointers pass through everything below.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;
    bool interactable = true;
    bool blocksRaycasts = true;
    bool ignoreParentGroups;

    public float Alpha { get => alpha; set { float v = Mathx.Clamp01(float.IsNaN(value) ? 0 : value); if (v != alpha) { alpha = v; Changed(false); } } }
    public bool Interactable { get => interactable; set { if (value != interactable) { interactable = value; Changed(true); } } }
    public bool BlocksRaycasts { get => blocksRaycasts; set { if (value != blocksRaycasts) { blocksRaycasts = value; Changed(false); } } }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { if (value != ignoreParentGroups) { ignoreParentGroups = value; Changed(true); } } }

    void Changed(bool selectables)
    {
        if (owner is null) return;
        Canvas.RootOf(owner)?.SetDirty();
        if (selectables)
            foreach (var s in owner.GetComponentsInChildren<Selectable>(true)) s.RefreshState();
    }

    protected override void OnEnable() => Changed(true);
    protected override void OnDisable() => Changed(true);

    /// <summary>False when a group above <paramref name="o"/> (or on it) switches interaction off.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.parent)
        {
            var comps = t.owner.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            }
            if (stop) return true;
        }
        return true;
    }
}

/// <summary>Clips everything below this object to its rectangle (a scroll view's viewport, for example).</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>();

    protected override void OnEnable() => Canvas.RootOf(owner)?.SetDirty();
    protected override void OnDisable() => Canvas.RootOf(owner)?.SetDirty();

    /// <summary>True when <paramref name="screen"/> lies inside the mask.</summary>
    public bool Contains(System.Numerics.Vector2 screen) => RectTransform.ContainsScreenPoint(screen);
}
