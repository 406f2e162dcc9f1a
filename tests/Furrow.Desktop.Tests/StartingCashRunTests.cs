/*
 * Starts headless sessions at a level and compares the cash text in the level with the text in the
 * store, reached by walking through pause, menu and play. Level opens the data folder and starts
 * the session, while Steps, Tap and RunUntil move it on one fixed frame at a time. Both tests
 * finish by saving, ending the engine host and opening the folder again, so the last assertion
 * sees what reached storage and not what the session held in memory.
 */
using System.Globalization;
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Flow;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A level started straight from the command line: on a fresh data folder the HUD shows the same
/// starting cash the store shows, from the level's first frame; a data folder that already holds
/// cash keeps it as it is.
/// </summary>
[Collection("Engine")]
public sealed class StartingCashRunTests : ProgramTest
{
    const float Frame = 1f / 60f;

    string DataDir => dir.File("data");

    DesktopSession Level(int level)
    {
        var options = CommandLine.Parse(new[] { "--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", DataDir });
        var session = new DesktopSession(options, PrefsStoreFactory.Open(DataDir).Store) { Output = output, Error = error };
        session.Start();
        return session;
    }

    /// <summary>
    /// Step returns false once a run has ended, so an early end fails here and not at a later, more
    /// puzzling lookup.
    /// </summary>
    static void Steps(DesktopSession session, int frames)
    {
        for (int i = 0; i < frames; i++) Assert.True(session.Step(Frame), "the run goes on");
    }

    /// <summary>
    /// Holds the widget down for one whole frame before letting go, so the press is seen by a step,
    /// then gives the release three frames to take effect.
    /// </summary>
    static void Tap(DesktopSession session, string widget)
    {
        Assert.True(session.Presser.Press(widget), $"{widget} is on screen");
        Steps(session, 1);
        session.Presser.Release(widget);
        Steps(session, 3);
    }

    /// <summary>
    /// Waits at most 600 frames, which is 10 seconds of session time at 1/60 s each. The condition
    /// is tested before each step, so nothing is stepped if it already holds.
    /// </summary>
    static void RunUntil(DesktopSession session, Func<bool> done, string what)
    {
        for (int i = 0; i < 600 && !done(); i++) Steps(session, 1);
        Assert.True(done(), what);
    }

    /// <summary>From the level: pause, HOME, the menu (the privacy notice accepted if it asks), PLAY: the store's cash.</summary>
    static string StoreCashAfterHome(DesktopSession session)
    {
        Tap(session, "BriefingOkButton");
        Tap(session, "PauseButton");
        Tap(session, "PauseHomeButton");
        RunUntil(session, () => session.Host.Scenes.ActiveSceneName == GameScenes.Menu, "HOME opens the menu");
        Steps(session, 5);
        // Press doubles as the question whether the notice is up: false means it is not there,
        // which is fine here, whereas Tap would fail.
        if (session.Presser.Press("PrivacyAcceptButton"))
        {
            Steps(session, 1);
            session.Presser.Release("PrivacyAcceptButton");
            Steps(session, 3);
        }
        Tap(session, "PlayButton");
        // Waits for the label as well as the manager, because the next line dereferences both
        // without a check.
        RunUntil(session, () => StoreManagerAdvance.Instance is { TotalCash: not null }, "PLAY opens the store");
        return StoreManagerAdvance.Instance!.TotalCash!.Text;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void On_a_fresh_data_folder_the_level_shows_the_starting_cash_the_store_shows(int level)
    {
        string start = FirstStart.StartingCash.ToString(CultureInfo.InvariantCulture);
        using (var session = Level(level))
        {
            Steps(session, 1);
            Assert.Equal(start, GameManager.instance!.TotalCash!.Text);
            Assert.Equal(start, StoreCashAfterHome(session));
            Prefs.Save();
        }
        EngineHost.Current?.Dispose();
        using var store = PrefsStoreFactory.Open(DataDir).Store;
        // Single fails if the key is missing, so this also proves that the starting cash was
        // written at all.
        var held = store.LoadAll().Single(kv => kv.Key == PrefsKeys.TotalCash).Value;
        Assert.Equal(PrefValue.OfInt(FirstStart.StartingCash), held);
    }

    [Theory]
    [InlineData(0)] // spent to the last coin: still nothing, not a fresh start
    [InlineData(250)]
    [InlineData(123456)]
    public void A_data_folder_that_holds_cash_keeps_it_and_the_level_and_the_store_show_it(int cash)
    {
        // The seeding store is disposed at the end of this statement, before Level opens the same
        // folder.
        using (var seeded = PrefsStoreFactory.Open(DataDir).Store)
            seeded.Commit(new Dictionary<string, PrefValue?> { [PrefsKeys.TotalCash] = PrefValue.OfInt(cash) }, clearFirst: false);
        string shown = cash.ToString(CultureInfo.InvariantCulture);
        using (var session = Level(1))
        {
            Steps(session, 1);
            Assert.Equal(shown, GameManager.instance!.TotalCash!.Text);
            Assert.Equal(shown, StoreCashAfterHome(session));
            // The number behind the label is checked too: with 0 seeded, both the text "0" and the
            // stored 0 must survive the start.
            Assert.Equal(cash, Prefs.GetInt(PrefsKeys.TotalCash));
            Prefs.Save();
        }
        EngineHost.Current?.Dispose();
        using var store = PrefsStoreFactory.Open(DataDir).Store;
        Assert.Equal(PrefValue.OfInt(cash), store.LoadAll().Single(kv => kv.Key == PrefsKeys.TotalCash).Value);
    }
}
