/*
 * Exercises the ad manager's public operations against local networks, without the scene's
 * buttons. Each test makes an AdWorld, which resets the class-wide state, loads a scene with the
 * manager and steps one frame, by which time the start-up rewarded load has been requested.
 * Requests finish only as simulated time passes, so StepSeconds stands between asking for an ad
 * and using it. Results are read from the networks' request records, the manager's ad slots, the
 * toast and the log, with LogMark and LinesSince isolating what one action wrote. Load counts run
 * from the start of the world and so include the start-up request.
 */
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Services.Ads;
using Busline.TestSupport;

namespace Busline.Game.Tests;

/// <summary>The ad manager over the local networks: what the screens rely on.</summary>
public class AdsFlowTests : GameTestBase
{
    [Fact]
    public void Start_up_initialises_logs_each_adapter_and_starts_one_rewarded_load()
    {
        // An empty signature leaves the second network unable to start, which gives one ready
        // adapter and one that is not within the same run.
        using var w = new AdWorld(settings: s => s.chartboostAppSignature = "");
        Assert.True(w.Ads.PausesAppOnFullScreenAds);
        Assert.Equal(1, w.LoadsOf("rewarded"));
        w.Host.Step();
        Assert.True(w.Host.Logged("Adapter: HouseAds is initialized."));
        Assert.True(w.Host.Logged("Adapter: InterstitialNetwork not ready."));
        Assert.Same(w.Manager.Object, w.Engine.Persistent.Roots.Single());
    }

    [Fact]
    public void A_second_ad_manager_removes_its_own_object_and_leaves_the_first_and_its_ads()
    {
        using var w = new AdWorld();
        var first = w.Manager;
        // Gives the first manager something to lose: the banner must survive both the arrival of
        // the second manager and the later load of an empty scene.
        first.RequestBannerTop();
        var banner = first.bannerView;
        w.Host.Load("Splash2");
        // Gives the newcomer time to notice the existing instance and for its object to be removed
        // before the scene is searched.
        w.Host.Step(2);
        Assert.Same(first, AdsPluginScript.instance);
        Assert.Same(banner, first.bannerView);
        Assert.Single(w.Engine.FindAllOfType<AdsPluginScript>());
        // The first manager lives among the persistent roots, so the active scene must hold no
        // /AdsManager once the newcomer's object is gone.
        Assert.Null(w.Engine.ActiveScene.FindPath("/AdsManager"));
        Assert.Equal(1, w.LoadsOf("rewarded")); // the newcomer started nothing
        w.Host.Load("Next");
        w.Host.StepSeconds(0.6f);
        Assert.True(banner!.IsVisible); // a banner stays across loads
    }

    [Fact]
    public void Two_banner_requests_leave_one_banner_at_the_second_position()
    {
        using var w = new AdWorld();
        int mark = w.LogMark;
        w.Manager.RequestBannerTop();
        // Replaces the first banner before any time has passed. Both requests log their line at
        // once, but HandleAdLoaded arrives only once, because the first banner is gone before its
        // load could finish.
        w.Manager.RequestBannerTopRight();
        Assert.Equal(new[] { "**************Baner Loaded*************", "**************Baner Loaded*************" }, w.LinesSince(mark));
        w.Host.StepSeconds(0.6f);
        var banner = Assert.Single(w.Ads.Banners);
        Assert.Same(w.Manager.bannerView, banner);
        Assert.Equal((AdSizeKind.Banner, AdPosition.TopRight, true), (banner.Size, banner.Position, banner.IsVisible));
        // Top right in a window 1280 wide: x = 1280 - 320 = 960.
        Assert.Equal(new UiRectangle(960, 0, 320, 50), w.Ads.RectOf(banner));
        Assert.Single(w.Host.LogLines.Lines, l => l == "HandleAdLoaded event received");
    }

