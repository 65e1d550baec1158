/*
 * Calls each notification method of the ad manager once in a fresh AdWorld and compares the log
 * lines and state changes with a table. A row of the theory names a handler, its expected line and
 * an Effect; the name picks a delegate from Calls, which makes the call with fixed arguments. The
 * test records objects and counters before the call and checks all of them afterwards, so an
 * effect that the row does not name fails as surely as a missing one. A second theory sets the two
 * display flags itself and checks the answers and lines that follow from them.
 */
using Busline.Game.Ads;
using Busline.Services.Ads;
using Busline.TestSupport;

namespace Busline.Game.Tests;

/// <summary>Every notification handler of the ad manager: its exact line, and its one other effect.</summary>
public class AdsHandlerTableTests : GameTestBase
{
    /// <summary>
    /// One value stands for a whole outcome. None means that the flag, both ad objects and every
    /// counter stay as they were, while NewInterstitial and NewRewarded also imply exactly one
    /// further entry in the ad request list. A new value needs its own assertion in the test body,
    /// or rows using it would check nothing extra.
    /// </summary>
    public enum Effect { None, RectangleFlag, NewInterstitial, NewRewarded, RewardRaised, CachesChartboost }

    /// <summary>
    /// Shared by the failed-to-load calls; its text must match the end of their expected lines,
    /// "with message: No fill."
    /// </summary>
    private static readonly AdErrorEventArgs NoFill = new("No fill.");
    /// <summary>
    /// The location passed to the callbacks that take one. The expected lines spell it out as a
    /// literal, so a change here must be repeated in the rows.
    /// </summary>
    private const string L = "Default";

    /// <summary>
    /// Attribute arguments must be constants, so a row cannot carry a delegate and carries a key
    /// into this table instead. A row whose key is missing here fails with KeyNotFoundException,
    /// but an entry without a row is never run and nothing reports it, so add both together. An
    /// Action drops return values, which is why the two shouldDisplay entries assert their answer
    /// inside the lambda.
    /// </summary>
    private static readonly Dictionary<string, Action<AdsPluginScript>> Calls = new()
    {
        ["HandleAdLoaded"] = m => m.HandleAdLoaded(null, EventArgs.Empty),
        ["HandleAdFailedToLoad"] = m => m.HandleAdFailedToLoad(null, NoFill),
        ["HandleAdOpened"] = m => m.HandleAdOpened(null, EventArgs.Empty),
        ["HandleAdClosed"] = m => m.HandleAdClosed(null, EventArgs.Empty),
        ["HandleAdLeftApplication"] = m => m.HandleAdLeftApplication(null, EventArgs.Empty),
        ["HandleRectangleAdLoaded"] = m => m.HandleRectangleAdLoaded(null, EventArgs.Empty),
        ["HandleRectangleAdFailedToLoad"] = m => m.HandleRectangleAdFailedToLoad(null, NoFill),
        ["HandleRectangleAdOpened"] = m => m.HandleRectangleAdOpened(null, EventArgs.Empty),
        ["HandleRectangleAdClosed"] = m => m.HandleRectangleAdClosed(null, EventArgs.Empty),
        ["HandleRectangleAdLeftApplication"] = m => m.HandleRectangleAdLeftApplication(null, EventArgs.Empty),
        ["HandleInterstitialLoaded"] = m => m.HandleInterstitialLoaded(null, EventArgs.Empty),
        ["HandleInterstitialFailedToLoad"] = m => m.HandleInterstitialFailedToLoad(null, NoFill),
        ["HandleInterstitialOpened"] = m => m.HandleInterstitialOpened(null, EventArgs.Empty),
        ["HandleInterstitialClosed"] = m => m.HandleInterstitialClosed(null, EventArgs.Empty),
        ["HandleInterstitialLeftApplication"] = m => m.HandleInterstitialLeftApplication(null, EventArgs.Empty),
        ["HandleRewardedAdLoaded"] = m => m.HandleRewardedAdLoaded(null, EventArgs.Empty),
        ["HandleRewardedAdFailedToLoad"] = m => m.HandleRewardedAdFailedToLoad(null, NoFill),
        ["HandleRewardedAdOpening"] = m => m.HandleRewardedAdOpening(null, EventArgs.Empty),
        ["HandleRewardedAdFailedToShow"] = m => m.HandleRewardedAdFailedToShow(null, new AdErrorEventArgs("Not ready.")),
        ["HandleRewardedAdClosed"] = m => m.HandleRewardedAdClosed(null, EventArgs.Empty),
        ["HandleUserEarnedReward"] = m => m.HandleUserEarnedReward(null, new RewardEventArgs(2.5, "coins")),
        ["didInitialize"] = m => m.didInitialize(true),
        ["didFailToLoadInterstitial"] = m => m.didFailToLoadInterstitial(L, ImpressionError.NoAdFound),
        ["didDismissInterstitial"] = m => m.didDismissInterstitial(L),
        ["didCloseInterstitial"] = m => m.didCloseInterstitial(L),
        ["didClickInterstitial"] = m => m.didClickInterstitial(L),
        ["didCacheInterstitial"] = m => m.didCacheInterstitial(L),
        ["shouldDisplayInterstitial"] = m => Assert.True(m.shouldDisplayInterstitial(L)),
        ["didDisplayInterstitial"] = m => m.didDisplayInterstitial(L),
        ["didFailToRecordClick"] = m => m.didFailToRecordClick(L, ClickError.Internal),
        ["didFailToLoadRewardedVideo"] = m => m.didFailToLoadRewardedVideo(L, ImpressionError.NoAdFound),
        ["didDismissRewardedVideo"] = m => m.didDismissRewardedVideo(L),
        ["didCloseRewardedVideo"] = m => m.didCloseRewardedVideo(L),
        ["didClickRewardedVideo"] = m => m.didClickRewardedVideo(L),
        ["didCacheRewardedVideo"] = m => m.didCacheRewardedVideo(L),
        ["shouldDisplayRewardedVideo"] = m => Assert.True(m.shouldDisplayRewardedVideo(L)),
        ["didCompleteRewardedVideo"] = m => m.didCompleteRewardedVideo(L, 10),
        ["didDisplayRewardedVideo"] = m => m.didDisplayRewardedVideo(L),
        ["didPauseClickForConfirmation"] = m => m.didPauseClickForConfirmation(),
        ["willDisplayVideo"] = m => m.willDisplayVideo(L),
    };

