namespace Busline.Services.Settings;

/// <summary>
/// The "ads" section of content/settings.json: the ad unit identifiers and test device of the first network,
/// the application id and signature of the second, the stand-in knobs and the house creatives.
/// Identifiers are kept exactly as written; their form is checked by the game at start-up.
/// </summary>
public sealed class AdSettings
{
    public string admobApId = "";
    public string admobBannerAdId = "";
    public string admobIntertetitalAdId = "";
    public string admobRewardedAdId = "";
    public string admobNativeAdId = "";
    public string testAdDeviceId = "";
    public string chartboostAppId = "";
    /// <summary>Secret: never written to the log in the clear.</summary>
    public string chartboostAppSignature = "";
    public StandInSettings standIn = new();
    public List<HouseAd> houseAds = new();

    /// <summary>Settings that were written wrong, each naming its setting; each kept its default, the rest stands.</summary>
    public List<string> Problems = new();

    /// <summary>Where these were read from, for messages.</summary>
    public string Source = "(code)";
}
