using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// The level selection: 20 level buttons in a scrolling strip. When the panel is first shown in a
/// menu scene the highest unlocked level is chosen, the buttons up to it are unlocked and the strip
/// scrolls to it. A tap on an unlocked button chooses its level; PLAY starts the chosen one.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    /// <summary>Scroll bar steps per level: 20 levels over the bar's 0..1.</summary>
    public const float BarStep = 0.05f;

    /// <summary>The level buttons; button k (from 0) chooses level k + 1.</summary>
    public List<Button> LevelButtons = new();
    /// <summary>The highlight frame placed on the chosen level's button.</summary>
    public RectTransform? Selector;
    /// <summary>The strip's scroll bar.</summary>
    public Scrollbar? bar;
    /// <summary>The scrolled content holding the buttons.</summary>
    public RectTransform? scrollContent;

    [NonSerialized] bool activated;

    /// <summary>Whether the panel has been shown in this scene (the buttons and selector are set).</summary>
    public bool Activated => activated;

    protected override void Awake() => FirstStart.LevelSelection();

    protected override void OnEnable()
    {
        if (activated) return;
        activated = true;
        Activate();
    }

    void Activate()
    {
        int unlocked = SavedProgress.UnlockLevel();
        Prefs.SetInt(PrefsKeys.CurrentLevel, unlocked);
        for (int k = 0; k < LevelButtons.Count; k++) SetUnlockedLook(LevelButtons[k], k < unlocked);
        PlaceSelector(unlocked);
        Log.Info(unlocked + "____level");
        Log.Info(BarStep.ToString(System.Globalization.CultureInfo.InvariantCulture) + "value");
        if (bar != null) bar.Value = (unlocked - 1) * BarStep;
        Set_scroller();
    }

    public Color UnlockedColor = new(0.95f, 0.75f, 0.2f, 0.95f);
    public Color LockedColor = new(0.42f, 0.4f, 0.36f, 0.95f);

    /// <summary>An unlocked button is interactable and shows its first two children (number and caption); a locked one shows its padlock.</summary>
    void SetUnlockedLook(Button button, bool unlocked)
    {
        button.Interactable = unlocked;
        if (button.TargetGraphic is Image image) image.Color = unlocked ? UnlockedColor : LockedColor;
        var t = button.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(i < 2 ? unlocked : !unlocked);
    }

    /// <summary>A tap on level <paramref name="Level_No"/>: it becomes the level to play and the selector moves to it.</summary>
    public void OnClickLevel(int Level_No)
    {
        int unlocked = SavedProgress.UnlockLevel();
        if (Level_No < 1 || Level_No > unlocked || Level_No > LevelButtons.Count)
        {
            Log.Warning($"Level {Level_No} cannot be chosen: levels 1 to {unlocked} are unlocked.");
            return;
        }
        Prefs.SetInt(PrefsKeys.CurrentLevel, Level_No);
        PlaceSelector(Level_No);
        AudioController.GetOrCreate().PlayOnButtonClick();
    }

    /// <summary>Chooses the unlocked level <paramref name="delta"/> steps from the chosen one (the arrow buttons, keys and pad) and scrolls it into view.</summary>
    public void StepLevel(int delta)
    {
        int unlocked = SavedProgress.UnlockLevel();
        int level = Math.Clamp(SavedProgress.CurrentLevel() + delta, 1, Math.Min(unlocked, Math.Max(1, LevelButtons.Count)));
        OnClickLevel(level);
        ScrollIntoView(level);
    }

    /// <summary>The bar moved (dragged, or set): the strip follows, bar 0..1 over the content's width.</summary>
    public void OnBarMoved(float value)
    {
        if (scrollContent == null) return;
        scrollContent.AnchoredPosition = scrollContent.AnchoredPosition with { X = -value * scrollContent.SizeDelta.X };
    }

    /// <summary>The strip moved (dragged, scrolled): the bar follows without moving it back.</summary>
    public void OnStripScrolled()
    {
        if (scrollContent == null || bar == null || scrollContent.SizeDelta.X <= 0f) return;
        bar.SetValueWithoutNotify(Math.Clamp(-scrollContent.AnchoredPosition.X / scrollContent.SizeDelta.X, 0f, 1f));
    }

    /// <summary>Width of the strip's visible window, in layout units.</summary>
    public float ViewportWidth = 1100f;

    /// <summary>Scrolls the strip the least that shows level <paramref name="level"/>'s button whole.</summary>
    public void ScrollIntoView(int level)
    {
        if (scrollContent == null || level < 1 || level > LevelButtons.Count) return;
        var rt = LevelButtons[level - 1].GetComponent<RectTransform>();
        if (rt == null) return;
        float left = rt.AnchoredPosition.X - rt.SizeDelta.X * rt.Pivot.X, right = left + rt.SizeDelta.X;
        float x = scrollContent.AnchoredPosition.X;
        const float margin = 20f;
        if (left + x < 0f) x = margin - left;
        else if (right + x > ViewportWidth) x = ViewportWidth - margin - right;
        x = Math.Clamp(x, MathF.Min(0f, ViewportWidth - scrollContent.SizeDelta.X), 0f);
        scrollContent.AnchoredPosition = scrollContent.AnchoredPosition with { X = x };
        OnStripScrolled();
    }

    /// <summary>Moves the strip's bar by <paramref name="value"/> (for buttons that step the strip).</summary>
    public void Slider(float value)
    {
        if (bar != null) bar.Value += value;
        foreach (var b in LevelButtons)
        {
            var animator = b.GetComponent<Animator>();
            if (animator != null) animator.SetTrigger("PlayAnim");
        }
        AudioController.GetOrCreate().PlayOnButtonClick();
    }

    /// <summary>Scrolls the strip so the highest unlocked level comes first: x = (content width / −20) × (unlocked − 1).</summary>
    public void Set_scroller()
    {
        if (scrollContent == null) return;
        float width = scrollContent.SizeDelta.X;
        int unlocked = SavedProgress.UnlockLevel();
        scrollContent.AnchoredPosition = scrollContent.AnchoredPosition with { X = width / -20f * (unlocked - 1) };
    }

    /// <summary>The level the selector is on, or 0 when it is on none.</summary>
    public int SelectedLevel
    {
        get
        {
            if (Selector == null) return 0;
            for (int k = 0; k < LevelButtons.Count; k++)
            {
                var rt = LevelButtons[k].GetComponent<RectTransform>();
                if (rt != null && MathF.Abs(rt.AnchoredPosition.X - Selector.AnchoredPosition.X) < 0.5f) return k + 1;
            }
            return 0;
        }
    }

    void PlaceSelector(int level)
    {
        if (Selector == null || level < 1 || level > LevelButtons.Count) return;
        var rt = LevelButtons[level - 1].GetComponent<RectTransform>();
        if (rt == null) return;
        // The selector sits in the strip beside the buttons, so the button's own x is where it goes.
        Selector.AnchoredPosition = Selector.AnchoredPosition with { X = rt.AnchoredPosition.X };
    }
}