    /// <summary>
    /// A null line means that the handler must log nothing. The expected text is not always the
    /// handler's name: the rectangle handlers log the same words as the plain banner ones, so for
    /// the loaded pair only RectangleFlag tells them apart. The interstitial and rewarded video
    /// callbacks also differ: failing to load or closing an interstitial starts another load on the
    /// second network, while the matching video rows expect no effect.
    /// </summary>
    [Theory]
    [InlineData("HandleAdLoaded", "HandleAdLoaded event received", Effect.None)]
    [InlineData("HandleAdFailedToLoad", "HandleFailedToReceiveAd event received with message: No fill.", Effect.None)]
    [InlineData("HandleAdOpened", "HandleAdOpened event received", Effect.None)]
    [InlineData("HandleAdClosed", "HandleAdClosed event received", Effect.None)]
    [InlineData("HandleAdLeftApplication", "HandleAdLeftApplication event received", Effect.None)]
    [InlineData("HandleRectangleAdLoaded", "HandleAdLoaded event received", Effect.RectangleFlag)]
    [InlineData("HandleRectangleAdFailedToLoad", "HandleFailedToReceiveAd event received with message: No fill.", Effect.None)]
    [InlineData("HandleRectangleAdOpened", "HandleAdOpened event received", Effect.None)]
    [InlineData("HandleRectangleAdClosed", "HandleAdClosed event received", Effect.None)]
    [InlineData("HandleRectangleAdLeftApplication", "HandleAdLeftApplication event received", Effect.None)]
    [InlineData("HandleInterstitialLoaded", "HandleInterstitialLoaded event received", Effect.None)]
    [InlineData("HandleInterstitialFailedToLoad", "HandleInterstitialFailedToLoad event received with message: No fill.", Effect.None)]
    [InlineData("HandleInterstitialOpened", "HandleInterstitialOpened event received", Effect.None)]
    [InlineData("HandleInterstitialClosed", "HandleInterstitialClosed event received", Effect.NewInterstitial)]
    [InlineData("HandleInterstitialLeftApplication", "HandleInterstitialLeftApplication event received", Effect.None)]
    [InlineData("HandleRewardedAdLoaded", "HandleRewardedAdLoaded event received", Effect.None)]
    [InlineData("HandleRewardedAdFailedToLoad", "HandleRewardedAdFailedToLoad event received with message: No fill.", Effect.None)]
    [InlineData("HandleRewardedAdOpening", "HandleRewardedAdOpening event received", Effect.None)]
    [InlineData("HandleRewardedAdFailedToShow", "HandleRewardedAdFailedToShow event received with message: Not ready.", Effect.NewRewarded)]
    [InlineData("HandleRewardedAdClosed", "HandleRewardedAdClosed event received", Effect.NewRewarded)]
    [InlineData("HandleUserEarnedReward", "HandleRewardedAdRewarded event received for 2.5 coins", Effect.RewardRaised)]
    [InlineData("didInitialize", "didInitialize: True", Effect.None)]
    [InlineData("didFailToLoadInterstitial", "didFailToLoadInterstitial: NoAdFound at location Default", Effect.CachesChartboost)]
    [InlineData("didDismissInterstitial", "didDismissInterstitial: Default", Effect.None)]
    [InlineData("didCloseInterstitial", "didCloseInterstitial: Default", Effect.CachesChartboost)]
    [InlineData("didClickInterstitial", "didClickInterstitial: Default", Effect.None)]
    [InlineData("didCacheInterstitial", "didCacheInterstitial: Default", Effect.None)]
    [InlineData("shouldDisplayInterstitial", "shouldDisplayInterstitial @Default : True", Effect.None)]
    [InlineData("didDisplayInterstitial", "didDisplayInterstitial: Default", Effect.None)]
    [InlineData("didFailToRecordClick", "didFailToRecordClick: Internal at location: Default", Effect.None)]
    [InlineData("didFailToLoadRewardedVideo", "didFailToLoadRewardedVideo: NoAdFound at location Default", Effect.None)]
    [InlineData("didDismissRewardedVideo", "didDismissRewardedVideo: Default", Effect.None)]
    [InlineData("didCloseRewardedVideo", "didCloseRewardedVideo: Default", Effect.None)]
    [InlineData("didClickRewardedVideo", "didClickRewardedVideo: Default", Effect.None)]
    [InlineData("didCacheRewardedVideo", "didCacheRewardedVideo: Default", Effect.None)]
    [InlineData("shouldDisplayRewardedVideo", "shouldDisplayRewardedVideo @Default : True", Effect.None)]
    [InlineData("didCompleteRewardedVideo", "didCompleteRewardedVideo: reward 10 at location Default", Effect.None)]
    [InlineData("didDisplayRewardedVideo", "didDisplayRewardedVideo: Default", Effect.None)]
    [InlineData("didPauseClickForConfirmation", null, Effect.None)]
    [InlineData("willDisplayVideo", "willDisplayVideo: Default", Effect.None)]
    public void Each_handler_writes_its_line_and_does_its_one_other_thing(string handler, string? line, Effect effect)
    {
        using var w = new AdWorld();
        w.Host.StepSeconds(0.3f); // the second network's session is up
        // Guards the setup: without a running session, a missing load later on would point at the
        // handler instead of at the start-up.
        Assert.True(w.Second.IsInitialized);
        var m = w.Manager;
        int rewards = 0;
        // Counting calls, rather than setting a flag, lets the test notice a reward raised twice.
        m.onRewardedAdComplete.AddListener(() => rewards++);
        // The baselines are taken after start-up and just before the call, so objects and loads
        // created while the world came up do not count as the handler's work.
        var (inter, rewarded, loads, cbLoads) = (m.interstitial, m.rewardedAd, w.Ads.Requests.Count, w.Second.InterstitialLoadsStarted);
        int mark = w.LogMark;

        Calls[handler](m);

        // Compares the whole sequence written since the mark, so an additional line fails the row
        // just as a wrong one does.
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, w.LinesSince(mark));
        // Checked as an absolute value, not against a baseline, so this relies on the flag being
        // false in a fresh world.
        Assert.Equal(effect == Effect.RectangleFlag, m.isRectangleLoaded);
        // Compares by reference: a handler that reused the old object would fail its
        // NewInterstitial row, and one that swapped it unasked would fail any other row.
        Assert.Equal(effect == Effect.NewInterstitial, !ReferenceEquals(inter, m.interstitial));
        Assert.Equal(effect == Effect.NewRewarded, !ReferenceEquals(rewarded, m.rewardedAd));
        // A replaced ad must also be requested, once. With 3 requests before the call,
        // HandleInterstitialClosed must leave 4, and HandleInterstitialOpened must leave 3.
        Assert.Equal(effect is Effect.NewInterstitial or Effect.NewRewarded ? loads + 1 : loads, w.Ads.Requests.Count);
        Assert.Equal(effect == Effect.RewardRaised ? 1 : 0, rewards);
        // Counts loads started, not finished, so no further time has to pass after the call.
        Assert.Equal(effect == Effect.CachesChartboost ? cbLoads + 1 : cbLoads, w.Second.InterstitialLoadsStarted);
    }

    /// <summary>
    /// The two mixed rows would expose answers that read each other's flag. Both flags on is left
    /// out here because the table above already expects True from both questions.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_display_questions_answer_the_two_flags(bool interstitials, bool videos)
    {
        using var w = new AdWorld();
        w.Manager.showInterstitial = interstitials;
        w.Manager.showRewardedVideo = videos;
        // Marked after the flags are set, so that only lines from the two questions are compared.
        int mark = w.LogMark;
        Assert.Equal(interstitials, w.Manager.shouldDisplayInterstitial("Default"));
        Assert.Equal(videos, w.Manager.shouldDisplayRewardedVideo("Default"));
        Assert.Equal(new[] { $"shouldDisplayInterstitial @Default : {interstitials}", $"shouldDisplayRewardedVideo @Default : {videos}" }, w.LinesSince(mark));
    }
}
