/*
 * Plays the part of an ad network inside the engine, from request to pointer press. StartLoad
 * queues a load with a due time; Tick, which the queue runs at each frame start, takes out the due
 * ones, and Finish reports a creative or a failure to the ad. A loaded full-screen ad claims the
 * screen through TryCover and gives it back through Uncover, while visible banners are drawn and
 * hit-tested from one shared list. PointerDown remembers what was pressed and PointerUp acts on
 * it, so they must come in that order.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>
/// Our local stand-in for the first ad network. Loads finish after the configured delay (unscaled time, so they
/// run while the game is paused), fill with the configured chance from seeded dice and otherwise fail with the
/// configured message; every notification is posted to the main-thread queue. It draws its banners and its
/// full-screen ads as overlays and takes the pointer on them.
/// </summary>
public sealed class LocalMobileAds : IMobileAdsClient, IOverlaySource, IPointerOverlay, IOverlayButtons
{
    private readonly GameEngine _engine;
    private readonly AdSettings _settings;
    private readonly MainThreadQueue _queue;
    private readonly FullScreenAdGate _gate;
    private readonly Random _dice;
    private readonly List<AdLoadRecord> _requests = new();
    private readonly List<PendingLoad> _loads = new();
    private readonly List<PendingLoad> _due = new();
    private readonly List<LocalBanner> _banners = new();
    private readonly List<(LocalNativeAd Ad, SceneObject View)> _nativeViews = new();
    private int _nextCreative;
    /// <summary>
    /// Set together with _view in TryCover and cleared with it in Uncover, so either both are null
    /// or neither is.
    /// </summary>
    private LocalAd? _covering;
    private FullScreenAdView? _view;
    private Press _press;
    private LocalBanner? _pressedBanner;

    private enum Press { None, Close, CallToAction, Banner }

    /// <summary>
    /// Due is a moment on the unscaled clock, not a duration: a load started at 10.0 with a delay
    /// of 1.5 is due at 11.5.
    /// </summary>
    private readonly record struct PendingLoad(LocalAd Ad, double Due, bool Parallel);

    public LocalMobileAds(GameEngine engine, AdSettings settings)
    {
        _engine = engine;
        _settings = settings;
        _queue = MainThreadQueue.For(engine);
        _gate = FullScreenAdGate.For(engine);
        // The seed is read only here, while delay, fill rate and message are read at each use. The
        // same seed and the same order of loads give the same fills.
        _dice = new Random(settings.standIn.seed);
        // The queue runs its tickers before it delivers, so a notification posted from Tick still
        // goes out in the same frame start.
        _queue.AddTicker(Tick);
    }

    public StandInSettings Knobs => _settings.standIn;
    public RequestConfiguration Configuration { get; private set; } = new(false);
    public bool PausesAppOnFullScreenAds { get; private set; }

    /// <summary>Every load asked of the network so far, oldest first.</summary>
    public IReadOnlyList<AdLoadRecord> Requests => _requests;
    /// <summary>Banners and rectangles that exist (not destroyed), loaded or not.</summary>
    public IReadOnlyList<IBannerAd> Banners => _banners;
    public bool IsCovering => _view != null;
    public FullScreenAdView? View => _view;
    public int PendingLoads => _loads.Count;

    // ---- the client ---------------------------------------------------------------------------------
    public void SetPauseAppOnFullScreenAds(bool pause) => PausesAppOnFullScreenAds = pause;

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> completed)
    {
        // Both values are needed: an id with an empty signature still reports NotReady.
        var secondNetworkReady = _settings.chartboostAppId.Length > 0 && _settings.chartboostAppSignature.Length > 0;
        var map = new Dictionary<string, AdapterStatus>
        {
            ["HouseAds"] = new(AdapterState.Ready, "Local house ads.", 0),
            ["InterstitialNetwork"] = new(secondNetworkReady ? AdapterState.Ready : AdapterState.NotReady,
                secondNetworkReady ? "Second network adapter." : "Second network has no application id or signature.", 0),
        };
        Post(() => completed(map));
    }

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public IBannerAd CreateBanner(string adUnitId, AdSizeKind size, AdPosition position)
    {
        var b = new LocalBanner(this, adUnitId, size, position);
        _banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitial(this, adUnitId);
    public IRewardedAd CreateRewardedAd(string adUnitId) => new LocalRewardedAd(this, adUnitId);
    public INativeAdLoader CreateNativeAdLoader(string adUnitId, NativeAdFormat format) => new LocalNativeAdLoader(this, adUnitId);

    // ---- loads and timers -----------------------------------------------------------------------------
    internal void Post(Action notification) => _queue.Post(notification);

    internal void StartLoad(LocalAd ad, AdRequest request, bool parallel = false)
    {
        // Copies the device list and the child-directed flag as they are now, so later changes
        // leave the record alone. A load that is replaced below stays recorded too.
        _requests.Add(new AdLoadRecord(ad.Kind, ad.AdUnitId, request.TestDevices.ToArray(), Configuration.ChildDirected));
        if (!parallel)
        {
            // A new load replaces the ad's pending one, so the ad gets one result for the latest
            // request. Parallel loads skip this and each finish on their own. Walking backwards
            // keeps the indexes valid while removing.
            for (int i = _loads.Count - 1; i >= 0; i--) if (ReferenceEquals(_loads[i].Ad, ad)) _loads.RemoveAt(i);
            ad.State = LocalAdState.Loading;
        }
        _loads.Add(new PendingLoad(ad, _engine.Clock.UnscaledTime + _settings.standIn.loadDelaySeconds, parallel));
    }

    private void Tick(float dt)
    {
        if (_loads.Count > 0)
        {
            double now = _engine.Clock.UnscaledTime;
            for (int i = 0; i < _loads.Count; i++) if (_loads[i].Due <= now + 1e-9) _due.Add(_loads[i]);
            if (_due.Count > 0)
            {
                // Removed before finishing, because Finish can reach a handler that loads again;
                // that new entry stays in _loads and, even with no delay, waits for the next tick.
                // The test matches the one above, so exactly the copied loads go.
                _loads.RemoveAll(l => l.Due <= now + 1e-9);
                for (int i = 0; i < _due.Count; i++) Finish(_due[i].Ad);
                _due.Clear();
            }
        }
        // The countdown runs on unscaled frame time, so pausing the game does not hold it up. The
        // ad stays on screen after paying, until it is closed.
        if (_view is { IsVideo: true } view && _covering is LocalRewardedAd rewarded && view.Advance(dt))
            rewarded.VideoFinished();
        // the phone's back key closes a full-screen ad like its close button
        if (_view != null && _engine.Input.ConsumeBack()) CloseFullScreenAd();
    }

    private void Finish(LocalAd ad)
    {
        // A destroyed ad gets no result at all, neither success nor failure.
        if (ad.IsDestroyed) return;
        if (!AdUnitIds.IsAdUnitId(ad.AdUnitId)) { ad.Completed(null, $"Ad unit '{ad.AdUnitId}' is not a valid ad unit id."); return; }
        // Also keeps the modulo below from dividing by zero.
        if (_settings.houseAds.Count == 0) { ad.Completed(null, "No house ads are set up in the build settings."); return; }
        var k = _settings.standIn;
        // Dice are rolled only for rates between 0 and 1: at 0.25 a roll of 0.10 fills and 0.60
        // fails, while 0 never fills and 1 always does, without using up a roll.
        bool fills = k.fillRate >= 1f || (k.fillRate > 0f && _dice.NextDouble() < k.fillRate);
        if (!fills) { ad.Completed(null, k.failureMessage); return; }
        // Ads of every kind take turns through one counter that moves only on a fill: with three
        // house ads the picks go 0, 1, 2, 0.
        var creative = _settings.houseAds[_nextCreative++ % _settings.houseAds.Count];
        ad.Completed(creative, "");
    }

    internal void Forget(LocalBanner banner) => _banners.Remove(banner);

    internal bool TryCover(LocalAd ad, bool video, float videoSeconds)
    {
        // A true result means the gate is held for this network until Uncover releases it, so each
        // successful call needs a matching Uncover.
        if (ad.Creative == null || !_gate.TryTake(this) || _view != null) return false;
        _covering = ad;
        _view = new FullScreenAdView(ad.Creative, video, videoSeconds);
        return true;
    }

    internal void Uncover(LocalAd ad)
    {
        // Only the ad that covers the screen can clear it; a call from another ad must not release
        // the gate under the one showing.
        if (!ReferenceEquals(_covering, ad)) return;
        _covering = null;
        _view = null;
        _press = Press.None;
        _gate.Release(this);
    }

    internal bool RegisterNativeView(LocalNativeAd ad, string part, SceneObject view)
    {
        // Registering a view again moves it to the new ad, so one object never counts for two.
        // Entries of destroyed views are dropped on the way.
        _nativeViews.RemoveAll(v => v.View.IsDestroyed || ReferenceEquals(v.View, view));
        _nativeViews.Add((ad, view));
        return true;
    }

    /// <summary>Taps counted on the registered views of native ads.</summary>
    public int NativeTaps { get; private set; }

    // ---- what a script or test can do to the ad on screen -------------------------------------------------
    /// <summary>Presses the close button of the full-screen ad; false when none is showing.</summary>
    public bool CloseFullScreenAd()
    {
        // CloseTapped on the ad does the work and comes back through Uncover, which clears _view
        // and _covering.
        switch (_covering)
        {
            case LocalInterstitial i: i.CloseTapped(); return true;
            case LocalRewardedAd r: r.CloseTapped(); return true;
            default: return false;
        }
    }

    public bool TryFindButton(string label, out UiRectangle rect)
    {
        rect = default;
        if (_view == null || label != FullScreenAdView.CloseLabel) return false;
        rect = _view.CloseRect(_engine.ScreenWidth, _engine.ScreenHeight);
        return true;
    }

    /// <summary>
    /// Uses the same AdArt.BannerRect as Emit, so presses land where the banner is drawn.
    /// </summary>
    public UiRectangle RectOf(IBannerAd banner) => AdArt.BannerRect(banner.Size, banner.Position, _engine.ScreenWidth, _engine.ScreenHeight);

    // ---- drawing and pointer -------------------------------------------------------------------------------
    public void Emit(List<OverlayItem> into, int screenWidth, int screenHeight)
    {
        float k = AdArt.UnitFor(screenHeight);
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (!b.IsVisible) continue;
            // The null-forgiving mark relies on a visible banner having a creative.
            AdArt.EmitBanner(into, AdArt.BannerRect(b.Size, b.Position, screenWidth, screenHeight), b.Creative!, b.Size, k);
        }
        _view?.Emit(into, screenWidth, screenHeight);
    }

    /// <summary>
    /// Asking has a side effect: with no full-screen ad up, a point on a native view is counted as
    /// a tap. Such a view does not make the result true; only a banner does.
    /// </summary>
    public bool Covers(Vector2 p)
    {
        if (_view != null) return true;
        CountNativeTap(p);
        return BannerAt(p) != null;
    }

    public void PointerDown(Vector2 p)
    {
        _press = Press.None;
        _pressedBanner = null;
        int w = _engine.ScreenWidth, h = _engine.ScreenHeight;
        if (_view != null)
        {
            if (_view.CloseRect(w, h).Contains(p)) _press = Press.Close;
            else if (_view.CallToActionRect(w, h).Contains(p)) _press = Press.CallToAction;
            // While a full-screen ad is up, banners under it cannot be pressed.
            return;
        }
        _pressedBanner = BannerAt(p);
        if (_pressedBanner != null) _press = Press.Banner;
    }

    public void PointerUp(Vector2 p)
    {
        int w = _engine.ScreenWidth, h = _engine.ScreenHeight;
        var press = _press;
        _press = Press.None;
        switch (press)
        {
            // A press counts only if it is released inside the same area, so sliding off cancels
            // it. Areas are worked out again from the current screen size.
            case Press.Close when _view != null && _view.CloseRect(w, h).Contains(p):
                CloseFullScreenAd();
                break;
            case Press.CallToAction when _view != null && _view.CallToActionRect(w, h).Contains(p):
                (_covering as LocalInterstitial)?.CallToActionTapped();
                break;
            case Press.Banner when _pressedBanner is { IsVisible: true } b && RectOf(b).Contains(p):
                b.Tapped();
                break;
        }
        _pressedBanner = null;
    }

    private LocalBanner? BannerAt(Vector2 p)
    {
        // Goes backwards because Emit adds banners forwards: where two overlap, the one created
        // last wins.
        for (int i = _banners.Count - 1; i >= 0; i--)
            if (_banners[i].IsVisible && RectOf(_banners[i]).Contains(p)) return _banners[i];
        return null;
    }

    private void CountNativeTap(Vector2 p)
    {
        for (int i = 0; i < _nativeViews.Count; i++)
        {
            var (ad, view) = _nativeViews[i];
            if (view.IsDestroyed || !view.ActiveInHierarchy) continue;
            var r = view.Get<UiRect>();
            // Stops at the first match in registration order, so a tap where icon and headline
            // overlap counts once.
            if (r != null && r.ScreenRect.Contains(p)) { ad.Taps++; NativeTaps++; return; }
        }
    }
}
