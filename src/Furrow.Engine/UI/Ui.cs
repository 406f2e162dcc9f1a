using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// Small builders for UI objects, for content code and tests. Each creates a child object with a
/// <see cref="RectTransform"/> under <paramref name="parent"/> (a live object, or part of a template).
/// </summary>
public static class Ui
{
    /// <summary>A live root canvas (or, under a template root, a canvas object in it).</summary>
    public static Canvas Canvas(string name = "Canvas", Vector2? referenceResolution = null, float match = 0f, int sortOrder = 0, SceneObject? templateRoot = null)
    {
        var o = templateRoot ?? new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        if (referenceResolution is { } r) c.ReferenceResolution = r;
        c.MatchWidthOrHeight = match;
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rectangle object.</summary>
    public static RectTransform Rect(Component parent, string name)
    {
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Panel(Component parent, string name) => Rect(parent, name).Stretch();

    public static Image Image(Component parent, string name, Color color, Sprite? sprite = null)
    {
        var rt = Rect(parent, name);
        var img = rt.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Label Label(Component parent, string name, string text, float fontSize = 24f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent, name);
        var l = rt.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = alignment;
        return l;
    }

    /// <summary>A button with a background image and a centred label child called "Text".</summary>
    public static Button Button(Component parent, string name, string text = "", float fontSize = 24f)
    {
        var img = Image(parent, name, Color.White);
        var b = img.AddComponent<Button>();
        b.TargetGraphic = img;
        var l = Label(img, "Text", text, fontSize);
        l.RectTransform.Stretch();
        l.Color = Color.Black;
        return b;
    }

    /// <summary>A slider: background, "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(Component parent, string name, float min = 0f, float max = 1f, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var bg = Image(parent, name, Color.Gray);
        var slider = bg.AddComponent<Slider>();
        var fillArea = Rect(bg, "Fill Area").Stretch();
        var fill = Image(fillArea, "Fill", Color.White);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var handleArea = Rect(bg, "Handle Slide Area").Stretch();
        var handle = Image(handleArea, "Handle", Color.White);
        handle.RectTransform.SizeDelta = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? new Vector2(20, 0) : new Vector2(0, 20);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.Direction = direction;
        slider.MinValue = min;
        slider.MaxValue = max;
        return slider;
    }

    /// <summary>
    /// A one-line text field: a background that clips its children, the text ("Text"), a grey
    /// placeholder ("Placeholder") and a thin caret ("Caret").
    /// </summary>
    public static TextField TextField(Component parent, string name, string placeholder = "", float fontSize = 24f)
    {
        var bg = Image(parent, name, Color.White);
        bg.AddComponent<RectMask>();
        var field = bg.AddComponent<TextField>();
        field.TargetGraphic = bg;
        var text = Label(bg, "Text", "", fontSize, TextAnchor.MiddleLeft);
        text.Color = Color.Black;
        var hint = Label(bg, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        hint.Color = new Color(0.45f, 0.45f, 0.45f);
        hint.RichText = false;
        foreach (var l in new[] { text, hint }) l.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(field.Padding, 0), new Vector2(-field.Padding, 0));
        var caret = Image(bg, "Caret", Color.Black);
        caret.RaycastTarget = false;
        caret.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(2f, fontSize * 1.1f), new Vector2(0f, 0.5f));
        caret.SceneObject.SetActive(false);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CaretRect = caret.RectTransform;
        return field;
    }

    /// <summary>A toggle: background with a check mark child called "Checkmark".</summary>
    public static Toggle Toggle(Component parent, string name, bool isOn = false)
    {
        var bg = Image(parent, name, Color.White);
        var t = bg.AddComponent<Toggle>();
        t.TargetGraphic = bg;
        var check = Image(bg, "Checkmark", Color.Black);
        check.RaycastTarget = false;
        check.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4));
        t.Graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        check.SceneObject.SetActive(isOn);
        return t;
    }
}