    /// <summary>
    /// The operations are called by name through reflection, so renaming one in the manager
    /// compiles and fails only here. The full-width positions Top and Bottom ask for a smart
    /// banner, the four corners for a fixed-size one.
    /// </summary>
    [Theory]
    [InlineData("RequestBannerTop", AdSizeKind.SmartBanner, AdPosition.Top)]
    [InlineData("RequestBannerTopLeft", AdSizeKind.Banner, AdPosition.TopLeft)]
    [InlineData("RequestBannerTopRight", AdSizeKind.Banner, AdPosition.TopRight)]
    [InlineData("RequestBannerBottomLeft", AdSizeKind.Banner, AdPosition.BottomLeft)]
    [InlineData("RequestBannerBottomRight", AdSizeKind.Banner, AdPosition.BottomRight)]
    [InlineData("RequestBannerBottom", AdSizeKind.SmartBanner, AdPosition.Bottom)]
    public void Each_banner_operation_asks_for_its_size_and_position(string operation, AdSizeKind size, AdPosition position)
    {
        using var w = new AdWorld();
        typeof(AdsPluginScript).GetMethod(operation)!.Invoke(w.Manager, null);
        var banner = Assert.Single(w.Ads.Banners);
        Assert.Equal((size, position), (banner.Size, banner.Position));
        // The last record is the banner's, as the start-up rewarded request comes first. The six
        // operations share one ad unit.
        Assert.Equal("ca-app-pub-1234567890123456/1000000001", w.Ads.Requests[^1].AdUnitId);
    }

    [Fact]
    public void Hiding_and_showing_the_banner_and_an_empty_slot_does_nothing()
    {
        using var w = new AdWorld();
        // Nothing has been requested yet, so these calls meet empty slots and must return without
        // throwing.
        w.Manager.HideBanner();
        w.Manager.ShowBanner();
        w.Manager.ShowRectangleAd();
        w.Manager.HideRectangleAd();
        w.Manager.DestroyInterstitial();
        Assert.False(w.Manager.isinterstitailaAvailable());
        w.Manager.RequestBannerBottom();
        w.Host.StepSeconds(0.6f);
        w.Manager.HideBanner();
        Assert.False(w.Manager.bannerView!.IsVisible);
        // The hidden banner is still held by the manager, so showing it needs neither a new
        // request nor more time.
        w.Manager.ShowBanner();
        Assert.True(w.Manager.bannerView.IsVisible);
    }

