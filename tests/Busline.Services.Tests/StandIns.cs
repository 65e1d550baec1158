/*
 * Builds the common ground of the ad and toast tests: settings with short, known delays, a
 * headless host with an empty scene, and the local services installed on its engine. The
 * constructor goes through these in order and then looks the services up, so tests can use them
 * directly. Dispose ends the host, so each test should hold its instance in a using.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Services.Ads;
using Busline.Services.Settings;
using Busline.Services.Toast;

namespace Busline.Services.Tests;

/// <summary>A headless engine with the local ad networks and toast installed over an empty scene.</summary>
internal sealed class StandIns : IDisposable
{
    public const string Unit = "ca-app-pub-1234567890123456/1000000001";

    public StandIns(Action<StandInSettings>? knobs = null, bool secondNetworkIds = true)
    {
        Settings = MakeSettings(knobs, secondNetworkIds);
        Host = HeadlessHost.ForCode(("Empty", _ => { }));
        Host.Load("Empty");
        LocalServices.InstallAds(Host.Engine, Settings);
        // The lookups must follow InstallAds, which puts these services on the engine; earlier
        // they would find nothing.
        Ads = Host.Engine.Service<LocalMobileAds>()!;
        Second = Host.Engine.Service<LocalInterstitialNetwork>()!;
        Toast = Host.Engine.Service<LocalToast>()!;
    }

    public static AdSettings MakeSettings(Action<StandInSettings>? knobs = null, bool secondNetworkIds = true)
    {
        var s = new AdSettings
        {
            chartboostAppId = secondNetworkIds ? "5f0c1e2d3a4b5c6d7e8f9012" : "",
            chartboostAppSignature = secondNetworkIds ? "0123456789abcdef0123456789abcdef01234567" : "",
        };
        s.standIn.loadDelaySeconds = 0.5f;
        s.standIn.interstitialNetworkStartSeconds = 0.25f;
        s.standIn.rewardedVideoSeconds = 2f;
        s.houseAds.Add(new HouseAd { headline = "Ride the 42", advertiser = "Busline", store = "Depot", body = "Night buses every ten minutes.", callToAction = "Ride", icon = "ads/icon-bus.png", adChoicesLogo = "ads/adchoices.png" });
        // Runs last so that a test's own values win over the defaults above.
        knobs?.Invoke(s.standIn);
        return s;
    }

    public AdSettings Settings { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public LocalMobileAds Ads { get; }
    public LocalInterstitialNetwork Second { get; }
    public LocalToast Toast { get; }

    public void Dispose() => Host.Dispose();
}
