/*
 * Tests how the level selection keeps the unlocked level, the chosen level and the scroll position
 * in step. Each test writes the unlock preference, opens the panel through the real menu buttons,
 * and then checks Selection, the stored CurrentLevel and the buttons' state together. Stored
 * levels count from 1, while GameManager.level counts from 0, so level 3 is expected there as 2.
 * Preferences must be set before the panel opens, since opening is what corrects them and picks
 * the level.
 */
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Menu;

/// <summary>The level strip: what is unlocked, what is chosen, where it scrolls, and what a damaged store gives.</summary>
[Collection("Engine")]
public class LevelSelectionTests : FrontDoorTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the notice is accepted before each one;
    /// otherwise it would cover the menu and swallow the tap on PLAY.
    /// </summary>
    public LevelSelectionTests() => Prefs.SetInt(PrefsKeys.Privacy, 1);

    /// <summary>
    /// Goes through the store because PLAY leads there first, and the store's button opens the
    /// level strip.
    /// </summary>
    void OpenLevelSelection()
    {
        OpenMenu();
        Tap("PlayButton");
        Tap("StoreBuyButton");
    }

    [Fact]
    public void With_eleven_unlocked_level_eleven_is_chosen_and_the_strip_scrolls_to_it()
    {
        Prefs.SetInt(PrefsKeys.UnlockLevel, 11);
        // The stored choice of 3 is deliberately behind the unlocked level: opening the strip must
        // replace it with 11.
        Prefs.SetInt(PrefsKeys.CurrentLevel, 3);
        OpenLevelSelection();
        Assert.Equal(11, Prefs.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(11, Selection.SelectedLevel);
        // Progress counts the levels before the chosen one out of twenty: (11 - 1) / 20 = 0.5. The
        // content moves left by the same ten steps, each a twentieth of its width.
        Assert.Equal(0.5f, Selection.bar!.Value, 4);
        float width = Selection.scrollContent!.SizeDelta.X;
        Assert.Equal(width / -20f * 10f, Selection.scrollContent.AnchoredPosition.X, 1);
        Assert.True(Interactable(MenuScene.LevelButtonName(11)));
        Assert.False(Interactable(MenuScene.LevelButtonName(12)));
        Assert.Contains(LogLines(), l => l == "11____level");
        Assert.Contains(LogLines(), l => l == "0.05value");
    }

    [Fact]
    public void A_tap_chooses_an_unlocked_level_and_a_locked_one_is_never_chosen_by_tap_key_or_a_damaged_store()
    {
        Prefs.SetInt(PrefsKeys.UnlockLevel, 3);
        OpenLevelSelection();
        // The strip opens on level 3; the arrow brings level 2 into view and chooses it.
        Tap("LevelPrevButton");
        Assert.Equal(2, Prefs.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(2, Selection.SelectedLevel);
        Tap(MenuScene.LevelButtonName(3));
        Assert.Equal(3, Selection.SelectedLevel);
        Tap(MenuScene.LevelButtonName(2));
        Assert.Equal(2, Prefs.GetInt(PrefsKeys.CurrentLevel));

        // A locked button takes no press; the arrow (keys and pad press it) stops at the last unlocked level.
        Assert.False(Ui.ClickWidget(MenuScene.LevelButtonName(4)));
        // From level 2 the first press reaches 3 and the second must do nothing, as 3 is the last
        // unlocked level.
        Tap("LevelNextButton");
        Tap("LevelNextButton");
        Assert.Equal(3, Prefs.GetInt(PrefsKeys.CurrentLevel));
        // Calls the handler directly, bypassing the disabled button, to prove that the handler
        // checks the lock itself.
        Selection.OnClickLevel(9);
        Assert.Equal(3, Prefs.GetInt(PrefsKeys.CurrentLevel));
        Tap("LevelPrevButton");
        Assert.Equal(2, Selection.SelectedLevel);

        // Even a store that says level 9 starts level 3 at most.
        Prefs.SetInt(PrefsKeys.CurrentLevel, 9);
        Tap("LevelPlayButton");
        Wait(() => Host.Scenes.ActiveSceneName == GameScenes.Gameplay, "a level loads");
        Host.Frame(Frame);
        Assert.Equal(2, GameManager.instance!.level);
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains("Level 9 is locked"));
    }

    /// <summary>
    /// Numbers outside 1 to 20 go to the nearer end, 3.6 rounds to 4, numeric text is read as its
    /// number, and other text falls back to 1.
    /// </summary>
    [Theory]
    [InlineData("int", "0", 1)]
    [InlineData("int", "25", 20)]
    [InlineData("int", "-3", 1)]
    [InlineData("float", "3.6", 4)]
    [InlineData("text", "7", 7)]
    [InlineData("text", "lots", 1)]
    public void A_bad_stored_unlock_level_is_corrected_to_the_nearest_level_with_a_warning_and_written_back(string kind, string stored, int expected)
    {
        // The invariant culture keeps "3.6" meaning three point six on machines that use a decimal
        // comma.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        switch (kind)
        {
            case "int": Prefs.SetInt(PrefsKeys.UnlockLevel, int.Parse(stored, inv)); break;
            case "float": Prefs.SetFloat(PrefsKeys.UnlockLevel, float.Parse(stored, inv)); break;
            default: Prefs.SetString(PrefsKeys.UnlockLevel, stored); break;
        }
        OpenLevelSelection();
        Assert.True(Prefs.TryGetValue(PrefsKeys.UnlockLevel, out var v));
        // The kind is checked as well as the value, because the repair must store an integer in
        // place of the float or text.
        Assert.Equal(PrefKind.Int, v.Kind);
        Assert.Equal(expected, (int)v.Int);
        Assert.Equal(expected, Selection.SelectedLevel);
        Assert.True(Interactable(MenuScene.LevelButtonName(expected)));
        // Level 20 is the last button, so there is no following one to find locked.
        if (expected < 20) Assert.False(Interactable(MenuScene.LevelButtonName(expected + 1)));
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains("UnlockLevel") && l.Contains("level " + expected));
    }

    [Fact]
    public void The_strip_holds_twenty_buttons_and_scrolls_a_chosen_level_into_view()
    {
        Prefs.SetInt(PrefsKeys.UnlockLevel, 20);
        OpenLevelSelection();
        Assert.Equal(20, Selection.LevelButtons.Count);
        // Opens on level 20, so nineteen presses back end on level 1, at the far end of the strip.
        for (int i = 0; i < 19; i++) Tap("LevelPrevButton");
        Assert.Equal(1, Selection.SelectedLevel);
        var button = Selection.LevelButtons[0].GetComponent<Engine.UI.RectTransform>()!;
        // Takes the button's centre, steps back half its width and adds the content's scroll
        // offset, giving its left edge as seen within the strip.
        float left = button.AnchoredPosition.X - MenuUi.LevelButtonWidth / 2f + Selection.scrollContent!.AnchoredPosition.X;
        Assert.InRange(left, 0f, MenuUi.StripWidth);
    }
}
