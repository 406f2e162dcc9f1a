using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// A one-line text field. A click gives it the keyboard (<see cref="InputState.TextFocus"/>): the
/// platform's typed characters go in at the caret (control characters are dropped, and the text never
/// grows past <see cref="CharacterLimit"/>), Backspace and Delete remove one character, Left, Right,
/// Home and End move the caret, Enter ends the edit and hands the text to <see cref="OnSubmit"/>, and
/// Escape — or a press anywhere else — ends it and puts back the text the field had when it was
/// clicked. In one frame the typed text goes in before the editing keys act. The shown part scrolls so
/// the caret stays inside the field; the caret blinks in real time.
/// </summary>
public class TextField : Selectable, IPointerClickHandler
{
    /// <summary>Seconds of real time the caret is shown, then hidden, while the field has the keyboard.</summary>
    public const float BlinkSeconds = 0.5f;

    string text = "";
    int characterLimit = 256;
    float padding = 8f;
    Label? textComponent;
    Label? placeholder;
    RectTransform? caretRect;
    readonly UiEvent<string> onSubmit = new();
    readonly UiEvent<string> onValueChanged = new();

    [NonSerialized] bool focused;
    [NonSerialized] string textAtFocus = "";
    [NonSerialized] int caret;
    [NonSerialized] int scroll;
    [NonSerialized] float focusedAt;

