/*
 * Checks the values a fresh installation stores, that a later start leaves them alone, and that a
 * stored level is brought into the range 1 to 20. StartEveryOwner runs the FirstStart steps in one
 * go, without loading their scenes. Expected keys are written out as literal text, odd spellings
 * included, because players' saves depend on these exact names and a test built only on PrefsKeys
 * would miss a rename.
 */
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Tests.Core;

[Collection("Engine")]
public class PrefsFirstStartTests : EngineTest
{
    /// <summary>A store layout of three categories with 3, 2 and 4 items.</summary>
    static readonly int[] storeLayout = { 3, 2, 4 };

    /// <summary>
    /// Store needs the layout to know how many lock keys to write: one for each item of each
    /// category.
    /// </summary>
    static void StartEveryOwner()
    {
        FirstStart.Splash();
        FirstStart.MainMenu();
        FirstStart.LevelSelection();
        FirstStart.Store(storeLayout);
        FirstStart.Audio();
    }

    /// <summary>
    /// Expected values are doubles so that int and float keys fit one table; the test casts them
    /// back. In each category item 0 starts unlocked (1) and the rest locked (0). With the layout
    /// 3, 2, 4 the last items are Lock2, Lock1 and Lock3.
    /// </summary>
    public static TheoryData<string, PrefKind, double> FirstValues => new()
    {
        { "CurrentLevel", PrefKind.Int, 1 },
        { "UnlockLevel", PrefKind.Int, 1 },
        { "isLevelSelection", PrefKind.Int, 0 },
        { "TotalCash", PrefKind.Int, 1000 },
        { "SelectedPlayer", PrefKind.Int, 0 },
        { "SelectedCatagory", PrefKind.Int, 0 },
        { "Catagory0ElementLock0", PrefKind.Int, 1 },
        { "Catagory0ElementLock1", PrefKind.Int, 0 },
        { "Catagory0ElementLock2", PrefKind.Int, 0 },
        { "Catagory1ElementLock0", PrefKind.Int, 1 },
        { "Catagory1ElementLock1", PrefKind.Int, 0 },
        { "Catagory2ElementLock0", PrefKind.Int, 1 },
        { "Catagory2ElementLock3", PrefKind.Int, 0 },
        { "IsMusicAuio", PrefKind.Float, 1 },
        { "IsSoundAuio", PrefKind.Float, 1 },
        { "Coins", PrefKind.Int, 1000 },
    };

    [Theory]
    [MemberData(nameof(FirstValues))]
    public void A_fresh_installation_gets_the_first_value_of_every_key(string key, PrefKind kind, double expected)
    {
        // Without this check, a key left over in the store could pass for one written by the
        // start.
        Assert.False(Prefs.HasKey(key));
        StartEveryOwner();
        Assert.True(Prefs.HasKey(key), key);
        if (kind == PrefKind.Int) Assert.Equal((int)expected, Prefs.GetInt(key));
        else Assert.Equal((float)expected, Prefs.GetFloat(key));
        // the value is read as the kind the game reads it as
        if (kind == PrefKind.Int) Assert.Equal(0f, Prefs.GetFloat(key));
    }

    /// <summary>
    /// The layout has categories 0 to 2, so "Catagory3ElementLock0" lies one past the end and shows
    /// that the loop stops in time.
    /// </summary>
    [Theory]
    [InlineData("Privacy")]
    [InlineData("SelectedPlayer1")]
    [InlineData("SelectedPlayer3")]
    [InlineData("Catagory3ElementLock0")]
    [InlineData("TutorialSystem")]
    [InlineData("mystorage")]
    public void Keys_without_a_first_value_stay_missing_and_read_as_zero(string key)
    {
        StartEveryOwner();
        Assert.False(Prefs.HasKey(key));
        Assert.Equal(0, Prefs.GetInt(key));
        Assert.Equal("", Prefs.GetString(key));
    }

