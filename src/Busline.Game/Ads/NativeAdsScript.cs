/*
 * Requests native ads and paints the one that arrives onto a set of UI widgets. Each request gets
 * its own loader, kept in a list until it answers or the component is destroyed. A successful
 * answer goes through the loaded handler, which stores the ad, has ShowNativeAd copy it to the
 * widgets, and then makes the component's own canvas group opaque. A failed answer is only logged,
 * so the next attempt waits for another enable or an outside call to RequestNativeAd.
 */
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.UI;
using Busline.Services.Ads;

namespace Busline.Game.Ads;

/// <summary>
/// Fills a panel with a native ad of the first network: headline, advertiser, store, body, icon and the
/// ad-choices logo. It asks on creation and whenever it is enabled without an ad waiting; the panel stays
/// transparent until an ad has arrived.
/// </summary>
public sealed class NativeAdsScript : Component, ISceneCheck
{
    public UiCanvasGroup? nativeAdCanvas;
    public UiRawImage? nativeAdIconImage;
    public UiRawImage? nativeAdChoicesAdImage;
    public UiText? nativeAdHeadingText;
    public UiText? nativeAdAdvertiserText;
    public UiText? nativeAdStoreText;
    public UiText? nativeAdBodyText;
    public INativeAd? nativeAd;
    /// <summary>
    /// True only from an ad's arrival until ShowNativeAd consumes it. It is false again while that
    /// ad is on screen, so enabling the panel later requests a fresh one.
    /// </summary>
    public bool unifiedNativeAdLoaded;

    /// <summary>
    /// Loaders still awaiting an answer; more than one can be pending, since a request does not
    /// check for earlier ones.
    /// </summary>
    private readonly List<INativeAdLoader> _loaders = new();

    protected override void OnCreated() => RequestNativeAd();

    protected override void OnEnabled()
    {
        if (!unifiedNativeAdLoaded) RequestNativeAd();
    }

    protected override void OnDestroyed()
    {
        // answers that arrive after the panel has gone have nowhere to go
        foreach (var loader in _loaders)
        {
            loader.Loaded -= HandleUnifiedNativeAdLoaded;
            loader.FailedToLoad -= HandleNativeAdFailedToLoad;
        }
        _loaders.Clear();
    }

    public void RequestNativeAd()
    {
        var loader = AdClients.MobileAds(Engine).CreateNativeAdLoader(MedaitionSetting.admobNativeAdId, NativeAdFormat.Unified);
        // Handlers and list entry come before Load, so even an answer raised during that call is
        // heard and Forget finds its loader.
        loader.Loaded += HandleUnifiedNativeAdLoaded;
        loader.FailedToLoad += HandleNativeAdFailedToLoad;
        _loaders.Add(loader);
        loader.Load(new AdRequest().AddTestDevice(MedaitionSetting.testAdDeviceId));
    }

    public void HandleUnifiedNativeAdLoaded(object? sender, NativeAdEventArgs args)
    {
        if (sender is INativeAdLoader done) Forget(done);
        Log.Info("****************Native Ad  ----   loaded***********");
        unifiedNativeAdLoaded = true;
        nativeAd = args.Ad;
        ShowNativeAd();
        Need(Object.Get<UiCanvasGroup>(), "its own canvas group").alpha = 1f;
    }

    public void HandleNativeAdFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        if (sender is INativeAdLoader done) Forget(done);
        Log.Info("Native ad failed to load: " + args.Message);
    }

    public void ShowNativeAd()
    {
        if (!unifiedNativeAdLoaded || nativeAd == null) return;
        // Cleared first, so a second call without a new ad returns at the guard above.
        unifiedNativeAdLoaded = false;
        var ad = nativeAd;
        var icon = Need(nativeAdIconImage, nameof(nativeAdIconImage));
        var choices = Need(nativeAdChoicesAdImage, nameof(nativeAdChoicesAdImage));
        var heading = Need(nativeAdHeadingText, nameof(nativeAdHeadingText));
        var body = Need(nativeAdBodyText, nameof(nativeAdBodyText));
        icon.Object.SetActive(true);
        // Advertiser and store have not been checked yet, hence the null test; Need rejects them
        // below.
        foreach (var t in new[] { heading, nativeAdAdvertiserText, nativeAdStoreText, body }) if (t != null) t.fit = true;   // outside text: cut to its box
        heading.text = ad.Headline;
        Need(nativeAdAdvertiserText, nameof(nativeAdAdvertiserText)).text = ad.Advertiser;
        Need(nativeAdStoreText, nameof(nativeAdStoreText)).text = ad.Store;
        body.text = ad.Body;
        icon.texture = ad.IconTexture;
        Need(nativeAdCanvas, nameof(nativeAdCanvas)).alpha = 1f;
        choices.texture = ad.AdChoicesLogoTexture;
        ad.RegisterIconObject(icon.Object);
        ad.RegisterAdChoicesLogoObject(choices.Object);
        ad.RegisterHeadlineObject(heading.Object);
        ad.RegisterBodyObject(body.Object);
    }

    /// <summary>
    /// Detaches a loader that has answered, leaving OnDestroyed only the pending ones.
    /// </summary>
    private void Forget(INativeAdLoader loader)
    {
        loader.Loaded -= HandleUnifiedNativeAdLoaded;
        loader.FailedToLoad -= HandleNativeAdFailedToLoad;
        _loaders.Remove(loader);
    }

    /// <summary>
    /// Reports, without throwing, the same missing references that would make Need throw once an ad
    /// arrives.
    /// </summary>
    public void Check(SceneCheckContext ctx)
    {
        if (nativeAdCanvas == null) ctx.Report("nativeAdCanvas is not set");
        if (nativeAdIconImage == null) ctx.Report("nativeAdIconImage is not set");
        if (nativeAdChoicesAdImage == null) ctx.Report("nativeAdChoicesAdImage is not set");
        if (nativeAdHeadingText == null) ctx.Report("nativeAdHeadingText is not set");
        if (nativeAdAdvertiserText == null) ctx.Report("nativeAdAdvertiserText is not set");
        if (nativeAdStoreText == null) ctx.Report("nativeAdStoreText is not set");
        if (nativeAdBodyText == null) ctx.Report("nativeAdBodyText is not set");
        if (Object.Get<UiCanvasGroup>() == null) ctx.Report("needs a canvas group on its own object");
    }

    /// <summary>
    /// Turns a missing widget into an exception naming the object's path and the field, instead of
    /// a bare null reference.
    /// </summary>
    private T Need<T>(T? widget, string what) where T : class =>
        widget ?? throw new InvalidOperationException($"NativeAdsScript on {Object.Path} has no {what}.");
}
