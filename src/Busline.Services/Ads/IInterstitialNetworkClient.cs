namespace Busline.Services.Ads;

/// <summary>
/// The second ad network: a session that starts by itself from the application id and signature of the build
/// settings, caching and showing interstitials and rewarded videos at named locations, automatic caching, the
/// data-use consent, and nineteen notifications. Notifications arrive on the engine's main thread at the start
/// of a frame, never inside the call that caused them (so a handler that caches again at once cannot recurse).
/// A real network binding replaces the local stand-in behind this.
/// </summary>
public interface IInterstitialNetworkClient
{
    const string DefaultLocation = "Default";

    bool IsInitialized { get; }
    bool AutoCacheAds { get; }
    IReadOnlyList<DataUseConsent> Consents { get; }

    void SetAutoCacheAds(bool on);
    void AddDataUseConsent(DataUseConsent consent);
    void CacheInterstitial(string location);
    bool HasInterstitial(string location);
    void ShowInterstitial(string location);
    void CacheRewardedVideo(string location);
    bool HasRewardedVideo(string location);
    void ShowRewardedVideo(string location);
    /// <summary>Answers a click that was paused for confirmation (an age gate).</summary>
    void ConfirmPausedClick(bool confirmed);

    event Action<bool>? Initialized;
    event Action<string, ImpressionError>? InterstitialLoadFailed;
    event Action<string>? InterstitialDismissed;
    event Action<string>? InterstitialClosed;
    event Action<string>? InterstitialClicked;
    event Action<string>? InterstitialCached;
    event DisplayQuery? ShouldDisplayInterstitial;
    event Action<string>? InterstitialDisplayed;
    event Action<string, ClickError>? ClickRecordFailed;
    event Action<string, ImpressionError>? RewardedVideoLoadFailed;
    event Action<string>? RewardedVideoDismissed;
    event Action<string>? RewardedVideoClosed;
    event Action<string>? RewardedVideoClicked;
    event Action<string>? RewardedVideoCached;
    event DisplayQuery? ShouldDisplayRewardedVideo;
    event Action<string, int>? RewardedVideoCompleted;
    event Action<string>? RewardedVideoDisplayed;
    event Action? ClickPausedForConfirmation;
    event Action<string>? VideoWillDisplay;
}
