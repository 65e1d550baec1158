/*
 * Checks how AdSettingsReader.Read turns JSON text into ad settings and how it reports bad input.
 * One test reads a full document and compares the values; the other feeds it one faulty document
 * per case and expects a SettingsException carrying the dotted path of the setting. Both hand over
 * the JSON and a file name as strings, so no engine or file is needed.
 */
using Busline.Services.Settings;

namespace Busline.Services.Tests;

public class AdSettingsReaderTests
{
    [Fact]
    public void Reads_the_ads_section_and_leaves_the_others_alone()
    {
        // The text holds a line comment and trailing commas on purpose: a strict JSON parser would
        // refuse both.
        var s = AdSettingsReader.Read("""
            { "pages": { "store": "https://example.org" },
              // ids of this build
              "ads": { "admobBannerAdId": "ca-app-pub-1234567890123456/1000000001", "testAdDeviceId": "ABC",
                       "standIn": { "fillRate": 0.25, "loadDelaySeconds": 2, "failureMessage": "none", "seed": 3 },
                       "houseAds": [ { "headline": "H", "background": "#102030" } ], } }
            """, "settings.json");
        Assert.Equal("ca-app-pub-1234567890123456/1000000001", s.admobBannerAdId);
        Assert.Equal("ABC", s.testAdDeviceId);
        Assert.Equal((0.25f, 2f, "none", 3), (s.standIn.fillRate, s.standIn.loadDelaySeconds, s.standIn.failureMessage, s.standIn.seed));
        Assert.Equal("H", Assert.Single(s.houseAds).headline);
    }

    [Theory]
    [InlineData("""{ "ads": { "admobBanerAdId": "x" } }""", "ads.admobBanerAdId")]
    [InlineData("""{ "ads": { "admobBannerAdId": 5 } }""", "ads.admobBannerAdId")]
    [InlineData("""{ "ads": { "standIn": { "fillRate": 1.5 } } }""", "ads.standIn.fillRate")]
    [InlineData("""{ "ads": { "standIn": { "loadDelaySeconds": -1 } } }""", "ads.standIn.loadDelaySeconds")]
    [InlineData("""{ "ads": { "standIn": { "seed": 1.5 } } }""", "ads.standIn.seed")]
    [InlineData("""{ "ads": { "houseAds": [ { "headline": "" } ] } }""", "ads.houseAds[0].headline")]
    [InlineData("""{ "ads": { "houseAds": [ { "headline": "a", "accent": "red" } ] } }""", "ads.houseAds[0].accent")]
    [InlineData("""{ "pages": {} }""", "ads")]
    [InlineData("""{ "ads": { """, "ads")]
    public void A_bad_value_is_an_error_that_names_the_setting(string json, string setting)
    {
        var ex = Assert.Throws<SettingsException>(() => AdSettingsReader.Read(json, "content/settings.json"));
        Assert.Equal(setting, ex.Setting);
        Assert.StartsWith("content/settings.json", ex.Message);
        // The message need only hold the last name of the path without its index:
        // "ads.houseAds[0].headline" is cut to "headline".
        if (setting != "ads") Assert.Contains(setting.Split('.')[^1].Split('[')[0], ex.Message);
    }
}
