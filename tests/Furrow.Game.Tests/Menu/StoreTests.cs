/*
 * Works the vehicle store through button taps and reads the outcome from the labels on screen, the
 * stored preferences and the store object. Tests go through the menu and the privacy step to reach
 * the store, so whatever must be in place when it opens has to be stored before that. One button
 * both buys and selects: its caption is BUY for a locked vehicle and SELECT for an owned one, so
 * two taps in a row buy and then select. The expected sums rest on the catalogue, where the Sprout
 * 55 costs 600 and a first start gives 1000 cash.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Menu;

/// <summary>The vehicle store, reached with PLAY on the main menu and worked through its buttons.</summary>
[Collection("Engine")]
public sealed class StoreTests : FrontDoorTest
{
    /// <summary>
    /// Preferences a test wants the store to find must be set before this call. The panel check
    /// makes a failed opening show up here and not as a missing widget later.
    /// </summary>
    StoreManagerAdvance OpenStore()
    {
        OpenMenu();
        AcceptPrivacy();
        Tap("PlayButton");
        Assert.Equal(new[] { "StorePanel" }, Panels());
        return StoreManagerAdvance.Instance!;
    }

    static string Text(string widget) => SceneObject.Find(widget)!.GetComponent<Label>()!.Text;

    string BuyCaption => SceneObject.Find("StoreBuyButton")!.GetComponentInChildren<Label>()!.Text;

    /// <summary>Browses with the next button until the named vehicle is on show.</summary>
    void ShowItem(string name)
    {
        // Only the next button is used, so a vehicle behind the current one is reached by going
        // round the ring. Twelve taps bound the search; a name that is not found then fails the
        // assert below, which prints the name on show.
        for (int i = 0; i < 12 && Text("StoreNameText") != name.ToUpperInvariant(); i++) Tap("StoreNextButton");
        Assert.Equal(name.ToUpperInvariant(), Text("StoreNameText"));
    }

    [Fact]
    public void First_opening_gives_1000_cash_owns_the_first_of_each_category_and_shows_the_first_tractor_with_select()
    {
        var store = OpenStore();
        Assert.Equal(1000, Prefs.GetInt(PrefsKeys.TotalCash));
        // In a lock entry 1 means owned and 0 locked, so entry 0 of each category must read 1 and
        // the rest 0.
        for (int c = 0; c < VehicleCatalog.Categories.Count; c++)
            for (int e = 0; e < VehicleCatalog.Categories[c].Items.Count; e++)
                Assert.Equal(e == 0 ? 1 : 0, Prefs.GetInt(PrefsKeys.ElementLock(c, e)));
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.SelectedPlayer));
        Assert.Equal("1000", Text("StoreCashText"));
        Assert.Equal((0, 0), (store.CategoryIndex, store.Index));
        Assert.Equal("SELECT", BuyCaption);
        // A lock image that cannot be found counts as not shown, hence the fallback to false.
        Assert.False(SceneObject.Find("StoreLockImage")?.ActiveInHierarchy ?? false);
        Assert.True(Menu.StoreElements!.ActiveInHierarchy, "the stands show with the store");
        Assert.False(Menu.BackdropCamera!.Enabled);

        // The camera glides to the first stand's viewing pose and settles there.
        var cam = store.cam!;
        // The stand's _Object serves as the viewing pose: the camera is expected to end at its
        // position and rotation.
        var pose = store.Current._Object!.Transform;
        float start = Vector3.Distance(cam.Transform.Position, pose.Position);
        RunSeconds(0.3f);
        float mid = Vector3.Distance(cam.Transform.Position, pose.Position);
        // Both bounds matter: a camera that has not moved fails the first, one that jumped
        // straight to the pose fails the second.
        Assert.True(mid < start && mid > 0.01f, $"it eases in ({start:0.0} m, then {mid:0.0} m)");
        RunSeconds(6f);
        Assert.True(Vector3.Distance(cam.Transform.Position, pose.Position) < 0.02f);
        Assert.True(Mathx.Angle(cam.Transform.Rotation, pose.Rotation) < 0.5f);

        // The browse runs through every vehicle of every category as one ring.
        int total = VehicleCatalog.Categories.Sum(c => c.Items.Count);
        // One tap for each vehicle in the catalogue must end where it began; a skipped or repeated
        // vehicle would leave the store on another index.
        for (int i = 0; i < total; i++) Tap("StoreNextButton");
        Assert.Equal((0, 0), (store.CategoryIndex, store.Index));
        // Stepping back from (0, 0) wraps to the last vehicle of category 1, which nobody has
        // bought, so it also serves to check the locked look.
        Tap("StorePrevButton");
        Assert.Equal((1, VehicleCatalog.Categories[1].Items.Count - 1), (store.CategoryIndex, store.Index));
        Assert.Equal("BUY", BuyCaption);
        Assert.True(SceneObject.Find("StoreLockImage")!.ActiveInHierarchy, "a locked vehicle shows its lock");
        Tap("StoreNextButton");
        Assert.Equal((0, 0), (store.CategoryIndex, store.Index));
    }

    [Fact]
    public void After_a_refused_buy_the_note_and_the_video_offer_leave_the_category_tabs_free_to_press()
    {
        var store = OpenStore();
        // This vehicle costs more than the 1000 of a first start, so the tap on the buy button is
        // refused and brings up the note and the video offer together.
        ShowItem("Ridgeback 110");
        Tap("StoreBuyButton");
        Assert.True(SceneObject.Find("StoreWatchVideoPanel")!.ActiveInHierarchy);

        var tabs = new[] { "StoreTractorsButton", "StoreHarvestersButton" };
        // Four pairs are compared, each of the two panels with each of the two tabs, using the
        // rectangles as laid out on screen.
        foreach (var shown in new[] { "StoreDialogue", "StoreWatchVideoPanel" })
            foreach (var tab in tabs)
                Assert.False(ScreenRect(shown).Overlaps(ScreenRect(tab)), $"{shown} lies over {tab}");
        Assert.False(ScreenRect("StoreDialogue").Overlaps(ScreenRect("StoreWatchVideoPanel")), "the note lies over the video offer");
        // The refusal reads on one line.
        var note = SceneObject.Find("StoreDialogueText")!.GetComponent<Label>()!;
        Assert.Single(note.Lines);

        // The tab under where the offer used to reach takes the press.
        Tap("StoreHarvestersButton");
        // The rectangles alone do not prove that a press arrives, so the tab is also tapped while
        // the offer is still open.
        Assert.Equal(1, store.CategoryIndex);
    }

    static Rect ScreenRect(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;

    [Fact]
    public void Buying_a_tractor_selecting_it_and_starting_a_level_drives_that_design_with_its_own_top_speed()
    {
        var store = OpenStore();
        var sprout = VehicleCatalog.Categories[0].Items.First(i => i.Name == "Sprout 55");
        var ridgeback = VehicleCatalog.Categories[0].Items.First(i => i.Name == "Ridgeback 110");

        // Too little cash: refused with a note and the video offer, nothing changes.
        ShowItem(ridgeback.Name);
        Tap("StoreBuyButton");
        Assert.Equal(1000, Prefs.GetInt(PrefsKeys.TotalCash));
        Assert.Contains("Not enough cash", Text("StoreDialogueText"));
        Assert.True(SceneObject.Find("StoreWatchVideoPanel")!.ActiveInHierarchy);
        Assert.Equal("BUY", BuyCaption);
        // The offer is closed before browsing goes on, so that it plays no part in the purchase
        // that follows.
        Tap("StoreWatchVideoCloseButton");

        // Enough cash: bought, the cash falls by the price, the button turns to SELECT.
        ShowItem(sprout.Name);
        Assert.Equal(sprout.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), Text("StorePriceText"));
        Tap("StoreBuyButton");
        // With a price of 600 this leaves 400, and the label must agree with the stored amount.
        Assert.Equal(1000 - (int)sprout.Price, Prefs.GetInt(PrefsKeys.TotalCash));
        Assert.Equal((1000 - (int)sprout.Price).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("StoreCashText"));
        Assert.Equal(StoreManagerAdvance.PurchasedMessage, Text("StoreDialogueText"));
        Assert.Equal("SELECT", BuyCaption);

        // SELECT stores the choice and opens the level selection; the level's tractor is the Sprout.
        Tap("StoreBuyButton");
        Assert.Equal(new[] { "LevelSelectionPanel" }, Panels());
        // The selection is kept per category; category 0 must hold the Sprout's index.
        Assert.Equal(store.Index, Prefs.GetInt(PrefsKeys.SelectedPlayerOf(0)));
        var gm = PlayFromLevelSelection(1);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!.GetComponent<VehicleController>()!;
        // Top speed and mass are read from the spawned vehicle, which shows that the stored choice
        // reached the level and not just the store's display.
        Assert.Equal(sprout.Design.MaxSpeedKmh, tractor.MaxSpeedKmh);
        Assert.Equal(sprout.Weight, gm.Player.GetComponent<Rigidbody>()!.Mass, 0);

        // Flat out up the road it tops out at its own governed speed, well short of the standard tractor's.
        float top = 0f;
        Press("AccelerateButton");
        // The condition returns false on purpose: the run lasts its full 840 frames and the
        // callback only records the highest speed reached.
        Host.RunUntil(() => { top = MathF.Max(top, tractor.KmPerHour); return false; }, 60 * 14, Frame);
        Release();
        // The peak may lie a little under or over the governed speed, as the vehicle is driven by
        // simulation and does not settle on an exact figure.
        Assert.InRange(top, sprout.Speed - 2.5f, sprout.Speed + 1.5f);
        Assert.True(top < VehicleDesign.Tractor().MaxSpeedKmh - 4f, $"{top:0.0} km/h against the standard 35");
    }

    [Theory]
    [InlineData(600, true)]  // exactly the price
    [InlineData(599, false)] // one short
    public void Buying_with_exactly_the_price_succeeds_and_one_less_is_refused(int cash, bool bought)
    {
        // Cash is stored ahead of the first opening and must survive it. In the 599 case a reset
        // to 1000 would let the purchase through.
        Prefs.SetInt(PrefsKeys.TotalCash, cash);
        var store = OpenStore();
        ShowItem("Sprout 55");
        Tap("StoreBuyButton");
        // 600 − 600 leaves 0 and sets the lock entry to 1; with 599 both the cash and the lock
        // entry stay as they were.
        Assert.Equal(bought ? 0 : cash, Prefs.GetInt(PrefsKeys.TotalCash));
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(PrefsKeys.ElementLock(0, store.Index)));
    }

    [Fact]
    public void A_video_reward_adds_cash_that_a_purchase_can_spend()
    {
        Prefs.SetInt(PrefsKeys.TotalCash, 500);
        var store = OpenStore();
        ShowItem("Sprout 55");
        Tap("StoreBuyButton");
        // 500 is short of 600, so the vehicle is still locked when the video is offered.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.ElementLock(0, store.Index)));
        StoreManagerAdvance? asked = null;
        // The delegate is kept in a variable because removing it needs the same instance that was
        // added.
        Action<StoreManagerAdvance> listener = s => asked = s;
        StoreManagerAdvance.WatchVideoRequested += listener;
        // The event is static and outlives this test, so the listener is removed even when the tap
        // throws.
        try { Tap("StoreWatchVideoButton"); }
        finally { StoreManagerAdvance.WatchVideoRequested -= listener; }
        Assert.Same(store, asked);
        Assert.Equal(StoreManagerAdvance.WatchVideoMessage, Text("StoreDialogueText"));
        // No video is played; the reward is paid by calling the store directly. 500 + 150 = 650,
        // and the purchase of 600 then leaves 50.
        store.RewardForWatchVideo(150);
        Assert.Equal("650", Text("StoreCashText"));
        Tap("StoreBuyButton");
        Assert.Equal(50, Prefs.GetInt(PrefsKeys.TotalCash));
    }

    [Fact]
    public void Stored_cash_locks_and_selection_of_the_wrong_shape_are_corrected_with_a_warning_and_the_rest_kept()
    {
        // A complete first-start record is written first, so that the entries spoilt below are the
        // only wrong ones and the sound ones can be seen to stay.
        FirstStart.Store(VehicleCatalog.Counts());
        Prefs.SetInt(PrefsKeys.TotalCash, -250);
        Prefs.SetInt(PrefsKeys.ElementLock(0, 2), 7);
        Prefs.SetString(PrefsKeys.ElementLock(1, 0), "yes");
        Prefs.SetInt(PrefsKeys.ElementLock(0, 1), 1); // a real purchase, kept
        Prefs.SetInt(PrefsKeys.SelectedCategory, 9);
        Prefs.SetInt(PrefsKeys.SelectedPlayerOf(0), 42);
        Prefs.SetInt(PrefsKeys.UnlockLevel, 5);
        var store = OpenStore();
        // Cash below zero becomes 0. A lock entry of 7 falls back to locked, while the text in
        // entry (1, 0) falls back to owned, because the first vehicle of a category is owned from
        // the start.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.TotalCash));
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.ElementLock(0, 2)));
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.ElementLock(1, 0)));
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.ElementLock(0, 1)));
        // Category 9 and vehicle 42 do not exist, so the choice returns to the first vehicle of
        // the first category.
        Assert.Equal((0, 0), (store.CategoryIndex, store.Index));
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.SelectedPlayerOf(0)));
        Assert.Equal(5, Prefs.GetInt(PrefsKeys.UnlockLevel));
        var warnings = LogLines(LogLevel.Warning);
        Assert.Contains(warnings, l => l.Contains(PrefsKeys.TotalCash) && l.Contains("-250"));
        // These literals are matched against the log text, so their spelling must stay in step
        // with the preference keys.
        Assert.Contains(warnings, l => l.Contains("Catagory0ElementLock2"));
        Assert.Contains(warnings, l => l.Contains("SelectedCatagory"));
    }

    [Fact]
    public void The_paint_button_repaints_the_vehicle_on_show_and_the_level_spawns_it_in_that_paint()
    {
        var store = OpenStore();
        var before = store.Current.Model;
        Tap("StorePaintButton");
        // Either outcome counts as a repaint: the old model has been destroyed, or another one
        // stands in its place.
        Assert.True(EngineObject.IsGone(before!) || !ReferenceEquals(before, store.Current.Model), "the model on the stand was repainted");
        // The paint is read after the tap and must differ from the catalogue's own, otherwise
        // finding it on the spawned body would prove nothing.
        var paint = VehicleCatalog.PaintOf(0, 0);
        Assert.NotEqual(VehicleCatalog.Categories[0].Items[0].Paint, paint);
        Tap("StoreBuyButton");
        var gm = PlayFromLevelSelection(1);
        var body = gm.Player!.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        // The paint is carried in the mesh's vertex colours; one vertex of exactly that colour is
        // enough.
        Assert.Contains(paint, body.Colors.ToArray());
    }

    /// <summary>The tab of a category shows that category's selected vehicle on its stand, the tab lit.</summary>
    [Theory]
    [InlineData("StoreHarvestersButton", 1, "Reaper 250")]
    [InlineData("StoreTractorsButton", 0, "Furrow 75")]
    public void A_category_tab_shows_that_categorys_selected_vehicle(string tab, int category, string name)
    {
        var store = OpenStore();
        // Start away from the category: on the last vehicle of the other one.
        Tap("StorePrevButton");
        // Stepping back from (0, 0) lands in category 1. That is already away from the tractors,
        // but the harvester case has to go over to the tractors' tab first.
        if (category == 1) Tap(StoreUi.CategoryButtonName(0));
        Assert.NotEqual(category, store.CategoryIndex);
        Tap(tab);
        Assert.Equal(category, store.CategoryIndex);
        Assert.Equal(name.ToUpperInvariant(), Text("StoreNameText"));
        Assert.StartsWith(VehicleCatalog.Categories[category].Name, Text("StoreCategoryText"));
        Assert.Equal("SELECT", BuyCaption);
        Assert.Same(store.Current._Object!.Transform, store.cam!.target);
        var lit = SceneObject.Find(tab)!.GetComponent<Image>()!.Color;
        // With two categories, 1 − category gives the index of the other one.
        var other = SceneObject.Find(StoreUi.CategoryButtonName(1 - category))!.GetComponent<Image>()!.Color;
        Assert.Equal(store.ActiveTabColor, lit);
        Assert.Equal(store.TabColor, other);
        // The camera glides over to the category's stand.
        RunSeconds(6f);
        Assert.True(Vector3.Distance(store.cam.Transform.Position, store.Current._Object.Transform.Position) < 0.02f);
    }

    [Fact]
    public void The_tractors_tab_returns_to_the_tractor_bought_and_selected_after_browsing_the_harvesters()
    {
        var store = OpenStore();
        ShowItem("Sprout 55");
        Tap("StoreBuyButton"); // bought
        Tap("StoreBuyButton"); // selected: the level selection opens
        Tap("LevelBackButton");
        Tap("PlayButton");
        Tap("StoreHarvestersButton");
        Tap("StoreNextButton");
        // The next harvester is locked and shows BUY, so browsing has moved away from the selected
        // one without changing the tractor choice.
        Assert.Equal("REAPER 400", Text("StoreNameText"));
        Assert.Equal("BUY", BuyCaption);
        Tap("StoreTractorsButton");
        Assert.Equal("SPROUT 55", Text("StoreNameText"));
        // Index 1 is the Sprout; a tab that simply went to the first vehicle would give (0, 0).
        Assert.Equal((0, 1), (store.CategoryIndex, store.Index));
    }
}
