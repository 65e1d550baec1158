/*
 * Exposes the texts and textures of one house ad and passes each object that shows them to the
 * network, which does the hit-testing and counts the taps.
 */
using Busline.Engine.Core;
using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>A native house ad: its parts, and the objects that show them (taps on those are counted).</summary>
internal sealed class LocalNativeAd : INativeAd
{
    private readonly LocalMobileAds _network;

    public LocalNativeAd(LocalMobileAds network, HouseAd creative)
    {
        _network = network;
        Creative = creative;
    }

    public HouseAd Creative { get; }
    public string Headline => Creative.headline;
    public string Body => Creative.body;
    public string Advertiser => Creative.advertiser;
    public string Store => Creative.store;
    public string IconTexture => Creative.icon;
    public string AdChoicesLogoTexture => Creative.adChoicesLogo;
    /// <summary>
    /// Raised by the network's CountNativeTap together with its own NativeTaps total, whichever of
    /// the ad's registered objects was hit.
    /// </summary>
    public int Taps { get; internal set; }

    /// <summary>
    /// Each object is registered separately but under this same ad, so taps on icon, logo, headline
    /// and body add up in Taps.
    /// </summary>
    public bool RegisterIconObject(SceneObject obj) => _network.RegisterNativeView(this, "icon", obj);
    public bool RegisterAdChoicesLogoObject(SceneObject obj) => _network.RegisterNativeView(this, "adChoices", obj);
    public bool RegisterHeadlineObject(SceneObject obj) => _network.RegisterNativeView(this, "headline", obj);
    public bool RegisterBodyObject(SceneObject obj) => _network.RegisterNativeView(this, "body", obj);
}
