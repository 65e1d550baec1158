using Busline.Services.Ads;

namespace Busline.Services.Tests;

public class InterstitialNetworkStandInTests
{
    private const string Loc = IInterstitialNetworkClient.DefaultLocation;

    [Fact]
    public void The_session_starts_by_itself_and_automatic_caching_then_caches()
    {
        using var s = new StandIns();
        var seen = new List<string>();
        s.Second.Initialized += ok => seen.Add($"init {ok}");
        s.Second.InterstitialCached += l => seen.Add("cached " + l);
        s.Second.SetAutoCacheAds(true);
        Assert.False(s.Second.IsInitialized);
        s.Host.StepSeconds(0.3f);
        // At 0.3 s the session is up but the automatic load is still waiting out its delay, so the
        // cached event must be missing here and appear only after the further 0.6 s.
        Assert.True(s.Second.IsInitialized);
        Assert.Equal(new[] { "init True" }, seen);
        s.Host.StepSeconds(0.6f);
        Assert.Equal(new[] { "init True", "cached Default" }, seen);
        Assert.True(s.Second.HasInterstitial(Loc));
    }

    [Fact]
    public void Without_an_app_id_the_session_never_starts_and_the_signature_is_not_logged()
    {
        using var s = new StandIns(secondNetworkIds: false);
        // Nullable on purpose: Assert.False rejects null, so the test also proves that Initialized
        // was raised, with false, and did not simply stay silent.
        bool? status = null;
        s.Second.Initialized += ok => status = ok;
        s.Host.StepSeconds(0.3f);
        Assert.False(status);
        Assert.False(s.Second.IsInitialized);
        Assert.Contains(s.Host.LogLines.Lines, l => l.Contains("ads.chartboostAppSignature"));

        // A second host with its ids in place is needed here, so that there is a configured
        // signature to look for in the log.
        using var withIds = new StandIns();
        withIds.Host.StepSeconds(0.3f);
        Assert.DoesNotContain(withIds.Host.LogLines.Lines, l => l.Contains(withIds.Settings.chartboostAppSignature));
    }

    [Fact]
    public void Asking_again_inside_a_failure_handler_cannot_recurse_one_failure_per_frame_at_most()
    {
        // With a fill rate of 0 each load fails, and with no delay it fails as early as it can,
        // which is the hardest case for a handler that asks again.
        using var s = new StandIns(k => { k.fillRate = 0f; k.loadDelaySeconds = 0f; });
        s.Host.StepSeconds(0.3f);
        var frames = new List<long>();
        int depth = 0, deepest = 0;
        s.Second.InterstitialLoadFailed += (l, e) =>
        {
            // The depth would pass 1 only if CacheInterstitial raised the failure before
            // returning, because the handler would then be entered again before it reached the
            // decrement.
            depth++;
            deepest = Math.Max(deepest, depth);
            frames.Add(s.Engine.Clock.FrameCount);
            s.Second.CacheInterstitial(l);
            depth--;
        };
        s.Second.CacheInterstitial(Loc);
        Assert.Empty(frames);
        s.Host.Step(10);
        Assert.Equal(1, deepest);
        // Equal counts mean that no frame number occurs twice, so no frame delivered two failures.
        Assert.Equal(frames.Distinct().Count(), frames.Count);
        // Ten steps at one failure each give at most 10. The lower bound of 4 proves that the
        // retries keep going, while leaving room for a retry that takes two frames (about 5
        // failures).
        Assert.InRange(frames.Count, 4, 10);
    }

