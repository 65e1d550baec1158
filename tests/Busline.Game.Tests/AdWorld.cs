using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Foundation;
using Busline.Services;
using Busline.Services.Ads;
using Busline.Services.Settings;
using Busline.Services.Toast;

namespace Busline.Game.Tests;

/// <summary>
/// A headless run with the local ad networks and an ad manager in its first scene, statics reset. Scenes:
/// "Splash" (the ad manager, plus whatever the test adds), "Next" (empty) and "Splash2" (a second ad manager).
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public const string TestDevice = "0123456789ABCDEF0123456789ABCDEF";

    public AdWorld(Action<StandInSettings>? knobs = null, Action<Scene>? splash = null, Action<AdSettings>? settings = null, bool start = true)
    {
        Settings = MakeSettings(knobs);
        settings?.Invoke(Settings);
        ResetStatics();
        MedaitionSetting.Use(Settings);
        Host = HeadlessHost.ForCode(
            ("Splash", s => { s.Create("AdsManager").Add<AdsPluginScript>(); splash?.Invoke(s); }),
            ("Next", _ => { }),
            ("Splash2", s => s.Create("AdsManager").Add<AdsPluginScript>()));
        LocalServices.InstallAds(Host.Engine, Settings);
        Ads = Host.Engine.Service<LocalMobileAds>()!;
        Second = Host.Engine.Service<LocalInterstitialNetwork>()!;
        Toast = Host.Engine.Service<LocalToast>()!;
        if (start)
        {
            Host.Load("Splash");
            Host.Step();
        }
    }

    /// <summary>A new engine starts the game's class-wide state again, as the game's boot does.</summary>
    public static void ResetStatics() => ClassWideState.Reset();

    public static AdSettings MakeSettings(Action<StandInSettings>? knobs = null)
    {
        var s = new AdSettings
        {
            admobApId = "ca-app-pub-1234567890123456~1234567890",
            admobBannerAdId = "ca-app-pub-1234567890123456/1000000001",
            admobIntertetitalAdId = "ca-app-pub-1234567890123456/1000000002",
            admobRewardedAdId = "ca-app-pub-1234567890123456/1000000003",
            admobNativeAdId = "ca-app-pub-1234567890123456/1000000004",
            testAdDeviceId = TestDevice,
            chartboostAppId = "5f0c1e2d3a4b5c6d7e8f9012",
            chartboostAppSignature = "0123456789abcdef0123456789abcdef01234567",
        };
        s.standIn.loadDelaySeconds = 0.5f;
        s.standIn.interstitialNetworkStartSeconds = 0.25f;
        s.standIn.rewardedVideoSeconds = 2f;
        s.standIn.rewardAmount = 100;
        s.standIn.rewardType = "coins";
        s.houseAds.Add(new HouseAd { headline = "Ride the 42", advertiser = "Busline", store = "Depot", body = "Night buses.", icon = "ads/icon-bus.png", adChoicesLogo = "ads/adchoices.png" });
        s.houseAds.Add(new HouseAd { headline = "Garage sale", advertiser = "Busline Garage", store = "Garage", body = "Six buses.", icon = "ads/icon-garage.png", adChoicesLogo = "ads/adchoices.png" });
        s.houseAds.Add(new HouseAd { headline = "Stunt season", advertiser = "Busline Events", store = "Arena", body = "Ramps.", icon = "ads/icon-route.png", adChoicesLogo = "ads/adchoices.png" });
        knobs?.Invoke(s.standIn);
        return s;
    }

    public AdSettings Settings { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public LocalMobileAds Ads { get; }
    public LocalInterstitialNetwork Second { get; }
    public LocalToast Toast { get; }
    public AdsPluginScript Manager => AdsPluginScript.instance!;

    public int LogMark => Host.LogLines.Count;
    public IReadOnlyList<string> LinesSince(int mark) => Host.LogLines.Lines.Skip(mark).ToList();
    public int LoadsOf(string kind) => Ads.Requests.Count(r => r.Kind == kind);

    /// <summary>Presses the real pointer on the full-screen ad's close button.</summary>
    public void TapClose()
    {
        Assert.True(LocalServices.TryFindOverlayButton(Engine, "Close", out var rect), "no close button on screen");
        Host.Tap(rect.Center);
        Host.Step();
    }

    public UiRectangle ButtonRect(string label) => Engine.Ui.Gui.Items.Single(i => i.Kind == GuiItemKind.Button && i.Text == label).Rect;

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }
}
