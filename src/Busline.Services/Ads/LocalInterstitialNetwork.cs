/*
 * Plays the part of an ad network on the local machine, using the house ads from the settings as
 * creatives. The four cache and show requests go through Cache, which marks a slot for the kind
 * and location as loading; Tick later finishes it in FinishDue, and Display turns a cached slot
 * into the one view on screen. Closing or clicking goes through Dismiss, which drops the view and
 * releases the full-screen gate, and then queues the closing notifications. Requests are refused
 * until Start, run from Tick once the start delay has passed, has found an application id and
 * signature.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>
/// Our local stand-in for the second ad network. Its session starts by itself when the build settings carry an
/// application id and signature; then interstitials and rewarded videos are cached per location (after the
/// configured delay, with the configured fill chance) and shown as full-screen overlays. Every notification
/// runs at a frame start: a request never answers inside its own call, so a handler that asks again at once
/// only queues a new load.
/// </summary>
public sealed class LocalInterstitialNetwork : IInterstitialNetworkClient, IOverlaySource, IPointerOverlay, IOverlayButtons
{
    /// <summary>
    /// A slot goes from Empty to Loading on a request, to Cached when the load fills or back to
    /// Empty when it does not, and from Cached to Empty when its ad is displayed.
    /// </summary>
    private enum SlotState { Empty, Loading, Cached }

    private sealed class Slot
    {
        public SlotState State;
        /// <summary>
        /// Unscaled engine time at which the load ends; read only while the state is Loading.
        /// </summary>
        public double Due;
        /// <summary>
        /// Set when a show was asked for before the ad was there. FinishDue reads and clears it
        /// when the load ends.
        /// </summary>
        public bool ShowWhenReady;
        public HouseAd? Creative;
    }

    private readonly GameEngine _engine;
    private readonly AdSettings _settings;
    private readonly MainThreadQueue _queue;
    private readonly FullScreenAdGate _gate;
    private readonly Random _dice;
    private readonly Dictionary<string, Slot> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Slot> _videos = new(StringComparer.Ordinal);
    private readonly List<DataUseConsent> _consents = new();
    /// <summary>
    /// Scratch list of FinishDue, kept as a field so that it is reused from frame to frame; it is
    /// empty between calls.
    /// </summary>
    private readonly List<string> _due = new();
    private readonly double _startsAt;
    private bool _starting = true;
    /// <summary>
    /// Shared by both kinds and all locations, so successive fills walk through the house ads in
    /// order whichever slot they go to.
    /// </summary>
    private int _nextCreative;
    private FullScreenAdView? _view;
    private string _viewLocation = "";
    /// <summary>
    /// Which button the pointer went down on; PointerUp acts only if it is released over the same
    /// one.
    /// </summary>
    private bool _pressedClose, _pressedCreative;
    /// <summary>
    /// True while a click on the current ad waits for ConfirmPausedClick; Dismiss clears it with
    /// the ad.
    /// </summary>
    private bool _clickPaused;

    public LocalInterstitialNetwork(GameEngine engine, AdSettings settings)
    {
        _engine = engine;
        _settings = settings;
        _queue = MainThreadQueue.For(engine);
        _gate = FullScreenAdGate.For(engine);
        _dice = new Random(settings.standIn.seed + 1);
        _startsAt = engine.Clock.UnscaledTime + settings.standIn.interstitialNetworkStartSeconds;
        _queue.AddTicker(Tick);
    }

    /// <summary>Written under this network's full-screen ads.</summary>
    public const string NetworkCaption = "Interstitial network";

    public bool IsInitialized { get; private set; }
    public bool AutoCacheAds { get; private set; }
    public IReadOnlyList<DataUseConsent> Consents => _consents;
    public bool IsCovering => _view != null;
    public FullScreenAdView? View => _view;
    /// <summary>How many caches were started, per kind, so tests can see what the game asked for.</summary>
    public int InterstitialLoadsStarted { get; private set; }
    public int RewardedVideoLoadsStarted { get; private set; }

    public event Action<bool>? Initialized;
    public event Action<string, ImpressionError>? InterstitialLoadFailed;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? InterstitialClosed;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialCached;
    public event DisplayQuery? ShouldDisplayInterstitial;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string, ClickError>? ClickRecordFailed;
    public event Action<string, ImpressionError>? RewardedVideoLoadFailed;
    public event Action<string>? RewardedVideoDismissed;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoClicked;
    public event Action<string>? RewardedVideoCached;
    public event DisplayQuery? ShouldDisplayRewardedVideo;
    public event Action<string, int>? RewardedVideoCompleted;
    public event Action<string>? RewardedVideoDisplayed;
    public event Action? ClickPausedForConfirmation;
    public event Action<string>? VideoWillDisplay;

    public void SetAutoCacheAds(bool on) => AutoCacheAds = on;
    public void AddDataUseConsent(DataUseConsent consent)
    {
        // At most one consent is kept for each privacy standard: a later answer replaces the
        // earlier one and moves to the end of the list.
        _consents.RemoveAll(c => c.Standard == consent.Standard);
        _consents.Add(consent);
    }

    public bool HasInterstitial(string location) => _interstitials.TryGetValue(location, out var s) && s.State == SlotState.Cached;
    public bool HasRewardedVideo(string location) => _videos.TryGetValue(location, out var s) && s.State == SlotState.Cached;

    public void CacheInterstitial(string location) => Cache(video: false, location, show: false);
    public void CacheRewardedVideo(string location) => Cache(video: true, location, show: false);
    public void ShowInterstitial(string location) => Cache(video: false, location, show: true);
    public void ShowRewardedVideo(string location) => Cache(video: true, location, show: true);

    /// <summary>
    /// A show is a cache request with a flag, so showing a location with nothing cached loads an ad
    /// first and displays it when it arrives. Refused requests are answered through Fail, and the
    /// session check comes before the location check.
    /// </summary>
    private void Cache(bool video, string location, bool show)
    {
        if (!IsInitialized) { Fail(video, location, ImpressionError.SessionNotStarted); return; }
        if (string.IsNullOrWhiteSpace(location)) { Fail(video, location ?? "", ImpressionError.InvalidLocation); return; }
        var slot = SlotOf(video, location);
        if (slot.State == SlotState.Cached)
        {
            // The slot can change before the queued call runs, so Display checks it again and
            // quietly returns if the ad has gone.
            if (show) _queue.Post(() => Display(video, location));
            return;
        }
        // Or-ing keeps an earlier show request alive: ShowInterstitial followed by
        // CacheInterstitial during the same load still displays the ad. A request that finds the
        // slot loading adds only this flag and does not restart the delay.
        slot.ShowWhenReady |= show;
        if (slot.State == SlotState.Loading) return;
        slot.State = SlotState.Loading;
        // With the clock at 10.0 and a delay of 1.5 seconds, the load ends in the first frame
        // whose time reaches 11.5.
        slot.Due = _engine.Clock.UnscaledTime + _settings.standIn.loadDelaySeconds;
        if (video) RewardedVideoLoadsStarted++; else InterstitialLoadsStarted++;
    }

    private void Fail(bool video, string location, ImpressionError error) => _queue.Post(() =>
    {
        if (video) RewardedVideoLoadFailed?.Invoke(location, error);
        else InterstitialLoadFailed?.Invoke(location, error);
    });

    private Slot SlotOf(bool video, string location)
    {
        var map = video ? _videos : _interstitials;
        if (!map.TryGetValue(location, out var slot)) map[location] = slot = new Slot();
        return slot;
    }

    // ---- timers (frame start) ----------------------------------------------------------------------------
    private void Tick(float dt)
    {
        double now = _engine.Clock.UnscaledTime;
        // Starting comes before the due loads, so an automatic cache begun in Start with no load
        // delay can finish in this same tick.
        if (_starting && now >= _startsAt) Start();
        FinishDue(_interstitials, video: false, now);
        FinishDue(_videos, video: true, now);
        // A view opened earlier in this tick gets its first Advance here, which only starts its
        // clock. The reward is rounded to a whole number with halves going to the even neighbour,
        // so 2.5 pays 2 and 3.5 pays 4.
        if (_view is { IsVideo: true } v && v.Advance(dt))
            RewardedVideoCompleted?.Invoke(_viewLocation, (int)Math.Round(_settings.standIn.rewardAmount));
        // The view is tested again because a reward handler may have closed it. Back is consumed
        // only while an ad is up, so otherwise the press is left for the game.
        if (_view != null && _engine.Input.ConsumeBack()) CloseAd();
    }

    private void Start()
    {
        _starting = false;
        bool ok = _settings.chartboostAppId.Length > 0 && _settings.chartboostAppSignature.Length > 0;
        if (!ok) _engine.Log.Error($"{_settings.Source}: the second ad network needs ads.chartboostAppId and ads.chartboostAppSignature; it stays switched off.");
        // Set before the notification, so a handler may cache at once. AutoCacheAds is read after
        // it, so a handler can still switch automatic caching on in time for the first load.
        IsInitialized = ok;
        Initialized?.Invoke(ok);
        if (ok && AutoCacheAds) CacheInterstitial(IInterstitialNetworkClient.DefaultLocation);
    }

    private void FinishDue(Dictionary<string, Slot> map, bool video, double now)
    {
        if (map.Count == 0) return;
        // Names are collected first because the handlers called below may request a new location,
        // which would add to the map while it is being enumerated. The small tolerance lets a load
        // end on time despite floating-point rounding.
        foreach (var (location, slot) in map)
            if (slot.State == SlotState.Loading && slot.Due <= now + 1e-9) _due.Add(location);
        for (int i = 0; i < _due.Count; i++)
        {
            var location = _due[i];
            var slot = map[location];
            var k = _settings.standIn;
            // Dice are thrown only for a rate between 0 and 1: at 0.3 about three loads in ten
            // fill. A rate of 1 or more fills without a throw, and 0 or less, or an empty house ad
            // list, does not fill.
            bool fills = _settings.houseAds.Count > 0 && (k.fillRate >= 1f || (k.fillRate > 0f && _dice.NextDouble() < k.fillRate));
            bool show = slot.ShowWhenReady;
            // Cleared before any handler runs, so a show request made inside a handler belongs to
            // the next load and is not wiped here.
            slot.ShowWhenReady = false;
            if (!fills)
            {
                // The slot is emptied before the notification so that a handler can start a new
                // load for it. That load is not in the collected list, so it ends in a later tick
                // even with no delay.
                slot.State = SlotState.Empty;
                if (video) RewardedVideoLoadFailed?.Invoke(location, ImpressionError.NoAdFound);
                else InterstitialLoadFailed?.Invoke(location, ImpressionError.NoAdFound);
                continue;
            }
            slot.State = SlotState.Cached;
            // With three house ads the index runs 0, 1, 2, 0. The fill test above has already
            // ruled out a count of zero.
            slot.Creative = _settings.houseAds[_nextCreative++ % _settings.houseAds.Count];
            if (video) RewardedVideoCached?.Invoke(location); else InterstitialCached?.Invoke(location);
            if (show) Display(video, location);
        }
        _due.Clear();
    }

    private static bool Allowed(DisplayQuery? query, string location)
    {
        if (query == null) return true;
        // Calling the combined delegate would return only the last subscriber's answer, so each
        // one is asked separately and the first false decides.
        foreach (var d in query.GetInvocationList())
            if (!((DisplayQuery)d)(location)) return false;
        return true;
    }

    private void Display(bool video, string location)
    {
        var slot = SlotOf(video, location);
        if (slot.State != SlotState.Cached || slot.Creative == null) return;
        if (!Allowed(video ? ShouldDisplayRewardedVideo : ShouldDisplayInterstitial, location)) return;
        // The own view is tested first, so the gate is asked only when this network has nothing on
        // screen. On refusal the slot keeps its ad for a later show.
        if (_view != null || !_gate.TryTake(this))
        {
            if (video) RewardedVideoLoadFailed?.Invoke(location, ImpressionError.ImpressionAlreadyVisible);
            else InterstitialLoadFailed?.Invoke(location, ImpressionError.ImpressionAlreadyVisible);
            return;
        }
        if (video) VideoWillDisplay?.Invoke(location);
        _view = new FullScreenAdView(slot.Creative, video, video ? _settings.standIn.rewardedVideoSeconds : 0f, NetworkCaption);
        _viewLocation = location;
        // Emptied before the displayed notification, so a handler can cache the next ad for this
        // location straight away.
        slot.State = SlotState.Empty;
        slot.Creative = null;
        if (video) RewardedVideoDisplayed?.Invoke(location); else InterstitialDisplayed?.Invoke(location);
    }

    // ---- closing and clicking ------------------------------------------------------------------------------
    /// <summary>Presses the close button of the ad on screen; false when none is showing.</summary>
    public bool CloseAd()
    {
        if (_view == null) return false;
        bool video = _view.IsVideo;
        // Kind and location are copied because Dismiss drops the view, and another ad may have
        // replaced these fields by the time the queued call runs.
        var location = _viewLocation;
        Dismiss();
        _queue.Post(() => Closed(video, location));
        return true;
    }

    private void Dismiss()
    {
        _view = null;
        _pressedClose = _pressedCreative = false;
        _clickPaused = false;   // a click waiting for confirmation goes with its ad
        _gate.Release(this);
    }

    private void Closed(bool video, string location)
    {
        if (video) { RewardedVideoDismissed?.Invoke(location); RewardedVideoClosed?.Invoke(location); }
        else { InterstitialDismissed?.Invoke(location); InterstitialClosed?.Invoke(location); }
        // Only interstitials are cached again by themselves. If a handler above has already asked
        // for this location, the slot is loading and this call changes nothing.
        if (AutoCacheAds && IsInitialized && !video) CacheInterstitial(location);
    }

    /// <summary>A tap on the creative: the click is recorded (or paused for confirmation first) and the ad goes away.</summary>
    public bool ClickAd() => Click(confirmed: false);

    /// <summary>
    /// Returns whether an ad was there to click, not whether the click was recorded. With
    /// confirmClicks on, the first call only pauses; ConfirmPausedClick comes back with confirmed
    /// set to carry it out.
    /// </summary>
    private bool Click(bool confirmed)
    {
        if (_view == null) return false;
        // Further taps while the question is open are swallowed, so it is asked once.
        if (_clickPaused) return true;
        if (_settings.standIn.confirmClicks && !confirmed)
        {
            _clickPaused = true;
            _queue.Post(() => ClickPausedForConfirmation?.Invoke());
            return true;
        }
        bool video = _view.IsVideo;
        var location = _viewLocation;
        bool recordFails = _settings.standIn.clickRecordFailureRate > 0f && _dice.NextDouble() < _settings.standIn.clickRecordFailureRate;
        Dismiss();
        // One queued action keeps the order: clicked, then a failed record if any, then dismissed
        // and closed.
        _queue.Post(() =>
        {
            if (video) RewardedVideoClicked?.Invoke(location); else InterstitialClicked?.Invoke(location);
            if (recordFails) ClickRecordFailed?.Invoke(location, ClickError.Internal);
            Closed(video, location);
        });
        return true;
    }

    public void ConfirmPausedClick(bool confirmed)
    {
        if (!_clickPaused) return;
        // The flag has to be cleared first, or Click would return early. A refusal leaves the ad
        // on screen, where it can be tapped again.
        _clickPaused = false;
        if (confirmed) Click(confirmed: true);
    }

    public bool TryFindButton(string label, out UiRectangle rect)
    {
        rect = default;
        if (_view == null || label != FullScreenAdView.CloseLabel) return false;
        rect = _view.CloseRect(_engine.ScreenWidth, _engine.ScreenHeight);
        return true;
    }

    public void Emit(List<OverlayItem> into, int screenWidth, int screenHeight) => _view?.Emit(into, screenWidth, screenHeight);

    /// <summary>
    /// The point does not matter: an ad on screen covers everything, including the area outside its
    /// card.
    /// </summary>
    public bool Covers(Vector2 p) => _view != null;

    public void PointerDown(Vector2 p)
    {
        if (_view == null) return;
        int w = _engine.ScreenWidth, h = _engine.ScreenHeight;
        _pressedClose = _view.CloseRect(w, h).Contains(p);
        // Close takes precedence, so a single press cannot arm both buttons.
        _pressedCreative = !_pressedClose && _view.CallToActionRect(w, h).Contains(p);
    }

    public void PointerUp(Vector2 p)
    {
        if (_view == null) return;
        int w = _engine.ScreenWidth, h = _engine.ScreenHeight;
        if (_pressedClose && _view.CloseRect(w, h).Contains(p)) CloseAd();
        else if (_pressedCreative && _view.CallToActionRect(w, h).Contains(p)) ClickAd();
        // Reset after every release, so a press that slid off its button cannot count towards a
        // later one.
        _pressedClose = _pressedCreative = false;
    }
}
