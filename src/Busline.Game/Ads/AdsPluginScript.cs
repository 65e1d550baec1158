/*
 * Keeps one surviving ad manager and turns calls from screens into ad requests. OnCreated decides
 * whether this copy claims the static instance or leaves, and the later lifecycle steps rely on
 * that decision. A request for the first network creates an ad object, stores it in its field,
 * attaches the handlers and only then loads it, with each AdRequest built by CreateAdRequest.
 * Handlers mostly log, but a closed interstitial or rewarded video also requests its successor, so
 * another can be ready for the next show call. The second network reports through the listener
 * methods near the end, which are connected only while the component is enabled.
 */
using System.Globalization;
using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.UI;
using Busline.Services;
using Busline.Services.Ads;

namespace Busline.Game.Ads;

/// <summary>
/// The one ad manager of a run: made in the splash scene, kept across every scene load, reached through
/// <see cref="instance"/>. It owns the banner, the rectangle, the interstitial and the rewarded video of the
/// first network and listens to the second network while it is enabled. Notifications arrive on the main thread
/// at a frame start; each handler writes its line and does at most one more thing.
/// </summary>
public sealed class AdsPluginScript : Component, ISceneCheck, IInterstitialNetworkListener
{
    public const string ChartboostLocation = IInterstitialNetworkClient.DefaultLocation;
    public const string NoVideoToast = "Sorry! no Video is available Right Now Try again Later";

    /// <summary>
    /// Nothing in this class clears the field when the manager is destroyed, so users have to test
    /// IsDestroyed as well as null, as AdWarmUp and DemoScene do.
    /// </summary>
    public static AdsPluginScript? instance;

    public static AdsPluginScript? Instance
    {
        get => instance;
        set => instance = value;
    }

    /// <summary>Raised once per earned reward of a rewarded video, on the main thread.</summary>
    public ListenerList onRewardedAdComplete = new();

    /// <summary>The scene author's calls on <see cref="onRewardedAdComplete"/> (scene files set lists of calls, not events).</summary>
    public List<ClickBinding> onRewardedAdCompleteCalls
    {
        // A null from a scene file becomes an empty list, because ListenerList reads the list's
        // Count without a null test.
        get => onRewardedAdComplete.bindings;
        set => onRewardedAdComplete.bindings = value ?? new();
    }
    /// <summary>
    /// The ad fields keep their reference after Destroy, which is why the show and hide methods
    /// test IsDestroyed and not just null.
    /// </summary>
    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;
    public IBannerAd? rectangleAdBannerView;
    public bool isRectangleLoaded;
    /// <summary>
    /// This is the answer shouldDisplayInterstitial gives the second network; ShowInterstitial,
    /// which serves the first, does not consult it.
    /// </summary>
    public bool showInterstitial = true;
    public bool showRewardedVideo = true;

    /// <summary>
    /// Set when another live manager already exists. Enabling, disabling and the first run then do
    /// nothing, so a copy on its way out neither listens nor requests ads.
    /// </summary>
    private bool _duplicate;
    /// <summary>
    /// Stays 0 until OnCreated has claimed the instance; HandleUserEarnedReward takes 0 as "not
    /// known" and runs where it was called.
    /// </summary>
    private int _mainThread;
    /// <summary>
    /// Holds the subscription to the second network, and is null while not listening.
    /// </summary>
    private IDisposable? _delegates;

    /// <summary>
    /// Looked up at each use through AdClients, which installs missing clients and makes sure the
    /// first network is configured for children before handing it over.
    /// </summary>
    private IMobileAdsClient Ads => AdClients.MobileAds(Engine);
    private IInterstitialNetworkClient Chartboost => AdClients.InterstitialNetwork(Engine);

