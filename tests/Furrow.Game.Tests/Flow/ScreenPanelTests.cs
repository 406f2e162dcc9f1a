/*
 * Checks what is drawn over a running level: the screen fader, the note box, and the pause, failed
 * and map panels that hide an open note. Each test starts level 1, lets frames or seconds pass,
 * and reads visibility, label text or image colour. Notes are sent through the static
 * Notification.Note and looked for in the Notificationpanel of the GameManager that Start
 * returned. The price note comes from the stock manager instead, and its colours are measured with
 * the contrast helper at the end.
 */
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Flow;

[Collection("Engine")]
public class ScreenPanelTests : GameplayTest
{
    [Fact]
    public void The_level_fades_in_over_a_second_and_the_fader_then_gets_out_of_the_way()
    {
        var gm = Start(1);
        var image = gm.Fader!.GetComponent<Image>()!;
        Assert.True(image.Enabled);
        Assert.True(image.Color.A > 0.9f);
        RunSeconds(0.5f);
        // Half of the one-second fade is over, so alpha should be near 0.5; the wide band allows
        // for frame steps. The next 0.6 s brings the total to 1.1 s, just past the end.
        Assert.InRange(image.Color.A, 0.3f, 0.7f);
        RunSeconds(0.6f);
        Assert.False(image.Enabled);
        Assert.Equal(0f, image.Color.A);
        // The briefing's OK is reachable through where the fader was.
        Tap("BriefingOkButton");
        Assert.True(Shown(gm.GamePlayPanel));
    }

    [Fact]
    public void Fading_out_covers_the_screen_and_stalls_while_time_is_stopped()
    {
        var gm = Start(1);
        // Lets the one-second opening fade finish first, so that it does not work on the same
        // image as the fade started below.
        RunSeconds(1.2f);
        var fader = UIFader.Instance!;
        var image = fader.img!;
        fader.Fade(UIFader.FADE.FadeOut, 1f, 0f);
        RunSeconds(0.5f);
        Time.TimeScale = 0f;
        Host.Frame(Frame); // the step already taken shows on this frame
        float half = image.Color.A;
        Assert.InRange(half, 0.3f, 0.7f);
        // Frames still run with the time scale at 0. An exactly equal alpha shows that the fade
        // advances by scaled time and not by real time.
        RunSeconds(1f);
        Assert.Equal(half, image.Color.A);
        Time.TimeScale = 1f;
        // Adds to the 0.5 s faded before the stop, 1.1 s in all, so the one-second fade must have
        // reached full cover.
        RunSeconds(0.6f);
        Assert.Equal(1f, image.Color.A);
        Assert.True(image.Enabled);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("failed")]
    [InlineData("map")]
    public void A_panel_that_holds_the_game_keeps_an_open_note_out_of_sight_and_out_of_reach(string panel)
    {
        var gm = Start(1);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        int went = 0;
        Notification.Note("Welcome to the farm!", () => went++);
        Host.Frame(Frame);
        // The position is taken while the note is still visible, because the press further down is
        // aimed at this point on the screen and not at the widget, which is hidden by then.
        var go = SceneObject.Find("NoteActionButton")!.GetComponent<RectTransform>()!.ScreenCenter;
        if (panel == "pause") Tap("PauseButton");
        else if (panel == "map") Tap("MiniMapButton");
        else
        {
            gm.FailLevel();
            Assert.True(Host.RunUntil(() => Shown(gm.levelFailedPanel), 300, Frame), "the level fails");
        }

        // Nothing of the note shows over the panel, and a press where its button was does not reach it.
        Assert.False(Shown(gm.Notificationpanel));
        var hit = Ui.Raycast(go);
        // A hit on the covering panel is fine, and so is no hit; only an object inside the note's
        // own hierarchy would mean the note can still be reached.
        Assert.True(hit == null || !hit.Transform.IsChildOf(gm.Notificationpanel!.Transform), "the note's button is under the press");
        // The pointer goes down for one frame and then up, and two more frames let a click that
        // got through reach its action before the count is checked.
        InputState.Current.SetPointer(UiEventSystem.VirtualPointerBase, go, true);
        Host.Frame(Frame);
        InputState.Current.SetPointer(UiEventSystem.VirtualPointerBase, go, false);
        Host.RunFrames(2, Frame);
        Assert.Equal(0, went);
        // A failed level is not resumed here, so only the pause and map cases go on to see the
        // note return.
        if (panel == "failed") return;

        // Back in the game the note is there as it was, and its button works.
        Tap(panel == "pause" ? "ResumeButton" : "MapCloseButton");
        Assert.True(Shown(gm.Notificationpanel));
        Tap("NoteActionButton");
        Assert.Equal(1, went);
        Assert.False(Shown(gm.Notificationpanel));
    }

