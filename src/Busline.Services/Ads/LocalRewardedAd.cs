/*
 * Takes a loaded ad through one showing: Show claims the screen, the network's Tick calls
 * VideoFinished when the countdown ends, and CloseTapped gives the screen back.
 */
using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>A rewarded video of the local network: pays when its countdown runs out, never when closed before.</summary>
internal sealed class LocalRewardedAd : LocalFilledAd, IRewardedAd
{
    public LocalRewardedAd(LocalMobileAds network, string adUnitId) : base(network, adUnitId, "rewarded") { }

    public event EventHandler? Opening;
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<RewardEventArgs>? EarnedReward;
    public event EventHandler? Closed;

    public void Load(AdRequest request) => StartLoad(request);
    public bool IsLoaded() => State == LocalAdState.Loaded;

    public void Show()
    {
        string? problem = State switch
        {
            LocalAdState.Loaded => null,
            LocalAdState.Showing => "The ad is already showing.",
            LocalAdState.Used => "The ad has already been shown.",
            _ => "The ad has not loaded.",
        };
        // The screen is claimed only when the state allows showing, so a refused ad never takes
        // the gate.
        if (problem == null && !Network.TryCover(this, video: true, Network.Knobs.rewardedVideoSeconds)) problem = "Another full-screen ad is showing.";
        if (problem != null)
        {
            // State is left alone, so a loaded ad blocked by another one can be shown later.
            Network.Post(() => FailedToShow?.Invoke(this, new AdErrorEventArgs(problem)));
            return;
        }
        State = LocalAdState.Showing;
        Network.Post(() => Opening?.Invoke(this, EventArgs.Empty));
    }


    /// <summary>The countdown reached its end (runs at a frame start).</summary>
    public void VideoFinished()
    {
        var k = Network.Knobs;
        // Raised directly, not posted, so the reward comes before Closed even if the back key
        // closes the ad in the same tick.
        EarnedReward?.Invoke(this, new RewardEventArgs(k.rewardAmount, k.rewardType));
    }

    public void CloseTapped()
    {
        // A second close does nothing, so Closed is posted once per showing.
        if (State != LocalAdState.Showing) return;
        State = LocalAdState.Used;
        Network.Uncover(this);
        Network.Post(() => Closed?.Invoke(this, EventArgs.Empty));
    }
}
