using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Services;

/// <summary>
/// A watch-a-video button: its click runs a rewarded video, and <see cref="RewardFunction"/> (the reward,
/// set where the button is placed, for example the store's cash offer) runs only when the video is
/// watched to its end. With no video ready the click says so in a toast and does nothing else.
/// </summary>
public sealed class WatchVideo : Behaviour
{
    public Button? WatchVideoButton;
    public Action? RewardFunction;

    /// <summary>Runs once the video has ended, paid or not (a place to refresh a cash label).</summary>
    public Action? Closed;

    protected override void Start()
    {
        if (WatchVideoButton == null) WatchVideoButton = GetComponent<Button>();
        if (WatchVideoButton != null) WatchVideoButton.OnClick.AddListener(ShowWatchVideo);
    }

    public void ShowWatchVideo()
    {
        var ads = AdsController.Instance;
        if (!ads.IsRewardedVideo())
        {
            ads.ShowAndroidToastMessage("No reward video is ready right now");
            return;
        }
        var reward = RewardFunction;
        ads.AddRewardEvent(() => reward?.Invoke());
        ads.ShowWatchVideoAD(Closed);
    }
}
