using Busline.Services.Settings;

namespace Busline.TestSupport;

/// <summary>Ad settings for tests: valid ids of both networks, quick stand-ins, three house ads.</summary>
public static class TestAdSettings
{
    public const string TestDevice = "0123456789ABCDEF0123456789ABCDEF";

    /// <summary>
    /// With secondNetworkIds false both chartboost fields are empty strings, while the admob ids
    /// stay as they are.
    /// </summary>
    public static AdSettings Make(Action<StandInSettings>? knobs = null, bool secondNetworkIds = true)
    {
        var s = new AdSettings
        {
            admobApId = "ca-app-pub-1234567890123456~1234567890",
            admobBannerAdId = "ca-app-pub-1234567890123456/1000000001",
            admobIntertetitalAdId = "ca-app-pub-1234567890123456/1000000002",
            admobRewardedAdId = "ca-app-pub-1234567890123456/1000000003",
            admobNativeAdId = "ca-app-pub-1234567890123456/1000000004",
            testAdDeviceId = TestDevice,
            chartboostAppId = secondNetworkIds ? "5f0c1e2d3a4b5c6d7e8f9012" : "",
            chartboostAppSignature = secondNetworkIds ? "0123456789abcdef0123456789abcdef01234567" : "",
        };
        s.standIn.loadDelaySeconds = 0.5f;
        s.standIn.interstitialNetworkStartSeconds = 0.25f;
        s.standIn.rewardedVideoSeconds = 2f;
        s.standIn.rewardAmount = 100;
        s.standIn.rewardType = "coins";
        s.houseAds.Add(new HouseAd { headline = "Ride the 42", advertiser = "Busline", store = "Depot", body = "Night buses.", callToAction = "Ride", icon = "ads/icon-bus.png", adChoicesLogo = "ads/adchoices.png" });
        s.houseAds.Add(new HouseAd { headline = "Garage sale", advertiser = "Busline Garage", store = "Garage", body = "Six buses.", icon = "ads/icon-garage.png", adChoicesLogo = "ads/adchoices.png" });
        s.houseAds.Add(new HouseAd { headline = "Stunt season", advertiser = "Busline Events", store = "Arena", body = "Ramps.", icon = "ads/icon-route.png", adChoicesLogo = "ads/adchoices.png" });
        // Runs after the defaults are set, so a caller can replace just one, such as
        // loadDelaySeconds, and keep the rest.
        knobs?.Invoke(s.standIn);
        return s;
    }
}
