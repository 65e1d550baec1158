using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Services.Ads;
using Busline.Services.Settings;
using Busline.Services.Toast;
using Busline.TestSupport;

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
        Ads = Host.Engine.Service<LocalMobileAds>()!;
        Second = Host.Engine.Service<LocalInterstitialNetwork>()!;
        Toast = Host.Engine.Service<LocalToast>()!;
    }

    // the stand-in's own reward (its defaults), unless a test sets one
    public static AdSettings MakeSettings(Action<StandInSettings>? knobs = null, bool secondNetworkIds = true) =>
        TestAdSettings.Make(k =>
        {
            var defaults = new StandInSettings();
            (k.rewardAmount, k.rewardType) = (defaults.rewardAmount, defaults.rewardType);
            knobs?.Invoke(k);
        }, secondNetworkIds);

    public AdSettings Settings { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public LocalMobileAds Ads { get; }
    public LocalInterstitialNetwork Second { get; }
    public LocalToast Toast { get; }

    public void Dispose() => Host.Dispose();
}
