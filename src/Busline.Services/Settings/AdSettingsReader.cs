/*
 * Turns JSON text into an AdSettings by walking the properties that are present, so an absent key
 * leaves the field's initial value. Control runs from ReadFile to Read to ReadAds, then through
 * one switch per object level. The small value readers at the end return a checked value or throw
 * a SettingsException. Where that exception is caught decides how much is lost: one property in
 * ReadAds and ReadStandIn, one array element for house ads, the whole read when the document
 * itself is unusable. No state is kept between calls.
 */
using System.Text.Json;
using Busline.Engine.Core;

namespace Busline.Services.Settings;

/// <summary>
/// Reads the "ads" section of the build settings file strictly: an unknown key, a value of the wrong type
/// or a knob out of range is named with the file in <see cref="AdSettings.Problems"/> and keeps its default,
/// while the rest of the section stands (a house ad with a wrong value is left out whole). A file that cannot
/// be read, is not JSON or has no "ads" section is a <see cref="SettingsException"/>. Other sections of the
/// file belong to other parts of the game and are left alone.
/// </summary>
public static class AdSettingsReader
{
    /// <summary>
    /// JSON proper allows neither comments nor trailing commas, and the parser throws on both by
    /// default; these options let a hand-edited file carry them.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Only I/O and access errors are turned into a SettingsException; anything else, such as the
    /// ArgumentException for an empty path, reaches the caller unchanged.
    /// </summary>
    public static AdSettings ReadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException("ads", $"{path}: cannot be read: {ex.Message}");
        }
        return Read(text, path);
    }

    /// <summary>
    /// The source is used only as a label, in messages and in AdSettings.Source, so text that never
    /// was a file can be read too.
    /// </summary>
    public static AdSettings Read(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException ex)
        {
            // LineNumber counts from zero and may be null, so one is added: an error on the third
            // line arrives as 2 and is shown as 3, and an unknown line is shown as 1.
            throw new SettingsException("ads", $"{source}:{(ex.LineNumber ?? 0) + 1}: not valid JSON: {ex.Message}");
        }
        // The elements are views into the document's memory, so all values must be copied out
        // before it is disposed; ReadAds returns only strings, numbers and colours.
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object, for example when the file holds just an array.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("ads", out var ads))
                throw new SettingsException("ads", $"{source}: has no \"ads\" section.");
            return ReadAds(ads, source);
        }
    }

    private static AdSettings ReadAds(JsonElement ads, string source)
    {
        var s = new AdSettings { Source = source };
        // This stands outside the loop's try, so an "ads" value that is not an object ends the
        // read with an exception instead of becoming an entry in Problems.
        Expect(ads, JsonValueKind.Object, "ads", source);
        foreach (var p in ads.EnumerateObject())
        {
            var name = "ads." + p.Name;
            // Catching per property lets the loop go on to the next key. A key written twice is
            // read twice, and the later valid value wins.
            try { ReadSetting(s, p, name, source); }
            catch (SettingsException ex) { s.Problems.Add(ex.Message); }
        }
        return s;
    }

    private static void ReadSetting(AdSettings s, JsonProperty p, string name, string source)
    {
        switch (p.Name)
        {
            case "admobApId": s.admobApId = Text(p.Value, name, source); break;
            case "admobBannerAdId": s.admobBannerAdId = Text(p.Value, name, source); break;
            case "admobIntertetitalAdId": s.admobIntertetitalAdId = Text(p.Value, name, source); break;
            case "admobRewardedAdId": s.admobRewardedAdId = Text(p.Value, name, source); break;
            case "admobNativeAdId": s.admobNativeAdId = Text(p.Value, name, source); break;
            case "testAdDeviceId": s.testAdDeviceId = Text(p.Value, name, source); break;
            case "chartboostAppId": s.chartboostAppId = Text(p.Value, name, source); break;
            case "chartboostAppSignature": s.chartboostAppSignature = Text(p.Value, name, source); break;
            // The problem list is passed down so that one bad knob is reported there without
            // discarding the others. A value that is not an object throws before the assignment,
            // leaving the existing StandInSettings in place.
            case "standIn": s.standIn = ReadStandIn(p.Value, name, source, s.Problems); break;
            case "houseAds":
                Expect(p.Value, JsonValueKind.Array, name, source);
                int i = 0;
                foreach (var e in p.Value.EnumerateArray())
                {
                    // The index in the name counts skipped ads too, so it matches the position in
                    // the file: if the second of three is bad, the message says houseAds[1], while
                    // the third ad lands at index 1 of the list.
                    try { s.houseAds.Add(ReadHouseAd(e, $"{name}[{i}]", source)); }
                    catch (SettingsException ex) { s.Problems.Add(ex.Message + " That house ad is left out."); }
                    i++;
                }
                break;
            default: throw Unknown(name, source);
        }
    }

    private static StandInSettings ReadStandIn(JsonElement e, string at, string source, List<string> problems)
    {
        Expect(e, JsonValueKind.Object, at, source);
        var k = new StandInSettings();
        foreach (var p in e.EnumerateObject())
        {
            var name = at + "." + p.Name;
            try { ReadKnob(k, p, name, source); }
            catch (SettingsException ex) { problems.Add(ex.Message); }
        }
        return k;
    }

    private static void ReadKnob(StandInSettings k, JsonProperty p, string name, string source)
    {
        switch (p.Name)
        {
            case "loadDelaySeconds": k.loadDelaySeconds = Seconds(p.Value, name, source); break;
            case "fillRate": k.fillRate = Fraction(p.Value, name, source); break;
            case "failureMessage": k.failureMessage = Text(p.Value, name, source); break;
            case "rewardedVideoSeconds": k.rewardedVideoSeconds = Seconds(p.Value, name, source); break;
            case "rewardAmount": k.rewardAmount = Number(p.Value, name, source); break;
            case "rewardType": k.rewardType = Text(p.Value, name, source); break;
            case "interstitialNetworkStartSeconds": k.interstitialNetworkStartSeconds = Seconds(p.Value, name, source); break;
            case "clickRecordFailureRate": k.clickRecordFailureRate = Fraction(p.Value, name, source); break;
            case "confirmClicks": k.confirmClicks = Flag(p.Value, name, source); break;
            case "longToastSeconds": k.longToastSeconds = Seconds(p.Value, name, source); break;
            case "seed":
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out k.seed))
                    throw new SettingsException(name, $"{source}: {name} must be a whole number.");
                break;
            default: throw Unknown(name, source);
        }
    }

    /// <summary>
    /// Nothing is caught here, so the first bad or unknown key abandons the half-filled ad and the
    /// caller leaves it out.
    /// </summary>
    private static HouseAd ReadHouseAd(JsonElement e, string at, string source)
    {
        Expect(e, JsonValueKind.Object, at, source);
        var h = new HouseAd();
        foreach (var p in e.EnumerateObject())
        {
            var name = at + "." + p.Name;
            switch (p.Name)
            {
                case "headline": h.headline = Text(p.Value, name, source); break;
                case "advertiser": h.advertiser = Text(p.Value, name, source); break;
                case "store": h.store = Text(p.Value, name, source); break;
                case "body": h.body = Text(p.Value, name, source); break;
                case "callToAction": h.callToAction = Text(p.Value, name, source); break;
                case "icon": h.icon = TexturePath(p.Value, name, source); break;
                case "adChoicesLogo": h.adChoicesLogo = TexturePath(p.Value, name, source); break;
                case "background": h.background = Colour(p.Value, name, source); break;
                case "accent": h.accent = Colour(p.Value, name, source); break;
                case "textColor": h.textColor = Colour(p.Value, name, source); break;
                default: throw Unknown(name, source);
            }
        }
        // Checked after the loop so that a headline that was never written is refused like an
        // empty one.
        if (h.headline.Length == 0) throw new SettingsException(at + ".headline", $"{source}: {at}.headline must not be empty.");
        return h;
    }

    /// <summary>
    /// The message knows just two wordings, so a call with a kind other than Object would be told
    /// "an array".
    /// </summary>
    private static void Expect(JsonElement e, JsonValueKind kind, string name, string source)
    {
        if (e.ValueKind != kind)
            throw new SettingsException(name, $"{source}: {name} must be {(kind == JsonValueKind.Object ? "an object" : "an array")}.");
    }

    private static SettingsException Unknown(string name, string source) =>
        new(name, $"{source}: unknown setting {name}.");

    /// <summary>
    /// JSON null is refused like any other non-string, while an empty string is accepted. The
    /// message leaves the value out, which keeps the application signature, read through here, out
    /// of Problems.
    /// </summary>
    private static string Text(JsonElement e, string name, string source) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new SettingsException(name, $"{source}: {name} must be a string.");

    /// <summary>A texture name: a path inside content/textures, neither rooted nor climbing out with "..".</summary>
    private static string TexturePath(JsonElement e, string name, string source)
    {
        var s = Text(e, name, source);
        // IsPathRooted depends on the operating system, so slashes, backslashes and colons are
        // tested separately to give the same answer everywhere. Splitting on '/' refuses "ui/../x"
        // but lets "a..b" pass. Only the text is checked, not whether the texture exists, and an
        // empty name passes.
        if (Path.IsPathRooted(s) || s.StartsWith('/') || s.Contains('\\') || s.Contains(':') || s.Split('/').Contains(".."))
            throw new SettingsException(name, $"{source}: {name} must be a texture path inside content/textures (no rooted path, no '..'), not '{s}'.");
        return s;
    }

    private static bool Flag(JsonElement e, string name, string source) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SettingsException(name, $"{source}: {name} must be true or false."),
    };

    private static double Number(JsonElement e, string name, string source)
    {
        // The kind test must come first because TryGetDouble throws on a non-number. A literal
        // such as 1e999 can parse as infinity, which the finite test refuses.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || !double.IsFinite(v))
            throw new SettingsException(name, $"{source}: {name} must be a finite number.");
        return v;
    }

    private static float Seconds(JsonElement e, string name, string source)
    {
        var v = Number(e, name, source);
        // Both ends are allowed. NaN would slip through these comparisons, but Number has already
        // refused it.
        if (v < 0 || v > 3600) throw new SettingsException(name, $"{source}: {name} must be between 0 and 3600 seconds, not {v}.");
        return (float)v;
    }

    private static float Fraction(JsonElement e, string name, string source)
    {
        var v = Number(e, name, source);
        // The range is tested on the double, before narrowing, so 1.00000001 is refused although
        // it would round to 1 as a float.
        if (v < 0 || v > 1) throw new SettingsException(name, $"{source}: {name} must be between 0 and 1, not {v}.");
        return (float)v;
    }

    private static Rgba Colour(JsonElement e, string name, string source)
    {
        var s = Text(e, name, source);
        return Rgba.TryParse(s, out var c) ? c : throw new SettingsException(name, $"{source}: {name} must be a colour #RRGGBB or #RRGGBBAA, not '{s}'.");
    }
}
