/*
 * Connects the events of an ad network client to the methods of one listener object. Listen passes
 * each event's add and remove operations, with the matching listener method, to a private
 * Subscription and returns that object. From then on the client calls the listener directly, with
 * nothing of this code in between. The caller has to keep the returned object, because it holds
 * the delegates and actions that detach the listener again.
 */
namespace Busline.Services.Ads;

/// <summary>
/// Everything that listens to the second network's nineteen notifications, as one object: one method a
/// notification. <see cref="InterstitialNetworkListening.Listen"/> subscribes them all at once and the answer
/// unsubscribes them all at once, so a listener can never miss one or leave one behind.
/// </summary>
public interface IInterstitialNetworkListener
{
    void didInitialize(bool status);
    /// <summary>
    /// LocalInterstitialNetwork also reports a show that failed through this method, for example
    /// with ImpressionAlreadyVisible, so a call does not prove that the cache for the location is
    /// empty.
    /// </summary>
    void didFailToLoadInterstitial(string location, ImpressionError error);
    void didDismissInterstitial(string location);
    void didCloseInterstitial(string location);
    void didClickInterstitial(string location);
    void didCacheInterstitial(string location);
    /// <summary>
    /// The answer is a veto. LocalInterstitialNetwork asks its subscribers in turn, the first false
    /// keeps the ad off the screen, and the ad stays cached.
    /// </summary>
    bool shouldDisplayInterstitial(string location);
    void didDisplayInterstitial(string location);
    /// <summary>
    /// LocalInterstitialNetwork sends this after the clicked notification of the same tap and
    /// before the dismissed and closed ones.
    /// </summary>
    void didFailToRecordClick(string location, ClickError error);
    void didFailToLoadRewardedVideo(string location, ImpressionError error);
    void didDismissRewardedVideo(string location);
    void didCloseRewardedVideo(string location);
    void didClickRewardedVideo(string location);
    void didCacheRewardedVideo(string location);
    bool shouldDisplayRewardedVideo(string location);
    void didCompleteRewardedVideo(string location, int reward);
    void didDisplayRewardedVideo(string location);
    void didPauseClickForConfirmation();
    void willDisplayVideo(string location);
}

public static class InterstitialNetworkListening
{
    /// <summary>Subscribes each method of the listener to its notification; disposing the answer takes every one off again.</summary>
    public static IDisposable Listen(this IInterstitialNetworkClient cb, IInterstitialNetworkListener l)
    {
        var s = new Subscription();
        // one line a notification: how it is put on and taken off, and the listener's method for it
        s.On<Action<bool>>(h => cb.Initialized += h, h => cb.Initialized -= h, l.didInitialize);
        s.On<Action<string, ImpressionError>>(h => cb.InterstitialLoadFailed += h, h => cb.InterstitialLoadFailed -= h, l.didFailToLoadInterstitial);
        s.On<Action<string>>(h => cb.InterstitialDismissed += h, h => cb.InterstitialDismissed -= h, l.didDismissInterstitial);
        s.On<Action<string>>(h => cb.InterstitialClosed += h, h => cb.InterstitialClosed -= h, l.didCloseInterstitial);
        s.On<Action<string>>(h => cb.InterstitialClicked += h, h => cb.InterstitialClicked -= h, l.didClickInterstitial);
        s.On<Action<string>>(h => cb.InterstitialCached += h, h => cb.InterstitialCached -= h, l.didCacheInterstitial);
        // The type argument has to be the event's own delegate type: a Func<string, bool> has the
        // same shape as DisplayQuery but cannot be added to this event.
        s.On<DisplayQuery>(h => cb.ShouldDisplayInterstitial += h, h => cb.ShouldDisplayInterstitial -= h, l.shouldDisplayInterstitial);
        s.On<Action<string>>(h => cb.InterstitialDisplayed += h, h => cb.InterstitialDisplayed -= h, l.didDisplayInterstitial);
        s.On<Action<string, ClickError>>(h => cb.ClickRecordFailed += h, h => cb.ClickRecordFailed -= h, l.didFailToRecordClick);
        s.On<Action<string, ImpressionError>>(h => cb.RewardedVideoLoadFailed += h, h => cb.RewardedVideoLoadFailed -= h, l.didFailToLoadRewardedVideo);
        s.On<Action<string>>(h => cb.RewardedVideoDismissed += h, h => cb.RewardedVideoDismissed -= h, l.didDismissRewardedVideo);
        s.On<Action<string>>(h => cb.RewardedVideoClosed += h, h => cb.RewardedVideoClosed -= h, l.didCloseRewardedVideo);
        s.On<Action<string>>(h => cb.RewardedVideoClicked += h, h => cb.RewardedVideoClicked -= h, l.didClickRewardedVideo);
        s.On<Action<string>>(h => cb.RewardedVideoCached += h, h => cb.RewardedVideoCached -= h, l.didCacheRewardedVideo);
        s.On<DisplayQuery>(h => cb.ShouldDisplayRewardedVideo += h, h => cb.ShouldDisplayRewardedVideo -= h, l.shouldDisplayRewardedVideo);
        s.On<Action<string, int>>(h => cb.RewardedVideoCompleted += h, h => cb.RewardedVideoCompleted -= h, l.didCompleteRewardedVideo);
        s.On<Action<string>>(h => cb.RewardedVideoDisplayed += h, h => cb.RewardedVideoDisplayed -= h, l.didDisplayRewardedVideo);
        s.On<Action>(h => cb.ClickPausedForConfirmation += h, h => cb.ClickPausedForConfirmation -= h, l.didPauseClickForConfirmation);
        s.On<Action<string>>(h => cb.VideoWillDisplay += h, h => cb.VideoWillDisplay -= h, l.willDisplayVideo);
        return s;
    }

    /// <summary>
    /// Keeps one removal action for each handler it attached, so the events can have different
    /// delegate types and still be detached by one plain loop.
    /// </summary>
    private sealed class Subscription : IDisposable
    {
        private readonly List<Action> _off = new();

        /// <summary>
        /// The same delegate goes to add and into the stored removal, so what is taken off is
        /// exactly what was put on. The removal is recorded only after add has returned, so an add
        /// that throws leaves no entry behind.
        /// </summary>
        public void On<THandler>(Action<THandler> add, Action<THandler> remove, THandler handler)
        {
            add(handler);
            _off.Add(() => remove(handler));
        }

        public void Dispose()
        {
            foreach (var off in _off) off();
            // Emptying the list makes a second Dispose do nothing. Without it, a repeated call
            // could take off an equal handler that a later Listen had attached.
            _off.Clear();
        }
    }
}