    /// <summary>The text; set from code it is cut to the limit and loses control characters, and no event fires.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = Clean(value ?? "", characterLimit);
            caret = Math.Min(caret, text.Length);
            scroll = Math.Min(scroll, caret);
            Refresh();
        }
    }

    /// <summary>The most characters the field holds (at least 1).</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(1, value);
            if (text.Length > characterLimit) Text = text;
        }
    }

    /// <summary>Space between the field's edges and its text, canvas units.</summary>
    public float Padding { get => padding; set { padding = MathF.Max(0f, value); Refresh(); } }

    /// <summary>The label that shows the text (alignment, size and colour are the label's).</summary>
    public Label? TextComponent { get => textComponent; set { textComponent = value; if (value != null) { value.RichText = false; value.Wrap = false; } Refresh(); } }

    /// <summary>Shown instead of the text while the field is empty and not being edited.</summary>
    public Label? Placeholder { get => placeholder; set { placeholder = value; Refresh(); } }

    /// <summary>The caret's rectangle (a thin image), moved to the caret while the field has the keyboard.</summary>
    public RectTransform? CaretRect { get => caretRect; set { caretRect = value; Refresh(); } }

    /// <summary>Enter: the edit ends and the listeners get the text.</summary>
    public UiEvent<string> OnSubmit => onSubmit;

    /// <summary>Every change made by typing, deleting, pasting or a cancelled edit.</summary>
    public UiEvent<string> OnValueChanged => onValueChanged;

    /// <summary>Whether the field has the keyboard.</summary>
    public bool IsFocused => focused;

    /// <summary>Where the caret is: the number of characters before it.</summary>
    public int CaretPosition => caret;

    /// <summary>The index of the first character shown (the text scrolls to keep the caret inside).</summary>
    public int FirstShown => scroll;

    /// <summary>Whether the blinking caret is on screen now.</summary>
    public bool CaretShown => caretRect != null && caretRect.SceneObject.ActiveSelf;

    public virtual void OnPointerClick(PointerEventData e) => Focus();

    /// <summary>Gives the field the keyboard with the caret at the end (when interactable).</summary>
    public void Focus()
    {
        if (!IsInteractable()) return;
        if (!focused)
        {
            focused = true;
            textAtFocus = text;
            caret = text.Length;
            focusedAt = Time.UnscaledTime;
        }
        InputState.Current.TextFocus = this;
        UiEventSystem.Current.SetSelected(SceneObject);
        Refresh();
    }

    /// <summary>Ends the edit keeping the text, as Enter does, and hands it to <see cref="OnSubmit"/>.</summary>
    public void Submit()
    {
        if (!focused) return;
        EndEdit();
        onSubmit.Invoke(text);
    }

    /// <summary>Ends the edit and puts back the text the field had when it got the keyboard.</summary>
    public void Cancel()
    {
        if (!focused) return;
        EndEdit();
        if (text == textAtFocus) return;
        text = textAtFocus;
        caret = Math.Min(caret, text.Length);
        scroll = 0;
        Refresh();
        onValueChanged.Invoke(text);
    }

    void EndEdit()
    {
        focused = false;
        var input = InputState.Current;
        if (ReferenceEquals(input.TextFocus, this)) input.TextFocus = null;
        var events = UiEventSystem.Current;
        if (events.SelectedObject == SceneObject) events.SetSelected(null);
        scroll = 0;
        Refresh();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        Cancel();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        Cancel();
        base.OnDisable();
    }

    protected override void OnStateChanged()
    {
        // Switched off while editing: the edit is cancelled.
        if (focused && !IsInteractable()) Cancel();
    }

    protected override void Update()
    {
        if (!focused) return;
        var input = InputState.Current;
        string typed = input.TypedText;
        bool changed = typed.Length > 0 && Insert(typed);
        var keys = input.EditKeys;
        for (int i = 0; i < keys.Count && focused; i++)
        {
            switch (keys[i])
            {
                case TextEditKey.Backspace:
                    if (caret > 0)
                    {
                        int n = CharsBeforeCaret();
                        text = text.Remove(caret - n, n);
                        caret -= n;
                        changed = true;
                    }
                    break;
                case TextEditKey.Delete:
                    if (caret < text.Length)
                    {
                        text = text.Remove(caret, CharsAfterCaret());
                        changed = true;
                    }
                    break;
                case TextEditKey.Left:
                    if (caret > 0) caret -= CharsBeforeCaret();
                    break;
                case TextEditKey.Right:
                    if (caret < text.Length) caret += CharsAfterCaret();
                    break;
                case TextEditKey.Home: caret = 0; break;
                case TextEditKey.End: caret = text.Length; break;
                case TextEditKey.Enter:
                    if (changed) onValueChanged.Invoke(text);
                    changed = false;
                    Submit();
                    break;
                case TextEditKey.Escape:
                    if (changed) onValueChanged.Invoke(text);
                    changed = false;
                    Cancel();
                    break;
            }
            if (keys[i] is not (TextEditKey.Enter or TextEditKey.Escape)) focusedAt = Time.UnscaledTime;
        }
        if (changed) onValueChanged.Invoke(text);
        Refresh();
    }

    /// <summary>The length of the character just before the caret (2 for a surrogate pair); the caret is past 0.</summary>
    int CharsBeforeCaret() => caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;

    /// <summary>The length of the character just after the caret (2 for a surrogate pair); the caret is before the end.</summary>
    int CharsAfterCaret() => caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;

    /// <summary>Puts <paramref name="typed"/> in at the caret, as far as the limit allows; true when the text changed.</summary>
    bool Insert(string typed)
    {
        int room = characterLimit - text.Length;
        if (room <= 0) return false;
        string clean = Clean(typed, room);
        if (clean.Length == 0) return false;
        text = text.Insert(caret, clean);
        caret += clean.Length;
        focusedAt = Time.UnscaledTime;
        return true;
    }

    /// <summary><paramref name="s"/> without control characters, at most <paramref name="max"/> long, never ending half a surrogate pair.</summary>
    static string Clean(string s, int max)
    {
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, max));
        foreach (char c in s)
        {
            if (char.IsControl(c)) continue;
            if (sb.Length == max) break;
            sb.Append(c);
        }
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        return sb.ToString();
    }

    /// <summary>Shows the text (scrolled to keep the caret inside), the placeholder and the caret.</summary>
    void Refresh()
    {
        if (owner is null) return;
        var metrics = UiEventSystem.Current.FontMetrics;
        if (textComponent != null)
        {
            float size = textComponent.FontSize;
            float room = MathF.Max(1f, RectTransform.Rect.Width - 2f * padding);
            if (caret < scroll) scroll = caret;
            while (scroll < caret && metrics.MeasureWidth(text.AsSpan(scroll, caret - scroll), size, textComponent.FontStyle) > room) scroll++;
            if (!focused) scroll = 0;
            textComponent.Text = text[scroll..];
            if (caretRect != null)
            {
                bool blinkOn = (Time.UnscaledTime - focusedAt) % (2f * BlinkSeconds) < BlinkSeconds;
                bool show = focused && blinkOn;
                if (caretRect.SceneObject.ActiveSelf != show) caretRect.SceneObject.SetActive(show);
                float x = padding + metrics.MeasureWidth(text.AsSpan(scroll, caret - scroll), size, textComponent.FontStyle);
                caretRect.AnchoredPosition = new Vector2(x, 0f);
            }
        }
        if (placeholder != null)
        {
            bool show = text.Length == 0 && !focused;
            if (placeholder.SceneObject.ActiveSelf != show) placeholder.SceneObject.SetActive(show);
        }
    }
}
