/*
 * Exercises the text field through simulated taps, typed text and editing keys, from taking the
 * keyboard to submitting or cancelling. MakeField builds a field at a known place, Type and Keys
 * queue input and run the frame that delivers it, and the asserts then read the field and
 * Input.TextFocus. Only a focused field receives input, so tests tap FieldCentre before they type.
 * The tests share the engine's current input state, and the common xUnit collection keeps them
 * from running at the same time as other engine tests.
 */
using System.Numerics;
using Furrow.Engine.UI;
using U = Furrow.Engine.UI.Ui;

namespace Furrow.Engine.Tests.UI;

[Collection("Engine")]
public sealed class TextFieldTests : UiTest
{
    /// <summary>
    /// The middle of the field that MakeField places: 100 + 400 / 2 across and 100 + 40 / 2 down.
    /// Elsewhere lies outside it but still on the 1280 × 720 screen.
    /// </summary>
    static readonly Vector2 FieldCentre = new(300, 120);
    static readonly Vector2 Elsewhere = new(900, 600);

    // A 400 × 40 field at (100, 100); the fixed-width test font makes each character 12 units wide at size 24.
    TextField MakeField(string text = "", int limit = 256)
    {
        // U is an alias for the Ui class, because plain Ui in this class means the event system
        // field inherited from UiTest.
        var canvas = U.Canvas();
        var field = U.TextField(canvas, "Address", "type here", 24f);
        field.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40), Vector2.Zero);
        // The limit is set before the text, so the starting text is already held to it.
        field.CharacterLimit = limit;
        field.Text = text;
        Frame();
        return field;
    }

    void Type(string text)
    {
        Input.TypeText(text);
        Frame();
    }

    /// <summary>
    /// Queues all the keys before running one frame, so the field has to apply several keys in
    /// order within a single frame.
    /// </summary>
    void Keys(params TextEditKey[] keys)
    {
        foreach (var k in keys) Input.PressEditKey(k);
        Frame();
    }

    [Fact]
    public void A_click_gives_the_field_the_keyboard_and_enter_hands_over_what_was_typed()
    {
        var field = MakeField();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        // Typing before the tap shows that an unfocused field ignores the keyboard and leaves its
        // placeholder up.
        Type("ignored");
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.SceneObject.ActiveSelf);

        Tap(FieldCentre);
        Assert.True(field.IsFocused);
        Assert.Same(field, Input.TextFocus);
        Assert.False(field.Placeholder.SceneObject.ActiveSelf);
        Type("https://example.org");
        Assert.Equal("https://example.org", field.Text);
        Assert.Equal("https://example.org", field.TextComponent!.Text);
        Assert.Empty(submitted);

        Keys(TextEditKey.Enter);
        Assert.Equal(new[] { "https://example.org" }, submitted);
        Assert.False(field.IsFocused);
        Assert.Null(Input.TextFocus);
        Assert.Equal("https://example.org", field.Text);
        // Enter has released the keyboard, so this text must not reach the field.
        Type("more");
        Assert.Equal("https://example.org", field.Text);
    }

    [Theory]
    [InlineData(TextEditKey.Escape)]
    [InlineData(null)] // a press elsewhere
    public void Escape_or_a_press_elsewhere_puts_back_the_text_it_had_and_submits_nothing(TextEditKey? how)
    {
        var field = MakeField("old");
        var submitted = new List<string>();
        var changes = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnValueChanged.AddListener(changes.Add);
        Tap(FieldCentre);
        Type("er");
        Assert.Equal("older", field.Text);
        // A null case stands for the press elsewhere, since no editing key describes it.
        if (how is { } key) Keys(key);
        else Tap(Elsewhere);
        Assert.Equal("old", field.Text);
        Assert.False(field.IsFocused);
        Assert.Null(Input.TextFocus);
        Assert.Empty(submitted);
        // Cancelling is itself a change of value: listeners hear "older" from the typing and then
        // "old" when the text is put back. OnSubmit stays silent.
        Assert.Equal(new[] { "older", "old" }, changes);
    }

    public static TheoryData<string, TextEditKey[], string, string, int> Edits => new()
    {
        // starting text (caret at its end), keys, then typed in the next frame, expected text, caret
        { "abc", new[] { TextEditKey.Left, TextEditKey.Left, TextEditKey.Backspace }, "", "bc", 0 },
        { "abc", new[] { TextEditKey.Home, TextEditKey.Delete }, "", "bc", 0 },
        { "abc", new[] { TextEditKey.Home, TextEditKey.Right, TextEditKey.Delete }, "", "ac", 1 },
        { "abc", new[] { TextEditKey.End, TextEditKey.Backspace, TextEditKey.Backspace }, "", "a", 1 },
        { "abc", new[] { TextEditKey.Home }, "xy", "xyabc", 2 },
        { "abc", new[] { TextEditKey.Left }, "-", "ab-c", 3 },
        { "", new[] { TextEditKey.Backspace, TextEditKey.Delete, TextEditKey.Left }, "", "", 0 },
        { "abc", new[] { TextEditKey.Right, TextEditKey.Delete }, "", "abc", 3 },
        { "", Array.Empty<TextEditKey>(), "a\nb\tc\u0007", "abc", 3 },                // pasted control characters are dropped
        { "a\U0001F600", new[] { TextEditKey.Backspace }, "", "a", 1 },                 // a character outside the BMP goes as one
        { "a\U0001F600b", new[] { TextEditKey.Left, TextEditKey.Left, TextEditKey.Left }, "", "a\U0001F600b", 0 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_and_typing_change_the_text_at_the_caret(string start, TextEditKey[] keys, string typed, string expected, int caret)
    {
        var field = MakeField(start);
        Tap(FieldCentre);
        // The caret counts UTF-16 units, as string.Length does. "a\U0001F600b" has length 4, yet
        // three Left presses reach 0 because the surrogate pair is crossed in one step.
        Assert.Equal(start.Length, field.CaretPosition);
        Keys(keys);
        // Runs a frame even when typed is empty. Typing comes a frame after the keys, so it lands
        // where they left the caret: Home and then "xy" turns "abc" into "xyabc" with the caret at
        // 2.
        Type(typed);
        Assert.Equal(expected, field.Text);
        Assert.Equal(caret, field.CaretPosition);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void The_text_never_grows_past_its_limit_from_typing_pasting_or_code()
    {
        var field = MakeField(limit: 8);
        Tap(FieldCentre);
        Type("http://");
        Type("abcdef");
        Assert.Equal("http://a", field.Text);
        Type("z");
        Assert.Equal("http://a", field.Text);
        Keys(TextEditKey.Backspace);
        Type("\U0001F600"); // one place left: half a pair never goes in
        Assert.Equal("http://", field.Text);
        // Assigning from code cuts the ten digits to the first eight, while the field still has
        // focus.
        field.Text = "0123456789";
        Assert.Equal("01234567", field.Text);
    }

    [Fact]
    public void A_field_that_cannot_be_used_takes_no_keyboard_and_one_switched_off_while_editing_cancels()
    {
        var field = MakeField("keep");
        field.Interactable = false;
        Tap(FieldCentre);
        Assert.False(field.IsFocused);
        Assert.Null(Input.TextFocus);

        field.Interactable = true;
        Tap(FieldCentre);
        Type("ing");
        // No frame runs after this call, so switching the object off must drop the focus and turn
        // "keeping" back into "keep" at once.
        field.SceneObject.SetActive(false);
        Assert.Null(Input.TextFocus);
        Assert.Equal("keep", field.Text);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_inside_and_the_caret_blinks()
    {
        var field = MakeField();
        Tap(FieldCentre);
        Assert.True(field.CaretShown);
        Type(new string('a', 20) + new string('b', 20)); // 480 units of text in 384 units of room
        // FirstShown is the index of the first visible character. Above zero, the start of the
        // text has scrolled off to make room for the caret at the end.
        Assert.True(field.FirstShown > 0);
        var caret = field.CaretRect!.ScreenRect;
        var box = field.RectTransform.ScreenRect;
        Assert.InRange(caret.X, box.X, box.XMax);
        Assert.EndsWith("bbbb", field.TextComponent!.Text);
        // Home moves the caret to the start, so the view must scroll all the way back and the
        // caret sits one Padding in from the left edge.
        Keys(TextEditKey.Home);
        Assert.Equal(0, field.FirstShown);
        Assert.StartsWith("aaaa", field.TextComponent.Text);
        Assert.Equal(box.X + field.Padding, field.CaretRect.ScreenRect.X, 0.5f);

        // Shown for half a second of real time, hidden for the next half.
        Frame((int)(TextField.BlinkSeconds * 60) + 2);
        Assert.False(field.CaretShown);
        // The wait before this ran two frames past the switch to hidden. One more half-period
        // therefore ends a little inside the next shown phase and not right on its edge.
        Frame((int)(TextField.BlinkSeconds * 60));
        Assert.True(field.CaretShown);
        Keys(TextEditKey.Enter);
        Assert.False(field.CaretShown);
        Assert.Equal(0, field.FirstShown);
    }

    [Fact]
    public void A_second_field_clicked_takes_the_keyboard_from_the_first_which_keeps_its_old_text()
    {
        var first = MakeField("one");
        // Reuses the first field's canvas, so both fields compete for the keyboard within one
        // canvas.
        var canvas = first.SceneObject.Transform.parent!.owner;
        var second = U.TextField(canvas.GetComponent<Canvas>()!, "Other");
        second.RectTransform.Place(Vector2.Zero, new Vector2(100, 300), new Vector2(400, 40), Vector2.Zero);
        Frame();
        Tap(FieldCentre);
        Type("two");
        // The middle of the second field. This press counts as a press elsewhere for the first
        // field, so its unsent "onetwo" goes back to "one" while the second takes the focus.
        Tap(new Vector2(300, 320));
        Assert.Equal("one", first.Text);
        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
        Assert.Same(second, Input.TextFocus);
        Type("x");
        Assert.Equal("x", second.Text);
    }
}