    // ---- lifecycle -----------------------------------------------------------------------------------
    protected override void OnCreated()
    {
        // The earlier manager wins only if it, its attachment and its object are all still alive.
        // Testing null alone would let a stale reference to a destroyed manager remove the new one
        // too, leaving none.
        if (instance != null && instance != this && !instance.IsDestroyed && instance.IsAttached && !instance.Object.IsDestroyed)
        {
            // the first ad manager of the run stays; this one leaves with its object
            _duplicate = true;
            Object.Destroy();
            return;
        }
        instance = this;
        // OnCreated is taken to run on the main thread; the id recorded here is what reward
        // notifications are compared with later.
        _mainThread = Environment.CurrentManagedThreadId;
        // Without this the manager would go with its scene at the next load, along with the ads it
        // holds.
        Engine.KeepAcrossLoads(Object);
        MedaitionSetting.ReportProblems(Log);
        AdClients.Ensure(Engine);
    }

    protected override void OnEnabled()
    {
        if (!_duplicate) SetupDelegates();
    }

    protected override void OnDisabled()
    {
        if (!_duplicate) DeactivateDelegates();
    }

    protected override void OnFirstRun()
    {
        if (!_duplicate) InitializeMobileAds();
    }

    /// <summary>The scene check reports build settings that are not of their forms.</summary>
    public void Check(SceneCheckContext ctx)
    {
        foreach (var problem in MedaitionSetting.Problems) ctx.Report(problem);
    }

    // ---- start and requests ----------------------------------------------------------------------------
    public void InitializeMobileAds()
    {
        // The rewarded video is requested right after Initialize is called, without waiting for
        // the adapter report, which is only logged.
        var ads = Ads;
        ads.SetPauseAppOnFullScreenAds(true);
        ads.Initialize(HandleInitializationComplete);
        CreateAndLoadRewardedAd();
    }

    private void HandleInitializationComplete(IReadOnlyDictionary<string, AdapterStatus> adapters)
    {
        foreach (var (name, status) in adapters)
        {
            // Only NotReady is reported as not ready; any other state is logged as initialized.
            if (status.State == AdapterState.NotReady) AddLog("Adapter: " + name + " not ready.");
            else AddLog("Adapter: " + name + " is initialized.");
        }
    }

    public AdRequest CreateAdRequest()
    {
        // The child-directed setting is applied again for every request. Since the request is
        // built as the argument of Load, the setting is in place before Load runs.
        Ads.SetRequestConfiguration(new RequestConfiguration(ChildDirected: true));
        return new AdRequest().AddTestDevice(MedaitionSetting.testAdDeviceId);
    }

    /// <summary>
    /// The full-width edges, Top and Bottom, use the SmartBanner size, and the four corners use the
    /// plain Banner size.
    /// </summary>
    public void RequestBannerTop() => RequestBanner(AdSizeKind.SmartBanner, AdPosition.Top);
    public void RequestBannerTopLeft() => RequestBanner(AdSizeKind.Banner, AdPosition.TopLeft);
    public void RequestBannerTopRight() => RequestBanner(AdSizeKind.Banner, AdPosition.TopRight);
    public void RequestBannerBottomLeft() => RequestBanner(AdSizeKind.Banner, AdPosition.BottomLeft);
    public void RequestBannerBottomRight() => RequestBanner(AdSizeKind.Banner, AdPosition.BottomRight);
    public void RequestBannerBottom() => RequestBanner(AdSizeKind.SmartBanner, AdPosition.Bottom);

    private void RequestBanner(AdSizeKind size, AdPosition position)
    {
        // The old banner is destroyed first because the field holds just one; once overwritten, it
        // could no longer be hidden or destroyed from here. Asking for TopLeft after Top therefore
        // moves the banner instead of adding a second.
        bannerView?.Destroy();
        var banner = Ads.CreateBanner(MedaitionSetting.admobBannerAdId, size, position);
        bannerView = banner;
        banner.Loaded += HandleAdLoaded;
        banner.FailedToLoad += HandleAdFailedToLoad;
        banner.Opened += HandleAdOpened;
        banner.Closed += HandleAdClosed;
        banner.LeftApplication += HandleAdLeftApplication;
        // Written before Load is called, so it marks the request; the arrival is logged by
        // HandleAdLoaded.
        AddLog("**************Baner Loaded*************");
        banner.Load(CreateAdRequest());
    }

