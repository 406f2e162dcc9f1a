using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// A button that opens a list of options below itself (above, when there is no room) and shows the
/// chosen one in its caption. The list is built on the root canvas when opened, drawn over the rest of
/// that canvas, scrolls when it has more than <see cref="MaxVisibleItems"/> entries, and closes when an
/// option is picked or — through a full-screen blocker behind it — when the pointer presses elsewhere.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string Text = "";
        public Sprite? Image;

        public OptionData() { }
        public OptionData(string text, Sprite? image = null) { Text = text ?? ""; Image = image; }

        public override string ToString() => Text;
    }

    readonly List<OptionData> options = new();
    int value;
    Label? captionText;
    Image? captionImage;
    float itemHeight;
    float fontSize;
    int maxVisibleItems = 6;
    Color listColor = new(0.95f, 0.95f, 0.95f, 1f);
    Color itemColor = new(0.95f, 0.95f, 0.95f, 1f);
    Color selectedItemColor = new(0.75f, 0.85f, 1f, 1f);
    Color itemTextColor = Color.Black;
    readonly UiEvent<int> onValueChanged = new();

    [NonSerialized] SceneObject? list;
    [NonSerialized] SceneObject? blocker;
    [NonSerialized] readonly List<Button> items = new();

    public UiEvent<int> OnValueChanged => onValueChanged;

    /// <summary>The options; after changing the list directly call <see cref="RefreshShownValue"/>.</summary>
    public List<OptionData> Options => options;

    public Label? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => captionImage; set { captionImage = value; RefreshShownValue(); } }
    /// <summary>Height of one list entry; the dropdown's own height when 0.</summary>
    public float ItemHeight { get => itemHeight; set => itemHeight = MathF.Max(0, value); }
    /// <summary>Text size in the list; the caption's size (or 24) when 0.</summary>
    public float FontSize { get => fontSize; set => fontSize = MathF.Max(0, value); }
    public int MaxVisibleItems { get => maxVisibleItems; set => maxVisibleItems = Math.Max(1, value); }
    public Color ListColor { get => listColor; set => listColor = value; }
    public Color ItemColor { get => itemColor; set => itemColor = value; }
    public Color SelectedItemColor { get => selectedItemColor; set => selectedItemColor = value; }
    public Color ItemTextColor { get => itemTextColor; set => itemTextColor = value; }

    public bool IsExpanded => list != null;

    /// <summary>The open list's entries, in option order (empty while closed).</summary>
    public IReadOnlyList<Button> Items => items;

    /// <summary>The chosen option's index, clamped to the options (0 when there are none).</summary>
    public int Value { get => value; set => Set(value, true); }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        foreach (var d in data) options.Add(d ?? throw new ArgumentNullException(nameof(data), "An option cannot be null."));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        if (owner is null) return;
        var o = options.Count > 0 && value < options.Count ? options[value] : null;
        if (captionText != null) captionText.Text = o?.Text ?? "";
        if (captionImage != null)
        {
            captionImage.Sprite = o?.Image;
            captionImage.Enabled = o?.Image is not null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected override void OnDestroy() => Hide();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list (nothing happens without a canvas or while it is open).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        var root = Canvas.RootOf(owner);
        if (root == null) return;
        var me = RectTransform;
        var mine = me.CanvasRect;
        float h = itemHeight > 0 ? itemHeight : mine.Height;
        float size = fontSize > 0 ? fontSize : captionText != null ? captionText.FontSize : 24f;
        int shown = Math.Min(options.Count, maxVisibleItems);
        float listHeight = Math.Max(1, shown) * h;

        blocker = CreateBlocker(root);

        list = new SceneObject("Dropdown List", root.Transform);
        var listRt = list.AddComponent<RectTransform>();
        var canvasSize = root.CanvasSize;
        float top = mine.YMax + listHeight <= canvasSize.Y ? mine.YMax : mine.Y - listHeight;
        listRt.Place(Vector2.Zero, new Vector2(mine.X, top), new Vector2(mine.Width, listHeight), Vector2.Zero);
        list.AddComponent<Image>().Color = listColor;
        list.AddComponent<RectMask>();
        var content = new SceneObject("Content", list.Transform).AddComponent<RectTransform>();
        content.Place(Vector2.Zero, Vector2.Zero, new Vector2(mine.Width, options.Count * h), Vector2.Zero);
        if (options.Count > maxVisibleItems)
        {
            var scroll = list.AddComponent<ScrollView>();
            scroll.Content = content;
            scroll.Horizontal = false;
        }
        items.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = new SceneObject("Item " + i + ": " + options[i].Text, content.Transform);
            item.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0, i * h), new Vector2(mine.Width, h), Vector2.Zero);
            var bg = item.AddComponent<Image>();
            bg.Color = i == value ? selectedItemColor : itemColor;
            var b = item.AddComponent<Button>();
            b.TargetGraphic = bg;
            b.OnClick.AddListener(() => OnItemChosen(index));
            var label = new SceneObject("Item Label", item.Transform).AddComponent<RectTransform>()
                .SetAnchors(Vector2.Zero, Vector2.One, new Vector2(10, 0), new Vector2(-10, 0)).AddComponent<Label>();
            label.Text = options[i].Text;
            label.FontSize = size;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Wrap = false;
            label.Color = itemTextColor;
            items.Add(b);
        }
        if (options.Count > maxVisibleItems)
        {
            // Show the chosen option.
            var sv = list.GetComponent<ScrollView>()!;
            sv.VerticalNormalizedPosition = Math.Clamp((value - shown / 2f + 0.5f) / (options.Count - shown), 0f, 1f);
        }
    }

    void OnItemChosen(int index)
    {
        Value = index;
        Hide();
    }

    /// <summary>Closes the list if it is open.</summary>
    public void Hide()
    {
        if (list != null)
        {
            list.SetActive(false);
            if (EngineHost.Current is not null) EngineObject.Destroy(list);
        }
        list = null;
        items.Clear();
        var b = blocker;
        blocker = null;
        DestroyBlocker(b);
    }

    /// <summary>
    /// Puts a full-screen, invisible pointer target behind the open list so a press elsewhere closes it
    /// instead of reaching what is below. Override to return null for a list that lets presses through.
    /// </summary>
    protected virtual SceneObject? CreateBlocker(Canvas rootCanvas)
    {
        var o = new SceneObject("Blocker", rootCanvas.Transform);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent<Image>().Color = Color.Clear;
        var b = o.AddComponent<Button>();
        b.Colors = new ColorBlock { Normal = Color.White, Highlighted = Color.White, Pressed = Color.White, Selected = Color.White, Disabled = Color.White, Multiplier = 1 };
        b.OnClick.AddListener(Hide);
        return o;
    }

    protected virtual void DestroyBlocker(SceneObject? blockerObject)
    {
        if (blockerObject == null) return;
        blockerObject.SetActive(false);
        if (EngineHost.Current is not null) EngineObject.Destroy(blockerObject);
    }
}
