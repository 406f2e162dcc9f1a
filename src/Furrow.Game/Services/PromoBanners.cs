using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Services;

/// <summary>
/// The self-promotion banner's content: the used banner entries of the advertising data in order,
/// each for 3 s of real time, round and round. With no used entry the panel hides itself.
/// </summary>
public sealed class BannerCp : Behaviour
{
    public Label? cptitle;
    public Image? Image1, Image2, Image3;
    [NonSerialized] public List<BannerCpData> Ads = new();
    [NonSerialized] public int cpcount;

    protected override void OnEnable()
    {
        cpcount = 0;
        var data = AdsController.Existing?.remoteConfigAdsData;
        Ads = data is null ? new() : data.bannerCpData.Where(d => d.isUsed).ToList();
        if (Ads.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        StartRoutine(Rotate(), "Rotate");
    }

    protected override void OnDisable() => StopAllRoutines();

    IEnumerator<object?> Rotate()
    {
        var wait = Wait.RealSeconds(3f);
        while (true)
        {
            var ad = Ads[cpcount];
            if (cptitle != null) cptitle.Text = PromoPictures.Find(ad.Adbg)?.Title ?? "";
            if (Image1 != null) Image1.Sprite = PromoPictures.Get(ad.Icon1);
            if (Image2 != null) Image2.Sprite = PromoPictures.Get(ad.Icon2);
            if (Image3 != null) Image3.Sprite = PromoPictures.Get(ad.Icon3);
            yield return wait;
            cpcount = (cpcount + 1) % Ads.Count;
        }
    }

    /// <summary>What the shown entry promotes.</summary>
    public string? ShownTarget => Ads.Count == 0 ? null : Ads[cpcount].ADPackageName;

    /// <summary>A click on the banner: opens what the shown entry promotes.</summary>
    public void GameOpenLink() => PromoTarget.Open(ShownTarget);
}

/// <summary>The self-promotion native-style banner: a random used entry, a new one every 3 s of real time.</summary>
public sealed class BannerNativeCp : Behaviour
{
    public Image? bg;
    public Label? Title;
    public bool randFlag = true;
    [NonSerialized] public List<NativeCpData> Ads = new();
    [NonSerialized] public int rand;

    protected override void OnEnable()
    {
        var data = AdsController.Existing?.remoteConfigAdsData;
        Ads = data is null ? new() : data.bannerNativeCpData.Where(d => d.isUsed).ToList();
        if (Ads.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        Pick();
        if (randFlag) StartRoutine(Rotate(), "Rotate");
    }

    protected override void OnDisable() => StopAllRoutines();

    void Pick()
    {
        rand = Rng.Range(0, Ads.Count);
        if (bg != null) bg.Sprite = PromoPictures.Get(Ads[rand].NativeAD);
        if (Title != null) Title.Text = PromoPictures.Find(Ads[rand].NativeAD)?.Title ?? "";
    }

    IEnumerator<object?> Rotate()
    {
        var wait = Wait.RealSeconds(3f);
        while (true)
        {
            yield return wait;
            Pick();
        }
    }

    /// <summary>What the shown entry promotes.</summary>
    public string? ShownTarget => Ads.Count == 0 ? null : Ads[rand].ADPackageName;

    /// <summary>A click on the picture: opens what the shown entry promotes.</summary>
    public void RateLinks() => PromoTarget.Open(ShownTarget);
}