    public void RequestRectangle(AdPosition position)
    {
        // Works like RequestBanner and uses the same ad id, but has its own field, so replacing
        // the rectangle leaves the banner alone and the reverse.
        rectangleAdBannerView?.Destroy();
        var rect = Ads.CreateBanner(MedaitionSetting.admobBannerAdId, AdSizeKind.MediumRectangle, position);
        rectangleAdBannerView = rect;
        rect.Loaded += HandleRectangleAdLoaded;
        rect.FailedToLoad += HandleRectangleAdFailedToLoad;
        rect.Opened += HandleRectangleAdOpened;
        rect.Closed += HandleRectangleAdClosed;
        rect.LeftApplication += HandleRectangleAdLeftApplication;
        rect.Load(CreateAdRequest());
    }

    /// <summary>
    /// With no banner, or a destroyed one, showing and hiding silently do nothing.
    /// </summary>
    public void ShowBanner() { if (bannerView is { IsDestroyed: false } b) b.Show(); }
    public void HideBanner() { if (bannerView is { IsDestroyed: false } b) b.Hide(); }
    public void ShowRectangleAd() { if (rectangleAdBannerView is { IsDestroyed: false } r) r.Show(); }
    /// <summary>Destroys the rectangle: it has to be requested again before it can show.</summary>
    public void HideRectangleAd() => rectangleAdBannerView?.Destroy();

    public void AddLog(string text) => Log.Info(text);

    // ---- banner and rectangle notifications -------------------------------------------------------------
    public void HandleAdLoaded(object? sender, EventArgs args) => AddLog("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(object? sender, AdErrorEventArgs args) => AddLog("HandleFailedToReceiveAd event received with message: " + args.Message);
    public void HandleAdOpened(object? sender, EventArgs args) => AddLog("HandleAdOpened event received");
    public void HandleAdClosed(object? sender, EventArgs args) => AddLog("HandleAdClosed event received");
    public void HandleAdLeftApplication(object? sender, EventArgs args) => AddLog("HandleAdLeftApplication event received");

    public void HandleRectangleAdLoaded(object? sender, EventArgs args)
    {
        isRectangleLoaded = true;
        AddLog("HandleAdLoaded event received");
    }

    public void HandleRectangleAdFailedToLoad(object? sender, AdErrorEventArgs args) => AddLog("HandleFailedToReceiveAd event received with message: " + args.Message);
    public void HandleRectangleAdOpened(object? sender, EventArgs args) => AddLog("HandleAdOpened event received");
    public void HandleRectangleAdClosed(object? sender, EventArgs args) => AddLog("HandleAdClosed event received");
    public void HandleRectangleAdLeftApplication(object? sender, EventArgs args) => AddLog("HandleAdLeftApplication event received");

    // ---- interstitials -----------------------------------------------------------------------------------
    public void RequestInterstitial()
    {
        // This discards the current interstitial even if it is loaded and unshown, so a caller
        // that wants to keep it must check first, as AdWarmUp does.
        interstitial?.Destroy();
        var ad = Ads.CreateInterstitial(MedaitionSetting.admobIntertetitalAdId);
        interstitial = ad;
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opened += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeftApplication += HandleInterstitialLeftApplication;
        ad.Load(CreateAdRequest());
    }

    public void ShowInterstitial()
    {
        // The availability test covers null, destroyed and still loading, which is what makes the
        // null-forgiving Show call valid.
        if (isinterstitailaAvailable()) interstitial!.Show();
        else AddLog("Interstitial is not ready yet");
    }

    public bool isinterstitailaAvailable() => interstitial is { IsDestroyed: false } ad && ad.IsLoaded();

    public void DestroyInterstitial() => interstitial?.Destroy();

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => AddLog("HandleInterstitialLoaded event received");
    /// <summary>
    /// A failed load is only logged; the next attempt comes from another call to
    /// RequestInterstitial.
    /// </summary>
    public void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args) => AddLog("HandleInterstitialFailedToLoad event received with message: " + args.Message);
    public void HandleInterstitialOpened(object? sender, EventArgs args) => AddLog("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        // Requesting again destroys the ad that just closed and starts loading the next, so a
        // later ShowInterstitial can find one ready.
        RequestInterstitial();
        AddLog("HandleInterstitialClosed event received");
    }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => AddLog("HandleInterstitialLeftApplication event received");

