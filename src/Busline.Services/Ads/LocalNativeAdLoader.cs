/*
 * Turns each finished load into a new LocalNativeAd or an error, raised straight from the
 * network's Tick at a frame start.
 */
using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>Loads native house ads; each load ends in one notification.</summary>
internal sealed class LocalNativeAdLoader : LocalAd, INativeAdLoader
{
    public LocalNativeAdLoader(LocalMobileAds network, string adUnitId) : base(network, adUnitId, "native") { }

    public event EventHandler<NativeAdEventArgs>? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    /// <summary>
    /// Parallel, so calling Load three times gives three results instead of the last call replacing
    /// the others.
    /// </summary>
    public void Load(AdRequest request) => Network.StartLoad(this, request, parallel: true);

    public override void Completed(HouseAd? creative, string failure)
    {
        if (creative == null) { FailedToLoad?.Invoke(this, new AdErrorEventArgs(failure)); return; }
        Loaded?.Invoke(this, new NativeAdEventArgs(new LocalNativeAd(Network, creative)));
    }
}
