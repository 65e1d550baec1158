/*
 * Checks that one listener object can be wired to the second ad network's events in a single call,
 * and unwired by disposing what that call returns. The first test uses reflection to look at the
 * handlers stored behind the events, so an event left out of the wiring is reported by name. The
 * second lets notifications really travel, by stepping the host's frames, and compares what a
 * Recorder wrote down with the expected calls.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Busline.Services.Ads;

namespace Busline.Services.Tests;

/// <summary>One listener for the second network's notifications: all put on together, all taken off together.</summary>
public class InterstitialNetworkListeningTests
{
    private static readonly EventInfo[] Notifications = typeof(IInterstitialNetworkClient).GetEvents();

    // the handlers the stand-in holds for one notification (its event's hidden field)
    private static Delegate? Handlers(LocalInterstitialNetwork network, EventInfo e) =>
        (Delegate?)typeof(LocalInterstitialNetwork).GetField(e.Name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(network);

    [Fact]
    public void Listening_puts_every_notification_on_and_disposing_takes_every_one_off()
    {
        using var s = new StandIns();
        // Created without running its constructor or field initialisers, so Calls is null here.
        // That is enough, because this test compares references and steps no frame in which a
        // notification could arrive.
        var listener = (IInterstitialNetworkListener)RuntimeHelpers.GetUninitializedObject(typeof(Recorder));
        // The listener needs as many methods as the client has events, so adding to one interface
        // without the other fails here.
        Assert.Equal(Notifications.Length, typeof(IInterstitialNetworkListener).GetMethods().Length);

        var subscription = s.Second.Listen(listener);
        // Target is the object a delegate is bound to, so the listener's own method must be
        // subscribed directly; a lambda around it would have another Target and fail.
        Assert.All(Notifications, e => Assert.True(Handlers(s.Second, e)?.Target == listener, $"{e.Name} does not reach the listener"));
        subscription.Dispose();
        Assert.All(Notifications, e => Assert.True(Handlers(s.Second, e) == null, $"{e.Name} still holds a handler"));
    }

    [Fact]
    public void A_listener_hears_each_notification_with_its_own_method()
    {
        using var s = new StandIns();
        var heard = new Recorder();
        using (s.Second.Listen(heard))
        {
            // The session must be running before the caching call, or that call would end in a
            // failure instead; the full second afterwards outlasts the load delay.
            s.Host.StepSeconds(0.5f);
            s.Second.CacheInterstitial(IInterstitialNetworkClient.DefaultLocation);
            s.Host.StepSeconds(1f);
        }
        // The subscription is disposed by now, so this load must leave no trace in the recorded
        // calls.
        s.Second.CacheInterstitial("Later");
        s.Host.StepSeconds(1f);
        Assert.Equal(new[] { "didInitialize True", "didCacheInterstitial Default" }, heard.Calls);
    }

    private sealed class Recorder : IInterstitialNetworkListener
    {
        /// <summary>
        /// Entries are kept in call order, each starting with the method's own name, so an event
        /// wired to the wrong method shows up as a different text.
        /// </summary>
        public readonly List<string> Calls = new();
        public void didInitialize(bool status) => Calls.Add("didInitialize " + status);
        public void didFailToLoadInterstitial(string location, ImpressionError error) => Calls.Add("didFailToLoadInterstitial " + location);
        public void didDismissInterstitial(string location) => Calls.Add("didDismissInterstitial " + location);
        public void didCloseInterstitial(string location) => Calls.Add("didCloseInterstitial " + location);
        public void didClickInterstitial(string location) => Calls.Add("didClickInterstitial " + location);
        public void didCacheInterstitial(string location) => Calls.Add("didCacheInterstitial " + location);
        public bool shouldDisplayInterstitial(string location) { Calls.Add("shouldDisplayInterstitial " + location); return true; }
        public void didDisplayInterstitial(string location) => Calls.Add("didDisplayInterstitial " + location);
        public void didFailToRecordClick(string location, ClickError error) => Calls.Add("didFailToRecordClick " + location);
        public void didFailToLoadRewardedVideo(string location, ImpressionError error) => Calls.Add("didFailToLoadRewardedVideo " + location);
        public void didDismissRewardedVideo(string location) => Calls.Add("didDismissRewardedVideo " + location);
        public void didCloseRewardedVideo(string location) => Calls.Add("didCloseRewardedVideo " + location);
        public void didClickRewardedVideo(string location) => Calls.Add("didClickRewardedVideo " + location);
        public void didCacheRewardedVideo(string location) => Calls.Add("didCacheRewardedVideo " + location);
        public bool shouldDisplayRewardedVideo(string location) { Calls.Add("shouldDisplayRewardedVideo " + location); return true; }
        public void didCompleteRewardedVideo(string location, int reward) => Calls.Add("didCompleteRewardedVideo " + location);
        public void didDisplayRewardedVideo(string location) => Calls.Add("didDisplayRewardedVideo " + location);
        public void didPauseClickForConfirmation() => Calls.Add("didPauseClickForConfirmation");
        public void willDisplayVideo(string location) => Calls.Add("willDisplayVideo " + location);
    }
}