    // ---- rewarded videos ---------------------------------------------------------------------------------
    public void CreateAndLoadRewardedAd()
    {
        var ad = Ads.CreateRewardedAd(MedaitionSetting.admobRewardedAdId);
        // The field is replaced before loading starts, so ShowRewardedAd treats the video as not
        // ready until the new ad reports that it is loaded.
        rewardedAd = ad;
        ad.Loaded += HandleRewardedAdLoaded;
        ad.FailedToLoad += HandleRewardedAdFailedToLoad;
        ad.Opening += HandleRewardedAdOpening;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        ad.EarnedReward += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        ad.Load(CreateAdRequest());
    }

    public void ShowRewardedAd()
    {
        // When no video is loaded the player gets a toast and a fresh load begins. That load does
        // not show itself on arrival; the player has to ask again.
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        AdClients.Toast(Engine).ShowLong(NoVideoToast);
        CreateAndLoadRewardedAd();
        AddLog("Rewarded ad is not ready yet");
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => AddLog("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) => AddLog("HandleRewardedAdFailedToLoad event received with message: " + args.Message);
    public void HandleRewardedAdOpening(object? sender, EventArgs args) => AddLog("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        // An ad that could not be shown is replaced at once, just as a closed one is, so the next
        // attempt works with a new ad.
        CreateAndLoadRewardedAd();
        AddLog("HandleRewardedAdFailedToShow event received with message: " + args.Message);
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        // Reloading hangs on closing and not on the reward, so a video closed early is replaced
        // too.
        CreateAndLoadRewardedAd();
        AddLog("HandleRewardedAdClosed event received");
    }

    public void HandleUserEarnedReward(object? sender, RewardEventArgs args)
    {
        // the listeners write the preference store and widgets: only ever on the main thread
        if (_mainThread != 0 && Environment.CurrentManagedThreadId != _mainThread)
        {
            // The same call is queued for the main thread and nothing else happens here, so the
            // reward is raised once. For example, with main thread 1 and a notification on thread
            // 7, the first pass posts and returns; the second, on thread 1, passes the test and
            // invokes the listeners.
            MainThreadQueue.For(Engine).Post(() => HandleUserEarnedReward(sender, args));
            return;
        }
        AddLog("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        // Scene-authored calls run before listeners added by code, and an exception from one of
        // those listeners is logged by ListenerList without stopping the rest.
        onRewardedAdComplete.Invoke(Engine);
    }

    // ---- the second network ----------------------------------------------------------------------------------
    public void RequestChartboost()
    {
        var cb = Chartboost;
        // An initialized network is asked to cache an interstitial at the default location.
        // Otherwise only the options are set, automatic caching and non-behavioural consent, and
        // no ad is asked for in this call.
        if (cb.IsInitialized)
        {
            cb.CacheInterstitial(ChartboostLocation);
            return;
        }
        cb.SetAutoCacheAds(true);
        cb.AddDataUseConsent(DataUseConsent.GdprNonBehavioural);
        AddLog("Is Initialized: " + cb.IsInitialized);
    }

    public void ShowChartBoost() => Chartboost.ShowInterstitial(ChartboostLocation);

    /// <summary>Listens to every notification of the second network (once, however often it is called).</summary>
    public void SetupDelegates() => _delegates ??= Chartboost.Listen(this);

    /// <summary>Stops listening to all of them.</summary>
    public void DeactivateDelegates()
    {
        // Clearing the field lets SetupDelegates subscribe again at the next enable; left set, its
        // ??= would keep the disposed subscription. A second call here does nothing.
        _delegates?.Dispose();
        _delegates = null;
    }

    public void didInitialize(bool status) => AddLog(string.Format(CultureInfo.InvariantCulture, "didInitialize: {0}", status));

    public void didFailToLoadInterstitial(string location, ImpressionError error)
    {
        // The new request goes to the default location, whatever location the failure names. The
        // location in the notification is used only for the log line.
        RequestChartboost();
        AddLog(string.Format(CultureInfo.InvariantCulture, "didFailToLoadInterstitial: {0} at location {1}", error, location));
    }

    public void didDismissInterstitial(string location) => AddLog("didDismissInterstitial: " + location);

    public void didCloseInterstitial(string location)
    {
        // Refilling follows the close notification; didDismissInterstitial only logs, so a
        // notification of each kind leads to one request and not two.
        RequestChartboost();
        AddLog("didCloseInterstitial: " + location);
    }

    public void didClickInterstitial(string location) => AddLog("didClickInterstitial: " + location);
    public void didCacheInterstitial(string location) => AddLog("didCacheInterstitial: " + location);

    public bool shouldDisplayInterstitial(string location)
    {
        // The question is logged with the answer, so the log shows when a display was refused by
        // the flag. With showInterstitial false, the network is told not to display.
        AddLog("shouldDisplayInterstitial @" + location + " : " + showInterstitial);
        return showInterstitial;
    }

    public void didDisplayInterstitial(string location) => AddLog("didDisplayInterstitial: " + location);
    public void didFailToRecordClick(string location, ClickError error) =>
        AddLog(string.Format(CultureInfo.InvariantCulture, "didFailToRecordClick: {0} at location: {1}", error, location));
    /// <summary>
    /// Unlike a failed interstitial of this network, a failed rewarded video is only logged and
    /// starts no new request.
    /// </summary>
    public void didFailToLoadRewardedVideo(string location, ImpressionError error) =>
        AddLog(string.Format(CultureInfo.InvariantCulture, "didFailToLoadRewardedVideo: {0} at location {1}", error, location));
    public void didDismissRewardedVideo(string location) => AddLog("didDismissRewardedVideo: " + location);
    public void didCloseRewardedVideo(string location) => AddLog("didCloseRewardedVideo: " + location);
    public void didClickRewardedVideo(string location) => AddLog("didClickRewardedVideo: " + location);
    public void didCacheRewardedVideo(string location) => AddLog("didCacheRewardedVideo: " + location);

    /// <summary>
    /// Works like shouldDisplayInterstitial but with its own flag, so either kind of ad can be
    /// turned off while the other stays on.
    /// </summary>
    public bool shouldDisplayRewardedVideo(string location)
    {
        AddLog("shouldDisplayRewardedVideo @" + location + " : " + showRewardedVideo);
        return showRewardedVideo;
    }

    /// <summary>The second network's reward is only logged: the game's reward event belongs to the first network.</summary>
    public void didCompleteRewardedVideo(string location, int reward) =>
        AddLog(string.Format(CultureInfo.InvariantCulture, "didCompleteRewardedVideo: reward {0} at location {1}", reward, location));

    public void didDisplayRewardedVideo(string location) => AddLog("didDisplayRewardedVideo: " + location);
    /// <summary>
    /// Unlike its neighbours, this notification leaves no line in the log.
    /// </summary>
    public void didPauseClickForConfirmation() { }
    public void willDisplayVideo(string location) => AddLog("willDisplayVideo: " + location);
}