    [Fact]
    public void Caching_before_the_session_started_fails_later_not_at_once()
    {
        using var s = new StandIns();
        ImpressionError? error = null;
        s.Second.InterstitialLoadFailed += (_, e) => error = e;
        s.Second.CacheInterstitial(Loc);
        Assert.Null(error);
        // No 0.3 s wait comes first, so the session is still down when this single frame delivers
        // the error.
        s.Host.Step();
        Assert.Equal(ImpressionError.SessionNotStarted, error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_display_question_decides_whether_an_interstitial_shows(bool answer)
    {
        using var s = new StandIns();
        s.Host.StepSeconds(0.3f);
        var seen = new List<string>();
        // This event returns a value: the handler's answer decides whether the loaded ad may cover
        // the screen.
        s.Second.ShouldDisplayInterstitial += l => { seen.Add("asked " + l); return answer; };
        s.Second.InterstitialDisplayed += l => seen.Add("displayed");
        s.Second.InterstitialDismissed += l => seen.Add("dismissed");
        s.Second.InterstitialClosed += l => seen.Add("closed");
        s.Second.ShowInterstitial(Loc); // nothing cached: it loads, then shows
        s.Host.StepSeconds(0.6f);
        Assert.Equal(answer, s.Second.IsCovering);
        // After a refusal the question is the sole event, and there is no ad to close, so the rest
        // applies to the true case alone.
        if (!answer) { Assert.Equal(new[] { "asked Default" }, seen); return; }
        Assert.True(s.Second.TryFindButton("Close", out var close));
        s.Host.Tap(close.Center);
        s.Host.Step();
        Assert.Equal(new[] { "asked Default", "displayed", "dismissed", "closed" }, seen);
        Assert.False(s.Second.IsCovering);
    }

    [Fact]
    public void A_rewarded_video_of_the_second_network_completes_only_when_it_runs_out()
    {
        using var s = new StandIns(k => k.rewardAmount = 10);
        s.Host.StepSeconds(0.3f);
        var seen = new List<string>();
        s.Second.VideoWillDisplay += l => seen.Add("will display");
        s.Second.RewardedVideoDisplayed += l => seen.Add("displayed");
        s.Second.RewardedVideoCompleted += (l, r) => seen.Add($"completed {r}");
        s.Second.RewardedVideoClosed += l => seen.Add("closed");
        s.Second.CacheRewardedVideo(Loc);
        s.Host.StepSeconds(0.6f);
        Assert.True(s.Second.HasRewardedVideo(Loc));
        s.Second.ShowRewardedVideo(Loc);
        s.Host.StepSeconds(1f);
        // Closed after 1 s, before the countdown ends, so no completion may appear between
        // displayed and closed.
        s.Second.CloseAd();
        s.Host.Step();
        Assert.Equal(new[] { "will display", "displayed", "closed" }, seen);

        seen.Clear();
        s.Second.ShowRewardedVideo(Loc);
        // No caching call precedes this second show, so 2.7 s leaves time for a load as well as
        // for the whole video.
        s.Host.StepSeconds(2.7f);
        s.Second.CloseAd();
        s.Host.Step();
        Assert.Equal(new[] { "will display", "displayed", "completed 10", "closed" }, seen);
    }

    [Fact]
    public void A_click_can_wait_for_confirmation_and_can_fail_to_be_recorded()
    {
        // The two knobs force both special paths: a click pauses until it is answered, and a
        // failure rate of 1 makes its recording fail.
        using var s = new StandIns(k => { k.confirmClicks = true; k.clickRecordFailureRate = 1f; });
        s.Host.StepSeconds(0.3f);
        var seen = new List<string>();
        s.Second.ClickPausedForConfirmation += () => seen.Add("paused");
        s.Second.InterstitialClicked += l => seen.Add("clicked");
        s.Second.ClickRecordFailed += (l, e) => seen.Add("not recorded " + e);
        s.Second.InterstitialClosed += l => seen.Add("closed");
        s.Second.ShowInterstitial(Loc);
        s.Host.StepSeconds(0.6f);
        s.Host.Tap(s.Second.View!.CallToActionRect(1280, 720).Center);
        s.Host.Step();
        // The tap alone must not count as a click; up to the confirmation just the pause is
        // reported.
        Assert.Equal(new[] { "paused" }, seen);
        s.Second.ConfirmPausedClick(true);
        s.Host.Step();
        // A confirmed click is reported before its recording failure, and it also closes the ad,
        // although nobody tapped Close.
        Assert.Equal(new[] { "paused", "clicked", "not recorded Internal", "closed" }, seen);
    }

    [Fact]
    public void A_paused_click_goes_with_its_ad_and_the_next_ad_can_be_clicked()
    {
        using var s = new StandIns(k => k.confirmClicks = true);
        s.Host.StepSeconds(0.3f);
        var seen = new List<string>();
        s.Second.ClickPausedForConfirmation += () => seen.Add("paused");
        s.Second.InterstitialClicked += l => seen.Add("clicked");
        s.Second.InterstitialClosed += l => seen.Add("closed");
        s.Second.ShowInterstitial(Loc);
        s.Host.StepSeconds(0.6f);
        s.Host.Tap(s.Second.View!.CallToActionRect(1280, 720).Center);
        s.Host.Tap(s.Second.View!.CloseRect(1280, 720).Center);   // not confirmed: the player closes the ad instead
        s.Host.StepSeconds(1f);
        Assert.Equal(new[] { "paused", "closed" }, seen);   // the confirmation is never answered

        // If the unanswered click had outlived its ad, this new ad could not pause for a click of
        // its own.
        s.Second.ShowInterstitial(Loc);
        s.Host.StepSeconds(0.6f);
        s.Host.Tap(s.Second.View!.CallToActionRect(1280, 720).Center);
        s.Host.Step();
        Assert.Equal(new[] { "paused", "closed", "paused" }, seen);
        s.Second.ConfirmPausedClick(true);
        s.Host.Step();
        // A single clicked entry shows that the confirmation applies to the second ad's click and
        // does not revive the first one.
        Assert.Equal(new[] { "paused", "closed", "paused", "clicked", "closed" }, seen);
    }

    [Fact]
    public void Consent_is_kept_once_per_law()
    {
        using var s = new StandIns();
        s.Second.AddDataUseConsent(new DataUseConsent(PrivacyStandard.Gdpr, true));
        s.Second.AddDataUseConsent(DataUseConsent.GdprNonBehavioural);
        // Both consents concern the same law, so the later one replaces the earlier; Assert.Single
        // fails if the two were kept side by side.
        Assert.Equal(DataUseConsent.GdprNonBehavioural, Assert.Single(s.Second.Consents));
    }
}