    [Fact]
    public void A_destroyed_rectangle_shows_nothing_until_it_is_requested_again()
    {
        using var w = new AdWorld();
        w.Manager.RequestRectangle(AdPosition.BottomLeft);
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Manager.isRectangleLoaded);
        Assert.True(w.Manager.rectangleAdBannerView!.IsVisible);
        Assert.Contains(w.Engine.Ui.CollectOverlays(), i => i.Rect == new UiRectangle(0, 470, 300, 250));
        // Hiding destroys the rectangle, so the show that follows must not bring it back. The slot
        // keeps pointing at the destroyed object, which is why the code has to cope with a
        // non-null but dead banner.
        w.Manager.HideRectangleAd();
        w.Manager.ShowRectangleAd();
        w.Host.Step();
        Assert.Empty(w.Engine.Ui.CollectOverlays());
        Assert.True(w.Manager.rectangleAdBannerView.IsDestroyed);
        w.Manager.RequestRectangle(AdPosition.BottomLeft);
        w.Host.StepSeconds(0.6f);
        Assert.NotEmpty(w.Engine.Ui.CollectOverlays());
    }

    [Fact]
    public void Every_request_carries_the_child_directed_tag_and_the_test_device()
    {
        using var w = new AdWorld();
        var m = w.Manager;
        m.RequestBannerTop();
        m.RequestRectangle(AdPosition.Top);
        m.RequestInterstitial();
        m.CreateAndLoadRewardedAd();
        // Showing while the load from the line above is still pending counts as not ready and
        // starts another one. That makes two rewarded requests in a row here, after the one from
        // start-up.
        m.ShowRewardedAd(); // not loaded yet: one more load
        w.Host.StepSeconds(0.6f);
        m.ShowInterstitial();
        w.Host.Step();
        w.TapClose(); // the next interstitial is requested on close
        // In order: start-up rewarded, banner, rectangle, interstitial, the explicit rewarded
        // load, the one started by the failed show, and the interstitial requested on closing.
        // Checking the whole list makes sure the tag check below also sees the requests the
        // manager makes by itself.
        Assert.Equal(new[] { "rewarded", "banner", "rectangle", "interstitial", "rewarded", "rewarded", "interstitial" }, w.Ads.Requests.Select(r => r.Kind));
        Assert.All(w.Ads.Requests, r =>
        {
            Assert.True(r.ChildDirected);
            Assert.Equal(AdWorld.TestDevice, Assert.Single(r.TestDevices));
        });
    }

    [Fact]
    public void Show_interstitial_before_one_has_loaded_only_logs()
    {
        using var w = new AdWorld();
        int mark = w.LogMark;
        // The first call meets an empty slot, the third one a load still under way. Both give the
        // same log line, and neither starts a load, so the count stays at the one explicit
        // request. Rewarded ads differ: a failed show starts one.
        w.Manager.ShowInterstitial();
        w.Manager.RequestInterstitial();
        w.Manager.ShowInterstitial();
        Assert.Equal(new[] { "Interstitial is not ready yet", "Interstitial is not ready yet" }, w.LinesSince(mark));
        Assert.Equal(1, w.LoadsOf("interstitial"));
        Assert.False(w.Ads.IsCovering);
    }

    [Fact]
    public void A_shown_interstitial_closed_with_the_pointer_requests_the_next()
    {
        using var w = new AdWorld();
        w.Manager.RequestInterstitial();
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Manager.isinterstitailaAvailable());
        var first = w.Manager.interstitial;
        w.Manager.ShowInterstitial();
        w.Host.Step();
        Assert.True(w.Host.Logged("HandleInterstitialOpened event received"));
        w.TapClose();
        Assert.True(w.Host.Logged("HandleInterstitialClosed event received"));
        // Closing destroys the used ad and puts a new object in the slot, so a reference kept from
        // before the show is dead afterwards.
        Assert.NotSame(first, w.Manager.interstitial);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(2, w.LoadsOf("interstitial"));
    }

    [Fact]
    public void Show_rewarded_with_nothing_loaded_toasts_once_starts_one_load_and_pays_nothing()
    {
        // With a fill rate of 0 no load can succeed, so the rewarded slot never becomes ready
        // however long the test waits.
        using var w = new AdWorld(k => k.fillRate = 0f);
        int rewards = 0;
        w.Manager.onRewardedAdComplete.AddListener(() => rewards++);
        int before = w.LoadsOf("rewarded");
        int mark = w.LogMark;
        w.Manager.ShowRewardedAd();
        Assert.Equal(1, w.Toast.Shown);
        Assert.Equal(AdsPluginScript.NoVideoToast, w.Toast.Text);
        Assert.Equal(before + 1, w.LoadsOf("rewarded"));
        Assert.Equal("Rewarded ad is not ready yet", w.LinesSince(mark)[^1]);
        // Time for the new load to fail. The failure must not start a further load or toast, or a
        // device with no ads to fill would loop.
        w.Host.StepSeconds(1f);
        Assert.Equal(0, rewards);
        Assert.Equal(1, w.Toast.Shown);
        Assert.Equal(before + 1, w.LoadsOf("rewarded"));
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_the_listeners_once_before_the_next_ad_is_made_on_close()
    {
        using var w = new AdWorld();
        w.Host.StepSeconds(0.6f);
        var shown = w.Manager.rewardedAd;
        var paidWhile = new List<bool>();
        // Records at the moment of payment whether the slot still holds the ad being watched. A
        // single true means that listeners were paid once and before closing replaced the ad; a
        // second payment would add an entry.
        w.Manager.onRewardedAdComplete.AddListener(() => paidWhile.Add(ReferenceEquals(w.Manager.rewardedAd, shown)));
        w.Manager.ShowRewardedAd();
        Assert.Equal(0, w.Toast.Shown);
        w.Host.StepSeconds(2.1f);
        Assert.Equal(new[] { true }, paidWhile);
        Assert.True(w.Host.Logged("HandleRewardedAdRewarded event received for 100 coins"));
        w.TapClose();
        Assert.Equal(new[] { true }, paidWhile);
        Assert.NotSame(shown, w.Manager.rewardedAd);
        Assert.Equal(2, w.LoadsOf("rewarded"));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_but_starts_the_next_load()
    {
        using var w = new AdWorld();
        w.Host.StepSeconds(0.6f);
        int rewards = 0;
        w.Manager.onRewardedAdComplete.AddListener(() => rewards++);
        w.Manager.ShowRewardedAd();
        // Stops short of the reward, which the test above reaches within 2.1 seconds. The three
        // seconds after closing show that a closed video does not go on counting towards it.
        w.Host.StepSeconds(1f);
        w.TapClose();
        w.Host.StepSeconds(3f);
        Assert.Equal(0, rewards);
        Assert.True(w.Host.Logged("HandleRewardedAdClosed event received"));
        Assert.Equal(2, w.LoadsOf("rewarded"));
    }

    [Fact]
    public void A_listener_removed_before_the_reward_is_not_paid()
    {
        using var w = new AdWorld();
        int paid = 0;
        void Pay() => paid++;
        w.Manager.onRewardedAdComplete.AddListener(Pay);
        // Each mention of Pay may create a separate delegate, so removal has to match by target
        // and method and not by reference. Otherwise a screen could not unsubscribe and would
        // still be paid.
        w.Manager.onRewardedAdComplete.RemoveListener(Pay);
        // Calls the handler directly, so the test needs no ad or waiting; the null sender must be
        // accepted.
        w.Manager.HandleUserEarnedReward(null, new RewardEventArgs(1, "x"));
        Assert.Equal(0, paid);
    }

    [Fact]
    public void Request_chartboost_before_the_session_logs_false_and_caches_nothing()
    {
        using var w = new AdWorld();
        int mark = w.LogMark;
        // Comes before the session has started, so the request is only logged as False. Its
        // lasting effects are the automatic caching switched on and one consent recorded, and it
        // is the automatic caching that later loads the ad.
        w.Manager.RequestChartboost();
        Assert.Equal(new[] { "Is Initialized: False" }, w.LinesSince(mark));
        Assert.True(w.Second.AutoCacheAds);
        Assert.Equal(DataUseConsent.GdprNonBehavioural, Assert.Single(w.Second.Consents));
        Assert.Equal(0, w.Second.InterstitialLoadsStarted);
        w.Host.StepSeconds(1f); // automatic caching takes over once the session is up
        Assert.True(w.Host.Logged("didInitialize: True"));
        Assert.True(w.Host.Logged("didCacheInterstitial: Default"));
    }

    [Fact]
    public void Chartboost_interstitial_shows_only_when_allowed_and_is_cached_again_on_close()
    {
        using var w = new AdWorld();
        // Lets the session start first, so that the request below is honoured at once and not left
        // to automatic caching.
        w.Host.StepSeconds(0.3f);
        w.Manager.RequestChartboost();
        w.Host.StepSeconds(0.6f);
        // The manager's answer to the network's question whether to display. A refusal leaves the
        // cached ad in place, as the second show succeeds without a new request.
        w.Manager.showInterstitial = false;
        w.Manager.ShowChartBoost();
        w.Host.Step();
        Assert.True(w.Host.Logged("shouldDisplayInterstitial @Default : False"));
        Assert.False(w.Second.IsCovering);

        w.Manager.showInterstitial = true;
        w.Manager.ShowChartBoost();
        w.Host.Step();
        Assert.True(w.Host.Logged("didDisplayInterstitial: Default"));
        // Taken after the ad is on screen, so the difference counts just the load started by
        // closing.
        int loads = w.Second.InterstitialLoadsStarted;
        w.TapClose();
        Assert.True(w.Host.Logged("didDismissInterstitial: Default"));
        Assert.True(w.Host.Logged("didCloseInterstitial: Default"));
        Assert.Equal(loads + 1, w.Second.InterstitialLoadsStarted);
    }

    [Fact]
    public void A_failing_chartboost_cache_is_asked_again_at_once_without_recursing()
    {
        // Zero delay and zero fill make each load fail at once, the worst case for a handler that
        // asks again on failure: an immediate retry inside the callback would recurse until the
        // stack overflows. The count of 4 to 5 over five frames shows about one retry a frame.
        using var w = new AdWorld(k => { k.fillRate = 0f; k.loadDelaySeconds = 0f; });
        w.Host.StepSeconds(0.3f);
        w.Manager.RequestChartboost();
        w.Host.Step(5);
        var failures = w.Host.LogLines.Lines.Count(l => l == "didFailToLoadInterstitial: NoAdFound at location Default");
        Assert.InRange(failures, 4, 5);
    }

    [Fact]
    public void The_second_networks_video_reward_never_raises_the_game_reward()
    {
        using var w = new AdWorld();
        int rewards = 0;
        w.Manager.onRewardedAdComplete.AddListener(() => rewards++);
        w.Host.StepSeconds(0.3f);
        // Goes straight to the second network, past the manager. The manager still hears and logs
        // the completion, but onRewardedAdComplete belongs to the first network's videos and must
        // stay silent.
        w.Second.ShowRewardedVideo("Default");
        w.Host.StepSeconds(3f);
        Assert.True(w.Host.Logged("didCompleteRewardedVideo: reward 100 at location Default"));
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void A_disabled_ad_manager_hears_nothing_from_the_second_network()
    {
        using var w = new AdWorld();
        // Disabled before the session comes up, so the initialisation event passes while the
        // manager is not listening. It is not delivered later either; after enabling, the manager
        // hears new events such as the cached interstitial.
        w.Manager.Enabled = false;
        w.Host.StepSeconds(0.3f);
        Assert.False(w.Host.Logged("didInitialize: True"));
        w.Manager.Enabled = true;
        w.Second.CacheInterstitial("Default");
        w.Host.StepSeconds(0.6f);
        Assert.True(w.Host.Logged("didCacheInterstitial: Default"));
    }

    /// <summary>
    /// Each row breaks one detail of the form: the wrong separator, a publisher number one digit
    /// short, an empty value, a letter among digits, or lower-case hex. The two rows ending in a
    /// line break guard against a regular expression closed with $, which in .NET also matches
    /// before a final newline; \z does not.
    /// </summary>
    [Theory]
    [InlineData("admobApId", "ca-app-pub-1234567890123456/1234567890")]
    [InlineData("admobBannerAdId", "ca-app-pub-123456789012345/1000000001")]
    [InlineData("admobIntertetitalAdId", "")]
    [InlineData("admobRewardedAdId", "ca-app-pub-1234567890123456~1000000003")]
    [InlineData("admobNativeAdId", "ca-app-pub-1234567890123456/100000000x")]
    [InlineData("testAdDeviceId", "0123456789abcdef0123456789ABCDEF")]
    [InlineData("admobBannerAdId", "ca-app-pub-1234567890123456/1000000001\n")]
    [InlineData("testAdDeviceId", "0123456789ABCDEF0123456789ABCDEF\n")]
    public void A_setting_not_of_its_form_is_an_error_at_start_up_naming_it(string setting, string value)
    {
        // The field is found by name, so the setting in the row must be spelled exactly like the
        // field of AdSettings; a wrong name fails on the null result.
        using var w = new AdWorld(settings: s => typeof(Busline.Services.Settings.AdSettings).GetField(setting)!.SetValue(s, value));
        var error = Assert.Single(w.Host.LogLines.LinesAt(Engine.Logging.LogLevel.Error));
        Assert.Contains("ads." + setting, error);
        Assert.Contains($"'{value}'", error);
    }

    /// <summary>
    /// The rows cover an unknown key, a number out of range, an empty value, wrong letter case, and
    /// an icon path that climbs out of the content folder.
    /// </summary>
    [Theory]
    // a change to the game's own settings file, and the one problem it must give
    [InlineData("\"loadDelaySeconds\": 1.0", "\"loadDelay\": 1", "ads.standIn.loadDelay")]
    [InlineData("\"fillRate\": 1.0", "\"fillRate\": 7", "ads.standIn.fillRate")]
    [InlineData("\"chartboostAppSignature\": \"b8d04f2e7a9c13e5f60a2b7c4d8e19f3a5c7b0d2\"", "\"chartboostAppSignature\": \"\"", "ads.chartboostAppSignature is empty")]
    [InlineData("\"chartboostAppId\": \"65a1c3e9f0b2d47a8c5e1f36\"", "\"chartboostAppId\": \"\"", "ads.chartboostAppId is empty")]
    [InlineData("\"testAdDeviceId\": \"7C3E", "\"testAdDeviceId\": \"7c3e", "ads.testAdDeviceId")]
    [InlineData("\"icon\": \"ads/icon-bus.png\"", "\"icon\": \"../../../../etc/hostname\"", "ads.houseAds[0].icon")]
    public void One_wrong_setting_is_named_once_and_the_rest_of_the_section_stands(string find, string replace, string named)
    {
        var real = File.ReadAllText(Path.Combine(Busline.Game.Foundation.GameBoot.ContentRoot(), "settings.json"));
        // Replace does nothing when its text is missing, so this check stops a row from testing
        // unchanged settings after someone edits the file.
        Assert.Contains(find, real);
        var file = Path.Combine(Path.GetTempPath(), $"busline-ads-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, real.Replace(find, replace));
        MedaitionSetting.SettingsPath = file;
        try
        {
            var problem = Assert.Single(MedaitionSetting.Problems);
            Assert.Contains(named, problem);
            // A problem may name the setting but must not print the app signature into a log.
            Assert.DoesNotContain("b8d04f2e7a9c13e5f60a2b7c4d8e19f3a5c7b0d2", problem);
            // The banner id still reads as in the file, so one bad value does not throw away the
            // rest of the section.
            Assert.Equal("ca-app-pub-4071930264185537/2480337190", MedaitionSetting.admobBannerAdId);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Settings_with_which_no_ad_can_fill_are_named()
    {
        var file = Path.Combine(Path.GetTempPath(), $"busline-ads-{Guid.NewGuid():N}.json");
        var real = File.ReadAllText(Path.Combine(Busline.Game.Foundation.GameBoot.ContentRoot(), "settings.json"));
        int at = real.IndexOf("\"houseAds\"", StringComparison.Ordinal);
        // Cuts the text at the houseAds key and closes the ads section and the root object by
        // hand. That yields valid JSON only while houseAds is the last key of ads and ads the last
        // section; settings added behind them would be dropped here.
        File.WriteAllText(file, real[..at] + "\"houseAds\": [] } }");
        MedaitionSetting.SettingsPath = file;
        try { Assert.Contains(MedaitionSetting.Problems, p => p.EndsWith("setting ads.houseAds is empty: no ad can ever fill.")); }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_missing_settings_file_is_reported_and_the_ads_fail_to_load()
    {
        // The folder does not exist either, so the read fails for certain. The failure becomes an
        // entry in Problems instead of an exception, and the ids read as empty strings, not null.
        MedaitionSetting.SettingsPath = Path.Combine(Path.GetTempPath(), "no-such-dir", "settings.json");
        Assert.Contains(MedaitionSetting.Problems, p => p.Contains("cannot be read"));
        Assert.Equal("", MedaitionSetting.admobBannerAdId);
    }
}
