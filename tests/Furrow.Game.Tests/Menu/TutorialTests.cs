/*
 * Starts real levels and collects the texts announced by the notification system, to check when
 * tutorial notes appear. A stored key decides whether a start counts as the first. The timed
 * checks sit on both sides of a delay, so they depend on how long each run lasts.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Menu;

/// <summary>The first-time notes: the first level start of a data folder only.</summary>
[Collection("Engine")]
public class TutorialTests : GameplayTest
{
    readonly List<string> notes = new();

    public TutorialTests() => Notification.NoteShown += notes.Add;

    public override void Dispose()
    {
        // The event is static, so a listener left behind would go on collecting in later tests.
        // Removal works without a stored delegate because both method references have the same
        // target and method.
        Notification.NoteShown -= notes.Add;
        base.Dispose();
    }

    static string Plain(int k) => Notification.PlainText(TutorialSystem.GameTexts[k]);

    string NoteText => Notification.PlainText(Engine.SceneObject.Find("NotificationText")!.GetComponent<Engine.UI.Label>()!.Text);

    [Fact]
    public void The_first_level_start_shows_the_notes_one_after_another_and_a_later_start_shows_none()
    {
        Start(1);
        Assert.True(Prefs.HasKey(PrefsKeys.TutorialSystem), "the key is stored at the first start");
        RunSeconds(3f);
        Assert.Empty(notes); // the briefing comes first
        Tap("BriefingOkButton");
        RunSeconds(0.8f);
        Assert.Empty(notes);
        // The first note is due between 0.8 s and 1.2 s after the briefing closes.
        RunSeconds(0.4f);
        Assert.Equal(Plain(0), NoteText);
        Assert.True(Shown(Engine.SceneObject.Find("NoteActionButton")));

        Tap("NoteActionButton");
        Assert.False(Shown(Engine.SceneObject.Find("Notificationpanel")));
        RunSeconds(2.2f);
        Assert.Equal(Plain(1), NoteText);
        Assert.Equal(2, TutorialSystem.instance!.Stage);

        // Restart: the key is there, nothing is shown.
        notes.Clear();
        Tap("PauseButton");
        Tap("PauseRestartButton");
        // Waiting for stage 0 with the briefing open keeps the test from acting on the level that
        // is being left.
        Wait(() => TutorialSystem.instance != null && TutorialSystem.instance.Stage == 0 && GameManager.instance!.isLevelDescription, "the level starts again");
        Tap("BriefingOkButton");
        RunSeconds(12f);
        Assert.Empty(notes);
    }

    void Wait(Func<bool> condition, string what) => Assert.True(Host.RunUntil(condition, 600, Frame), what);

    [Fact]
    public void Attachment_notes_show_their_text_with_the_plain_button_and_unknown_ids_do_nothing()
    {
        // With the key already stored, the first-time notes stay away and only the attachment
        // notes can be seen.
        Prefs.SetString(PrefsKeys.TutorialSystem, "1");
        Start(1);
        var tutorial = TutorialSystem.instance!;
        tutorial.Attachment(3);
        Assert.Equal(Plain(7), NoteText);
        Assert.True(Shown(Engine.SceneObject.Find("NoteOkButton")));
        notes.Clear();
        tutorial.Attachment(9);
        Assert.Empty(notes);
        tutorial.Attachment(2);
        Assert.Equal(7, tutorial.Stage);
    }
}
