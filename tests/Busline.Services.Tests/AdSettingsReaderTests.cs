/*
 * Checks how AdSettingsReader turns the "ads" section of a settings text into an object. A single
 * wrong setting is listed in Problems while the rest is kept, but a missing or unreadable section
 * throws a SettingsException. The second argument of Read is the name that messages start with.
 */
using Busline.Services.Settings;

namespace Busline.Services.Tests;

public class AdSettingsReaderTests
{
    [Fact]
    public void Reads_the_ads_section_and_leaves_the_others_alone()
    {
        // The comment and the trailing comma are deliberate: the reader must accept both, and must
        // pass over the "pages" section.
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

    /// <summary>
    /// Each case holds one wrong setting. A seed of 7 or a house ad called "Kept" stands beside it
    /// where the case can show that its neighbours survive.
    /// </summary>
    [Theory]
    [InlineData("""{ "admobBanerAdId": "x" }""", "ads.admobBanerAdId")]
    [InlineData("""{ "admobBannerAdId": 5 }""", "ads.admobBannerAdId")]
    [InlineData("""{ "standIn": { "fillRate": 1.5, "seed": 7 } }""", "ads.standIn.fillRate")]
    [InlineData("""{ "standIn": { "loadDelaySeconds": -1, "seed": 7 } }""", "ads.standIn.loadDelaySeconds")]
    [InlineData("""{ "standIn": { "seed": 1.5 } }""", "ads.standIn.seed")]
    [InlineData("""{ "houseAds": [ { "headline": "" }, { "headline": "Kept" } ] }""", "ads.houseAds[0].headline")]
    [InlineData("""{ "houseAds": [ { "headline": "a", "accent": "red" }, { "headline": "Kept" } ] }""", "ads.houseAds[0].accent")]
    [InlineData("""{ "houseAds": [ { "headline": "a", "icon": "../../../etc/passwd" }, { "headline": "Kept" } ] }""", "ads.houseAds[0].icon")]
    [InlineData("""{ "houseAds": [ { "headline": "a", "adChoicesLogo": "/etc/passwd" }, { "headline": "Kept" } ] }""", "ads.houseAds[0].adChoicesLogo")]
    [InlineData("""{ "houseAds": [ { "headline": "a", "icon": "ads/../../x.png" }, { "headline": "Kept" } ] }""", "ads.houseAds[0].icon")]
    public void A_wrong_setting_is_named_once_and_the_rest_of_the_section_stands(string ads, string setting)
    {
        // Position 1 is just after the opening brace, and the inserted text ends in a comma, so
        // the case's own members follow it as valid JSON.
        var json = ads.Insert(1, """ "admobApId": "ca-app-pub-1234567890123456~1000000001", """);
        var s = AdSettingsReader.Read("""{ "ads": """ + json + " }", "content/settings.json");
        var problem = Assert.Single(s.Problems);
        Assert.StartsWith("content/settings.json: ", problem);
        Assert.Contains(setting, problem);
        Assert.Equal("ca-app-pub-1234567890123456~1000000001", s.admobApId);
        if (ads.Contains("seed\": 7")) Assert.Equal(7, s.standIn.seed);
        // The faulty house ad is dropped whole, so the good one is the only entry left.
        if (ads.Contains("Kept")) Assert.Equal("Kept", Assert.Single(s.houseAds).headline);
    }

    /// <summary>
    /// A missing section, a text cut short and a section of the wrong type all end in the same
    /// exception, which names "ads".
    /// </summary>
    [Theory]
    [InlineData("""{ "pages": {} }""")]
    [InlineData("""{ "ads": { """)]
    [InlineData("""{ "ads": [] }""")]
    public void A_file_without_a_readable_ads_section_is_an_error(string json)
    {
        var ex = Assert.Throws<SettingsException>(() => AdSettingsReader.Read(json, "content/settings.json"));
        Assert.Equal("ads", ex.Setting);
        Assert.StartsWith("content/settings.json", ex.Message);
    }
}
