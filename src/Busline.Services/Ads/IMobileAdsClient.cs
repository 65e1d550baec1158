namespace Busline.Services.Ads;

/// <summary>
/// The first ad network as the game uses it: start-up, the global request configuration and the four ad
/// formats. Notifications of every ad it makes arrive on the engine's main thread at the start of a frame,
/// never inside the call that caused them. A real network binding replaces the local stand-in behind this.
/// </summary>
public interface IMobileAdsClient
{
    /// <summary>On iOS the app pauses while a full-screen ad covers it.</summary>
    void SetPauseAppOnFullScreenAds(bool pause);

    /// <summary>Starts the client; the callback gets each mediation adapter's name and status.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> completed);

    RequestConfiguration Configuration { get; }
    void SetRequestConfiguration(RequestConfiguration configuration);

    IBannerAd CreateBanner(string adUnitId, AdSizeKind size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewardedAd(string adUnitId);
    INativeAdLoader CreateNativeAdLoader(string adUnitId, NativeAdFormat format);
}