    [Fact]
    public void A_second_start_writes_nothing()
    {
        var store = new MemoryPrefsStore();
        // The base class's host is closed first, then two hosts in turn use the same store, as two
        // runs of the game would.
        Host.Dispose();
        using (new EngineHost(store))
        {
            StartEveryOwner();
            // play a while: the values move on from their first ones
            Prefs.SetInt(PrefsKeys.CurrentLevel, 7);
            Prefs.SetInt(PrefsKeys.UnlockLevel, 9);
            Prefs.SetInt(PrefsKeys.TotalCash, 55);
            Prefs.SetInt(PrefsKeys.ElementLock(1, 1), 1);
            Prefs.SetInt(PrefsKeys.SelectedCategory, 2);
            // A stored 0 is the telling case. A start that looked for the value 0 instead of a
            // missing key would switch the music back to 1.
            Prefs.SetFloat(PrefsKeys.IsMusicAudio, 0f);
            Prefs.SetFloat(PrefsKeys.IsSoundAudio, 0f);
            Prefs.SetInt(PrefsKeys.IsLevelSelection, 1);
        }
        using var second = new EngineHost(store);
        StartEveryOwner();
        // Shows that nothing was written at all, which the value checks below couldn't prove on
        // their own.
        Assert.False(second.Prefs.HasPendingChanges);
        Assert.Equal(7, Prefs.GetInt("CurrentLevel"));
        Assert.Equal(9, Prefs.GetInt("UnlockLevel"));
        Assert.Equal(55, Prefs.GetInt("TotalCash"));
        Assert.Equal(1, Prefs.GetInt("Catagory1ElementLock1"));
        Assert.Equal(2, Prefs.GetInt("SelectedCatagory"));
        Assert.Equal(0f, Prefs.GetFloat("IsMusicAuio"));
        Assert.Equal(0f, Prefs.GetFloat("IsSoundAuio"));
        Assert.Equal(1, Prefs.GetInt("isLevelSelection"));
    }

    [Fact]
    public void Sound_is_only_initialised_together_with_music()
    {
        // With the music key present, Audio leaves the sound key missing. Code that reads the
        // sound value can't rely on Audio having filled it in for every save.
        Prefs.SetFloat(PrefsKeys.IsMusicAudio, 0f);
        FirstStart.Audio();
        Assert.False(Prefs.HasKey(PrefsKeys.IsSoundAudio));
    }

    [Theory]
    [InlineData(1, 3, "Catagory1ElementLock3")]
    [InlineData(0, 0, "Catagory0ElementLock0")]
    [InlineData(12, 10, "Catagory12ElementLock10")]
    public void Composite_keys_are_plain_concatenations(int category, int element, string key)
    {
        // Numbers go in unpadded and without a separator, category first, so 12 and 10 give
        // "Catagory12ElementLock10".
        Assert.Equal(key, PrefsKeys.ElementLock(category, element));
        Assert.Equal("SelectedPlayer" + category, PrefsKeys.SelectedPlayerOf(category));
    }

    /// <summary>
    /// 1 and 20 are valid and pass without a warning; 0 and 21 are the first values outside. In the
    /// last row nothing is stored, which ends like a stored 0: level 1 with a warning.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1, false)]
    [InlineData(true, 20, 20, false)]
    [InlineData(true, 7, 7, false)]
    [InlineData(true, 0, 1, true)]
    [InlineData(true, 21, 20, true)]
    [InlineData(true, -4, 1, true)]
    [InlineData(false, 0, 1, true)]
    public void A_stored_level_outside_1_to_20_starts_the_nearest_level_and_says_so(bool stored, int value, int expected, bool logged)
    {
        if (stored) Prefs.SetInt(PrefsKeys.CurrentLevel, value);
        Assert.Equal(expected, SavedProgress.CurrentLevel());
        // The corrected level is also written back, so later direct reads of the key get a valid
        // number.
        Assert.Equal(expected, Prefs.GetInt(PrefsKeys.CurrentLevel));
        var warnings = LogLines(LogLevel.Warning);
        if (logged) Assert.Contains(warnings, l => l.Contains("CurrentLevel") && l.Contains("level " + expected));
        else Assert.Empty(warnings);
    }
}
