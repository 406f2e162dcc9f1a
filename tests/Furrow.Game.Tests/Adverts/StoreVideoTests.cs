/*
 * Walks a player who cannot afford the SPROUT 55 to the store's video offer and reads the result
 * from the stored cash, the cash label and the toast. Both tests begin with OpenStoreOnSprout,
 * which leaves the offer open, then run simulated time past the loading and playing phases before
 * they check the cash.
 */
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Services;
using Furrow.Game.Tests.Menu;

namespace Furrow.Game.Tests.Adverts;

/// <summary>The store's watch-a-video offer, paid through the rewarded video.</summary>
[Collection("Engine")]
public sealed class StoreVideoTests : FrontDoorTest
{
    static string Text(string widget) => SceneObject.Find(widget)!.GetComponent<Label>()!.Text;

    StoreManagerAdvance OpenStoreOnSprout(int cash)
    {
        Prefs.SetInt(PrefsKeys.Privacy, 1);
        var ads = AdvertTests.AdvertsOn(Host);
        // No interstitial on PLAY, so the store is what the test sees.
        ads.remoteConfigAdsData.SetSwitch("Interstitial_Campaign", false);
        ads.remoteConfigAdsData.SetSwitch("CP_Interstitial", false);
        FirstStart.Store(VehicleCatalog.Counts());
        Prefs.SetInt(PrefsKeys.TotalCash, cash);
        OpenMenu();
        Tap("PlayButton");
        var store = StoreManagerAdvance.Instance!;
        // Gives up after 12 taps, so a missing machine cannot hang the test; the label must match
        // exactly for the loop to stop early.
        for (int i = 0; i < 12 && Text("StoreNameText") != "SPROUT 55"; i++) Tap("StoreNextButton");
        Tap("StoreBuyButton"); // too little cash: the video offer
        return store;
    }

    [Fact]
    public void Watched_to_the_end_the_video_pays_its_cash_and_skipped_it_pays_nothing()
    {
        OpenStoreOnSprout(100);
        Tap("StoreWatchVideoButton");
        // Stops 4 s after loading, which must stay shorter than RewardedSeconds for the close to
        // count as a skip.
        RunSeconds(AdsController.RewardedLoadingSeconds + 4f);
        Tap("RewardedCloseButton");
        Assert.Equal(100, Prefs.GetInt(PrefsKeys.TotalCash));

        RunSeconds(0.5f);
        Tap("StoreBuyButton");
        Tap("StoreWatchVideoButton");
        RunSeconds(AdsController.RewardedLoadingSeconds + AdsUi.RewardedSeconds + 0.2f);
        Tap("RewardedCloseButton");
        Assert.Equal(100 + AdsController.VideoCash, Prefs.GetInt(PrefsKeys.TotalCash));
        Assert.Equal((100 + AdsController.VideoCash).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("StoreCashText"));
        // The earned cash buys the machine.
        Tap("StoreBuyButton");
        // Ending on exactly 0 ties the price to 100 + VideoCash, so changing either amount alone
        // breaks this check.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.TotalCash));
    }

    [Fact]
    public void Without_a_video_the_offer_says_so_and_pays_nothing()
    {
        var store = OpenStoreOnSprout(100);
        ((FakeReachability)Platform.Reachability).IsReachable = false;
        Tap("StoreWatchVideoButton");
        // Waits as long as a full video would need, so a late payment would show up too.
        RunSeconds(AdsController.RewardedLoadingSeconds + AdsUi.RewardedSeconds + 1f);
        Assert.Equal(100, Prefs.GetInt(PrefsKeys.TotalCash));
        Assert.Equal("No reward video is ready right now", AdsController.Instance.Panels!.Toast!.LastMessage);
        Assert.NotNull(store);
    }
}
