/*
 * Checks the static Notification class: notes and their buttons, stored counters, enum positions,
 * pose copying and switching objects. Notes go to whichever INotePanel is attached, here a fake
 * that records what it is told and lets a test press its action button. The panel and the
 * NoteShown event are static, so the constructor attaches and Dispose detaches, and tests that
 * listen unsubscribe in a finally block. Otherwise one test's listeners would still be called in
 * the next.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Tests.Core;

/// <summary>A note panel as the UI builds it: a label and two buttons, the action button with click listeners.</summary>
sealed class FakeNotePanel : INotePanel
{
    /// <summary>
    /// Holds the actions waiting for a press. The same action added twice would be held, and run,
    /// twice.
    /// </summary>
    public readonly List<Action> ActionListeners = new();
    public bool IsShown { get; set; }
    public string Message = "";
    public bool PlainShown, ActionShown;
    public int Shows;

    /// <summary>
    /// Counts each call, even when the panel is already shown, so Shows reveals whether
    /// Notification checks IsShown first.
    /// </summary>
    public void Show() { IsShown = true; Shows++; }
    public void SetMessage(string richText) => Message = richText;
    public void ShowButtons(bool plain, bool action) { PlainShown = plain; ActionShown = action; }
    public void AddActionListener(Action listener) => ActionListeners.Add(listener);
    /// <summary>
    /// Takes off the first equal delegate and does nothing if there is none.
    /// </summary>
    public void RemoveActionListener(Action listener) => ActionListeners.Remove(listener);

    /// <summary>A press runs the listeners present when it began, like a button's click list.</summary>
    public void PressAction()
    {
        // Loops over a copy because a listener may take itself off during the press, and changing
        // a List while enumerating it throws. The panel is hidden afterwards, so the next note has
        // to call Show again.
        foreach (var l in ActionListeners.ToArray()) l();
        IsShown = false;
    }
}

[Collection("Engine")]
public class NotificationTests : EngineTest
{
    readonly FakeNotePanel panel = new();

    public NotificationTests() => Notification.Attach(panel);

    public override void Dispose()
    {
        // Also runs after the test that has already detached the panel, so a second Detach must do
        // no harm.
        Notification.Detach(panel);
        base.Dispose();
    }

    [Fact]
    public void Two_notes_in_a_row_show_only_the_second()
    {
        var seen = new List<string>();
        Action<string> listen = seen.Add;
        Notification.NoteShown += listen;
        try
        {
            Notification.Note("first");
            Notification.Note(Notification.Red("Sorry") + " we don't accept that type of product");
        }
        finally { Notification.NoteShown -= listen; }
        Assert.Equal("<color=red>Sorry</color> we don't accept that type of product", panel.Message);
        Assert.Equal("Sorry we don't accept that type of product", Notification.PlainText(panel.Message));
        Assert.True(panel.IsShown);
        Assert.Equal(1, panel.Shows); // shown once, only while hidden
        Assert.True(panel.PlainShown);
        Assert.False(panel.ActionShown);
        // Both notes raise the event, although the panel was opened once and keeps only the last
        // text.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void An_action_note_runs_its_action_once_on_the_next_press()
    {
        int runs = 0;
        Notification.Note("Refuel?", () => runs++);
        Assert.False(panel.PlainShown);
        Assert.True(panel.ActionShown);
        panel.PressAction();
        Assert.Equal(1, runs);
        // This note carries no action, so a count still at 1 after the press proves the first
        // note's action was taken off and not merely run.
        Notification.Note("again");
        panel.PressAction();
        Assert.Equal(1, runs);
        Assert.Empty(panel.ActionListeners);
    }

    [Fact]
    public void RemoveListener_takes_an_action_off_before_it_runs()
    {
        int runs = 0;
        Action a = () => runs++;
        Notification.Note("Sell?", a);
        Notification.RemoveListener(a);
        panel.PressAction();
        Assert.Equal(0, runs);
    }

    [Fact]
    public void A_note_without_a_panel_is_still_reported()
    {
        Notification.Detach(panel);
        string? last = null;
        // The lambda is kept in a variable because -= needs the same delegate. Writing the lambda
        // out again would create another one and leave this one subscribed.
        Action<string> listen = m => last = m;
        Notification.NoteShown += listen;
        try { Notification.Note("no level here"); }
        finally { Notification.NoteShown -= listen; }
        Assert.Equal("no level here", last);
        Assert.Null(Notification.Panel);
    }

    /// <summary>
    /// The first row stores nothing, so the missing key counts as 0 and 0 + 250 gives 250. A
    /// negative amount subtracts: 1000 - 300 = 700.
    /// </summary>
    [Theory]
    [InlineData("TotalCash", false, 0, 250, 250)]
    [InlineData("TotalCash", true, 1000, -300, 700)]
    [InlineData("UnlockLevel", true, 3, 1, 4)]
    // at the ends of the range the sum stops there instead of wrapping round to the other sign
    [InlineData("TotalCash", true, int.MaxValue, 500, int.MaxValue)]
    [InlineData("TotalCash", true, int.MinValue + 10, -500, int.MinValue)]
    public void SetIncrement_adds_to_a_stored_int(string key, bool stored, int before, int add, int after)
    {
        if (stored) Prefs.SetInt(key, before);
        Notification.SetIncrement(key, add);
        Assert.Equal(after, Prefs.GetInt(key));
    }

    [Fact]
    public void SetIncrement_adds_to_a_stored_float()
    {
        Notification.SetIncrement("Fuel", 1.25f);
        Notification.SetIncrement("Fuel", 0.5f);
        // 1.25, 0.5 and 1.75 are exact in binary, so no tolerance is needed.
        Assert.Equal(1.75f, Prefs.GetFloat("Fuel"));
    }

    /// <summary>
    /// Positions count from 0. A value that isn't declared, such as 42, also gives 0, so the result
    /// alone can't tell it from Wheat.
    /// </summary>
    [Theory]
    [InlineData(ProductNames.Wheat, 0)]
    [InlineData(ProductNames.Corn, 1)]
    [InlineData(ProductNames.Rice, 2)]
    [InlineData(ProductNames.Milk, 3)]
    [InlineData(ProductNames.Meat, 4)]
    [InlineData(ProductNames.Null, 5)]
    [InlineData((ProductNames)42, 0)]
    public void GetEnumIndex_is_the_declared_position(ProductNames name, int index)
        => Assert.Equal(index, Notification.GetEnumIndex(name));

    [Fact]
    public void Copying_a_pose_turns_the_target_and_leaves_its_scale()
    {
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(5, 0, -2);
        marker.Transform.EulerAngles = new Vector3(0, 30, 0);
        var parent = new SceneObject("Trailer");
        // The parent is turned so that world and local rotation differ. Writing the marker's 30°
        // as a local angle would leave the body facing -45 + 30 = -15° in the world.
        parent.Transform.EulerAngles = new Vector3(0, -45, 0);
        var target = parent.CreateChild("Body", new Vector3(1, 0, 0));
        target.Transform.LocalScale = new Vector3(2, 2, 2);

        Notification.SetTransformValues(target.Transform, Notification.GetTransformValues(marker.Transform));

        Assert.True(Vector3.Distance(new Vector3(5, 0, -2), target.Transform.Position) < 1e-4f);
        // Compares by the shortest turn, so 30 and -330 count as the same heading.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(30, target.Transform.EulerAngles.Y)) < 1e-3f);
        Assert.Equal(new Vector3(2, 2, 2), target.Transform.LocalScale);
        Assert.Same(parent.Transform, target.Transform.Parent);
    }

    [Fact]
    public void SetActiveOther_hides_one_and_shows_the_other()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.SetActive(false);
        Notification.SetActiveOther(a, b);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }

    /// <summary>
    /// An empty colour gives a tag without a value, and "red&gt;&lt;b" would close the colour tag
    /// early and open a second one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("red><b")]
    public void A_colour_that_would_break_the_markup_is_refused(string colour)
        => Assert.Throws<ArgumentException>(() => Notification.Colored("x", colour));
}