    [Theory]
    [InlineData(false, "NoteOkButton")]
    [InlineData(true, "NoteActionButton")]
    public void A_notes_one_button_stands_in_the_middle_of_the_box(bool withAction, string button)
    {
        var gm = Start(1);
        if (withAction) Notification.Note("The tank is empty.", () => { });
        else Notification.Note("The tank is already full.");
        Host.Frame(Frame);
        float box = gm.Notificationpanel!.GetComponent<RectTransform>()!.ScreenCenter.X;
        float at = SceneObject.Find(button)!.GetComponent<RectTransform>()!.ScreenCenter.X;
        // Both values are horizontal screen centres, so the button counts as centred when it is at
        // most 1 unit off to either side.
        Assert.InRange(at - box, -1f, 1f);
    }

    [Fact]
    public void A_note_that_arrives_while_paused_waits_for_the_game_to_resume()
    {
        var gm = Start(1);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        Tap("PauseButton");
        Notification.Note("Filled 12 units of fuel for 24 cash.");
        Host.Frame(Frame);
        Assert.False(Shown(gm.Notificationpanel));
        Tap("ResumeButton");
        Assert.True(Shown(gm.Notificationpanel));
        Assert.Equal("Filled 12 units of fuel for 24 cash.", gm.Notificationpanel!.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void A_note_shows_in_the_note_box_and_its_OK_closes_it()
    {
        var gm = Start(1);
        Notification.Note("Sorry we don't accept that type of product");
        Assert.True(Shown(gm.Notificationpanel));
        var label = gm.Notificationpanel!.GetComponentInChildren<Label>()!;
        Assert.Equal("Sorry we don't accept that type of product", label.Text);
        Host.Frame(Frame);
        Tap("NoteOkButton");
        Assert.False(Shown(gm.Notificationpanel));
    }

    [Fact]
    public void A_note_with_an_action_runs_it_from_the_action_button()
    {
        var gm = Start(1);
        int runs = 0;
        Notification.Note("Refuel?", () => runs++);
        Host.Frame(Frame);
        // Giving the note an action hides the plain OK button, which leaves the action button to
        // both run the action and close the note.
        Assert.False(Shown(SceneObject.Find("NoteOkButton")));
        Tap("NoteActionButton");
        Assert.Equal(1, runs);
        Assert.False(Shown(gm.Notificationpanel));
    }

    [Fact]
    public void Every_coloured_word_of_a_price_rise_note_reads_against_the_note_box()
    {
        var gm = Start(1);
        var stock = Furrow.Game.Economy.StockManager.Instance!;
        var wheat = ProductNames.Wheat;
        // Finds the first warehouse that lists wheat, since the price change takes a warehouse
        // index. FindIndex gives -1 when there is no match.
        int mill = stock.Warehouses.FindIndex(w => w.Products.Any(p => p.Name == wheat));
        stock.ChangeWarehouseProductPrice(mill, (int)wheat, 5f, 2f);
        Host.Frame(Frame);
        Assert.True(Shown(gm.Notificationpanel));

        var label = gm.Notificationpanel!.GetComponentInChildren<Label>()!;
        Assert.Contains("High at", label.Text);
        var box = gm.Notificationpanel.GetComponent<Image>()!.Color;
        // Parse fills this list with runs of text and their colours, starting from the label's own
        // colour and size. The count is checked before the loop because a note without colour runs
        // would leave the loop almost nothing to test.
        var spans = new List<TextSpan>();
        RichText.Parse(label.Text, label.Color, label.FontSize, FontStyle.Normal, true, spans);
        Assert.True(spans.Count >= 4, "the note lost its colours");
        // Contrast ratio of relative luminances; 3:1 is the least for large-ish UI text.
        foreach (var span in spans)
        {
            double ratio = Contrast(span.Color, box);
            Assert.True(ratio >= 3.0, $"'{label.Text.Substring(span.Start, span.Length)}' has contrast {ratio:0.0}:1 on the note box");
        }
    }

    /// <summary>
    /// Makes each channel linear, weights the three into a luminance, and divides the lighter by
    /// the darker after adding 0.05 to both. White on black gives 1.05 / 0.05 = 21 and equal
    /// colours give 1. The order of the arguments does not matter, and alpha is ignored.
    /// </summary>
    static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
