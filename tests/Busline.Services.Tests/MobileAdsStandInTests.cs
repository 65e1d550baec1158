using Busline.Engine.UI;
using Busline.Services.Ads;

namespace Busline.Services.Tests;

public class MobileAdsStandInTests
{
    [Fact]
    public void A_load_answers_after_the_delay_at_a_frame_start_and_never_inside_the_call()
    {
        using var s = new StandIns();
        // With a time scale of 0 the scaled clock stands still, so the load can finish only if its
        // delay is measured in unscaled time.
        s.Engine.Clock.TimeScale = 0f; // ads run on while the game is paused
        var ad = s.Ads.CreateInterstitial(StandIns.Unit);
        double? loadedAt = null;
        ad.Loaded += (_, _) => loadedAt = s.Engine.Clock.UnscaledTime;
        ad.Load(new AdRequest());
        Assert.Null(loadedAt);
        s.Host.StepSeconds(0.45f);
        Assert.Null(loadedAt);
        s.Host.StepSeconds(0.1f);
        Assert.NotNull(loadedAt);
        // The answer belongs to the first frame at or after 0.5 s, so it may be late by one frame
        // of 1/60 s at most; 1e-6 absorbs rounding. This compares clock readings, not time since
        // Load, so stepping frames before Load would break it.
        Assert.InRange(loadedAt!.Value, 0.5, 0.5 + 1.0 / 60 + 1e-6);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Even_with_no_delay_the_answer_waits_for_the_next_frame()
    {
        using var s = new StandIns(k => k.loadDelaySeconds = 0f);
        var ad = s.Ads.CreateRewardedAd(StandIns.Unit);
        int loaded = 0;
        ad.Loaded += (_, _) => loaded++;
        ad.Load(new AdRequest());
        // Handlers may therefore still be attached right after Load returns, even when the delay
        // is zero.
        Assert.Equal(0, loaded);
        s.Host.Step();
        Assert.Equal(1, loaded);
    }

    /// <summary>
    /// A null failure marks the row that must fill. The last row has a fill rate of 1 and still
    /// fails: a bad unit id is refused whatever the rate, with its own message in place of the
    /// configured one.
    /// </summary>
    [Theory]
    [InlineData(1f, StandIns.Unit, null)]
    [InlineData(0f, StandIns.Unit, "Nothing to show.")]
    [InlineData(1f, "not-a-unit", "Ad unit 'not-a-unit' is not a valid ad unit id.")]
    public void A_load_fills_or_fails_with_the_configured_message(float fill, string unit, string? failure)
    {
        using var s = new StandIns(k => { k.fillRate = fill; k.failureMessage = "Nothing to show."; });
        var banner = s.Ads.CreateBanner(unit, AdSizeKind.Banner, AdPosition.Top);
        string? message = null;
        bool loaded = false;
        banner.Loaded += (_, _) => loaded = true;
        banner.FailedToLoad += (_, e) => message = e.Message;
        banner.Load(new AdRequest());
        s.Host.StepSeconds(0.6f);
        Assert.Equal(failure == null, loaded);
        Assert.Equal(failure, message);
        // A loaded banner becomes visible without a call to Show, whereas a failed one stays
        // hidden.
        Assert.Equal(failure == null, banner.IsVisible);
    }

    [Fact]
    public void A_partial_fill_rate_is_repeatable_for_a_seed()
    {
        // Builds a new host for each run, so the random sequence starts again from the seed, and
        // returns how many of 200 loads were filled.
        int Fills(int seed)
        {
            using var s = new StandIns(k => { k.fillRate = 0.3f; k.loadDelaySeconds = 0f; k.seed = seed; });
            int filled = 0;
            for (int i = 0; i < 200; i++)
            {
                var ad = s.Ads.CreateInterstitial(StandIns.Unit);
                ad.Loaded += (_, _) => filled++;
                ad.Load(new AdRequest());
            }
            // With no delay a single frame answers all 200 loads.
            s.Host.Step();
            return filled;
        }
        var first = Fills(7);
        Assert.Equal(first, Fills(7));
        // The expected count is 200 × 0.3 = 60, and the wide bounds leave room for chance with
        // whatever sequence the seed gives. A change to the order or number of random draws can
        // shift the count.
        Assert.InRange(first, 35, 85);
    }

    [Fact]
    public void A_banner_shows_itself_once_loaded_at_its_position_and_size()
    {
        using var s = new StandIns();
        var banner = s.Ads.CreateBanner(StandIns.Unit, AdSizeKind.Banner, AdPosition.BottomRight);
        var smart = s.Ads.CreateBanner(StandIns.Unit, AdSizeKind.SmartBanner, AdPosition.Top);
        banner.Load(new AdRequest());
        smart.Load(new AdRequest());
        Assert.Empty(s.Engine.Ui.CollectOverlays());
        s.Host.StepSeconds(0.6f);
        // Bottom right on 1280 × 720: x = 1280 − 320 = 960 and y = 720 − 50 = 670. The smart
        // banner below takes the full width instead.
        Assert.Equal(new UiRectangle(960, 670, 320, 50), s.Ads.RectOf(banner));
        Assert.Equal(new UiRectangle(0, 0, 1280, 50), s.Ads.RectOf(smart));
        var items = s.Engine.Ui.CollectOverlays();
        Assert.Contains(items, i => i.Kind == OverlayItemKind.Panel && i.Rect == new UiRectangle(960, 670, 320, 50));
        Assert.Contains(items, i => i.Kind == OverlayItemKind.Text && i.Text == "Ride the 42");

        banner.Hide();
        smart.Destroy();
        Assert.Empty(s.Engine.Ui.CollectOverlays());
        banner.Show();
        Assert.NotEmpty(s.Engine.Ui.CollectOverlays());
        // Hiding keeps a banner in the list so that Show can bring it back, while Destroy removes
        // it for good, which leaves one.
        Assert.Single(s.Ads.Banners);
    }

    [Fact]
    public void Tapping_a_banner_opens_hands_over_and_closes_through_the_real_pointer()
    {
        using var s = new StandIns();
        var banner = s.Ads.CreateBanner(StandIns.Unit, AdSizeKind.MediumRectangle, AdPosition.BottomLeft);
        var seen = new List<string>();
        banner.Opened += (_, _) => seen.Add("opened");
        banner.LeftApplication += (_, _) => seen.Add("left");
        banner.Closed += (_, _) => seen.Add("closed");
        banner.Load(new AdRequest());
        s.Host.StepSeconds(0.6f);
        Assert.Equal(new UiRectangle(0, 470, 300, 250), s.Ads.RectOf(banner));
        // Lies inside the banner, which spans x 0 to 300 and y 470 to 720. One tap yields the
        // whole sequence; the player has nothing further to close.
        s.Host.Tap(new(10, 700));
        s.Host.Step();
        Assert.Equal(new[] { "opened", "left", "closed" }, seen);
    }

    /// <summary>
    /// Makes a rewarded ad, attaches the recorders before loading so that no event is missed, and
    /// waits 0.6 s, just past the delay of 0.5 s. It does not check that the load succeeded, so a
    /// test with a fill rate of 0 gets an ad that never loaded.
    /// </summary>
    private static (List<string> seen, IRewardedAd ad) LoadedVideo(StandIns s)
    {
        var ad = s.Ads.CreateRewardedAd(StandIns.Unit);
        var seen = new List<string>();
        ad.Opening += (_, _) => seen.Add("opening");
        ad.EarnedReward += (_, e) => seen.Add($"reward {e.Amount} {e.Type}");
        ad.Closed += (_, _) => seen.Add("closed");
        ad.FailedToShow += (_, e) => seen.Add("failed to show: " + e.Message);
        ad.Load(new AdRequest());
        s.Host.StepSeconds(0.6f);
        return (seen, ad);
    }

    [Fact]
    public void A_rewarded_video_pays_when_its_countdown_ends_and_closes_when_asked()
    {
        using var s = new StandIns(k => { k.rewardAmount = 2.5; k.rewardType = "coins"; });
        var (seen, ad) = LoadedVideo(s);
        ad.Show();
        s.Host.StepSeconds(1.5f);
        Assert.Equal(new[] { "opening" }, seen);
        // The ring shows the share of time left: 1.5 s into a video of 2 s gives 0.5 / 2 = 0.25,
        // the middle of the accepted range.
        Assert.Contains(s.Engine.Ui.CollectOverlays(), i => i.Kind == OverlayItemKind.Ring && i.Fill is > 0.2f and < 0.3f);
        // Brings the total to 2.1 s, just past the end of the countdown, where the reward is due.
        s.Host.StepSeconds(0.6f);
        Assert.Equal(new[] { "opening", "reward 2.5 coins" }, seen);
        s.Host.StepSeconds(3f);
        Assert.True(s.Ads.IsCovering); // it stays until the player closes it
        Assert.True(s.Ads.TryFindButton("Close", out var close));
        s.Host.Tap(close.Center);
        s.Host.Step();
        Assert.Equal(new[] { "opening", "reward 2.5 coins", "closed" }, seen);
        Assert.False(s.Ads.IsCovering);
        // Showing uses the ad up, so another show needs a new load.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_rewarded_video_of_no_length_pays_on_the_next_frame_and_once()
    {
        using var s = new StandIns(k => { k.rewardedVideoSeconds = 0f; k.rewardType = "coins"; });
        var (seen, ad) = LoadedVideo(s);
        ad.Show();
        // Three frames rather than one, so that a reward paid again on each frame would show up as
        // extra entries.
        s.Host.Step(3);
        Assert.Equal(new[] { "opening", "reward 1 coins" }, seen);
        Assert.True(s.Ads.CloseFullScreenAd());
        s.Host.Step();
        Assert.Equal(new[] { "opening", "reward 1 coins", "closed" }, seen);
    }

    [Fact]
    public void A_rewarded_video_closed_early_pays_nothing()
    {
        using var s = new StandIns();
        var (seen, ad) = LoadedVideo(s);
        ad.Show();
        s.Host.StepSeconds(1f);
        Assert.True(s.Ads.CloseFullScreenAd());
        // Runs well past the moment the video would have ended, to prove that closing also stops
        // the countdown and no late reward arrives.
        s.Host.StepSeconds(3f);
        Assert.Equal(new[] { "opening", "closed" }, seen);
    }

    [Fact]
    public void Showing_a_video_that_has_not_loaded_fails_to_show()
    {
        using var s = new StandIns(k => k.fillRate = 0f);
        var (seen, ad) = LoadedVideo(s);
        ad.Show();
        // The failure is not raised inside Show; like the load answers, it waits for the next
        // frame.
        Assert.Empty(seen);
        s.Host.Step();
        Assert.Equal(new[] { "failed to show: The ad has not loaded." }, seen);
        Assert.False(s.Ads.IsCovering);
    }

    [Fact]
    public void An_interstitial_covers_the_game_and_takes_the_pointer_until_closed()
    {
        using var s = new StandIns();
        var ad = s.Ads.CreateInterstitial(StandIns.Unit);
        var seen = new List<string>();
        ad.Opened += (_, _) => seen.Add("opened");
        ad.Closed += (_, _) => seen.Add("closed");
        ad.LeftApplication += (_, _) => seen.Add("left");
        ad.Load(new AdRequest());
        s.Host.StepSeconds(0.6f);
        ad.Show();
        s.Host.Step();
        Assert.True(s.Ads.Covers(new(640, 360)));
        var view = s.Ads.View!;
        // Following the ad reports that the player left, but unlike a confirmed click on the
        // second network it does not close the ad.
        s.Host.Tap(view.CallToActionRect(1280, 720).Center);
        s.Host.Tap(new(5, 700)); // nothing there: the ad stays
        Assert.True(s.Ads.IsCovering);
        s.Host.Tap(view.CloseRect(1280, 720).Center);
        s.Host.Step();
        Assert.Equal(new[] { "opened", "left", "closed" }, seen);
        Assert.False(s.Ads.Covers(new(640, 360)));
        // No new Load was made, so the spent ad must not cover the game again.
        ad.Show(); // shown once only
        s.Host.Step();
        Assert.False(s.Ads.IsCovering);
    }

    /// <summary>
    /// Stands for the game screen beneath an ad: it counts the frames in which the back key reaches
    /// ordinary components.
    /// </summary>
    private sealed class BackWatcher : Busline.Engine.Core.Component
    {
        public int Backs;
        protected override void OnFrame() { if (Input.BackPressed) Backs++; }
    }

    [Fact]
    public void The_back_key_closes_a_full_screen_ad_and_the_screen_below_never_sees_it()
    {
        using var s = new StandIns();
        var watcher = s.Host.Scene.Create("Watcher").Add<BackWatcher>();
        var ad = s.Ads.CreateInterstitial(StandIns.Unit);
        var closed = 0;
        ad.Closed += (_, _) => closed++;
        ad.Load(new AdRequest());
        s.Host.StepSeconds(0.6f);
        ad.Show();
        s.Host.Step();
        Assert.True(s.Ads.IsCovering);

        s.Engine.Input.Press(Busline.Engine.Input.Key.Escape);
        s.Host.Step();
        // Released so that the press further down counts as a new one.
        s.Engine.Input.Release(Busline.Engine.Input.Key.Escape);
        s.Host.Step();
        Assert.False(s.Ads.IsCovering);
        Assert.Equal(1, closed);
        // The ad must use up the key press as it closes; otherwise one press would close the ad
        // and also act on the screen below.
        Assert.Equal(0, watcher.Backs);

        s.Engine.Input.Press(Busline.Engine.Input.Key.Escape); // no ad now: the game gets it
        s.Host.Step();
        // Proves that the watcher does notice the key, without which the zero above would mean
        // nothing.
        Assert.Equal(1, watcher.Backs);
    }

    [Fact]
    public void Every_load_is_recorded_with_the_configuration_in_force()
    {
        using var s = new StandIns();
        s.Ads.CreateInterstitial(StandIns.Unit).Load(new AdRequest().AddTestDevice("A"));
        s.Ads.SetRequestConfiguration(new RequestConfiguration(ChildDirected: true));
        s.Ads.CreateNativeAdLoader(StandIns.Unit, NativeAdFormat.Unified).Load(new AdRequest().AddTestDevice("B"));
        // The entries are written during Load, as no frame is stepped here. The first keeps false
        // although the setting changed afterwards, so each entry holds the value that applied at
        // its own load.
        Assert.Collection(s.Ads.Requests,
            r => Assert.Equal(("interstitial", false, "A"), (r.Kind, r.ChildDirected, r.TestDevices.Single())),
            r => Assert.Equal(("native", true, "B"), (r.Kind, r.ChildDirected, r.TestDevices.Single())));
    }

    [Fact]
    public void A_notification_posted_while_the_queue_delivers_waits_for_the_next_frame()
    {
        using var s = new StandIns();
        var q = MainThreadQueue.For(s.Engine);
        var frames = new List<long>();
        // Posts itself again from inside its own delivery and stops after three runs. If the queue
        // also drained what was added meanwhile, the runs would share one frame number instead of
        // having consecutive ones.
        void Again() { frames.Add(s.Engine.Clock.FrameCount); if (frames.Count < 3) q.Post(Again); }
        q.Post(Again);
        s.Host.Step(5);
        Assert.Equal(3, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[1] + 1, frames[2]);
    }

    [Fact]
    public void The_long_toast_shows_its_text_at_the_bottom_for_its_time()
    {
        using var s = new StandIns(k => k.longToastSeconds = 3.5f);
        s.Toast.ShowLong("No video");
        var text = Assert.Single(s.Engine.Ui.CollectOverlays(), i => i.Kind == OverlayItemKind.Text);
        Assert.Equal("No video", text.Text);
        // 540 is three quarters of the screen height of 720, so the text must start in the lowest
        // quarter.
        Assert.True(text.Rect.Y > 540);
        s.Host.StepSeconds(3.4f);
        Assert.True(s.Toast.IsShowing);
        // 3.4 + 0.2 = 3.6 s, just past the configured 3.5 s; the two checks bracket the moment it
        // disappears.
        s.Host.StepSeconds(0.2f);
        Assert.False(s.Toast.IsShowing);
        Assert.Empty(s.Engine.Ui.CollectOverlays());
    }
}

/// <summary>
/// Checks that a throwing callback neither stops the queue nor floods the log. Both kinds fail
/// through the same loop: a ticker is registered once and run by the frames, a notification is
/// posted anew before each frame.
/// </summary>
public class OutsideCallbackFailureTests
{
    /// <summary>
    /// Named static methods, because the expected report contains the class and method name; a
    /// lambda would carry a generated name instead.
    /// </summary>
    private static void BrokenTimer(float dt) => throw new InvalidOperationException("timer broke");
    private static void BrokenNotice() => throw new InvalidOperationException("notice broke");

    [Theory]
    [InlineData("timer", "OutsideCallbackFailureTests.BrokenTimer.timer failed: InvalidOperationException: timer broke")]
    [InlineData("notification", "OutsideCallbackFailureTests.BrokenNotice.notification failed: InvalidOperationException: notice broke")]
    public void An_outside_service_callback_that_fails_is_reported_once_with_its_stack(string kind, string report)
    {
        using var host = Busline.Engine.Hosting.HeadlessHost.ForCode(("Empty", _ => { }));
        host.Load("Empty");
        var queue = MainThreadQueue.For(host.Engine);
        if (kind == "timer") queue.AddTicker(BrokenTimer);
        int delivered = 0;
        for (int i = 0; i < 4; i++)
        {
            if (kind == "notification") queue.Post(BrokenNotice);
            // Queued behind the broken notice, so it is delivered only if the queue carries on
            // after a failure; four rounds must give four deliveries.
            queue.Post(() => delivered++);
            host.Step();
        }
        // The broken notice is posted four times yet must leave one error line, so repeats of the
        // same failure are not logged again.
        var error = Assert.Single(host.LogLines.LinesAt(Busline.Engine.Logging.LogLevel.Error));
        Assert.StartsWith(report, error);
        // This is how a .NET stack trace line begins, so the report must carry the stack as well
        // as the message.
        Assert.Contains("\n   at ", error);
        Assert.Equal(4, delivered);
    }
}
