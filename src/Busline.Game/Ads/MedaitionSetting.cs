using Busline.Engine.Data;
using Busline.Engine.Logging;
using Busline.Services.Ads;
using Busline.Services.Settings;

namespace Busline.Game.Ads;

/// <summary>
/// The first network's identifiers for this build, read once from the build settings (content/settings.json,
/// section "ads") the first time anything asks, and never changed afterwards. A value that is not of its form
/// is reported at start-up with the setting's name; the ad networks then refuse the loads that use it.
/// </summary>
public static class MedaitionSetting
{
    private static readonly object Gate = new();
    private static AdSettings? _settings;
    private static List<string> _problems = new();
    private static bool _reported;

    /// <summary>
    /// Where the settings are read from when nobody filled them first: settings.json of the content folder the
    /// game engine was booted with (<see cref="Foundation.GameBoot"/> sets it); null: of the folder found from here.
    /// </summary>
    public static string? SettingsPath { get; set; }

    public static string admobApId => Settings.admobApId;
    public static string admobBannerAdId => Settings.admobBannerAdId;
    public static string admobIntertetitalAdId => Settings.admobIntertetitalAdId;
    public static string admobRewardedAdId => Settings.admobRewardedAdId;
    public static string admobNativeAdId => Settings.admobNativeAdId;
    public static string testAdDeviceId => Settings.testAdDeviceId;

    /// <summary>The whole "ads" section, read on first use.</summary>
    public static AdSettings Settings
    {
        get
        {
            lock (Gate)
            {
                if (_settings == null) Fill(ReadDefault());
                return _settings!;
            }
        }
    }

    /// <summary>What is wrong with the settings (empty when all is well).</summary>
    public static IReadOnlyList<string> Problems { get { _ = Settings; return _problems; } }

    /// <summary>Fills the settings at start-up from settings already read; false when they were filled before.</summary>
    public static bool Use(AdSettings settings)
    {
        lock (Gate)
        {
            if (_settings != null) return false;
            Fill(settings);
            return true;
        }
    }

    /// <summary>Writes each problem to the log once per run.</summary>
    public static void ReportProblems(Log log)
    {
        var problems = Problems;
        lock (Gate)
        {
            if (_reported) return;
            _reported = true;
        }
        foreach (var p in problems) log.Error(p);
    }

    /// <summary>Every way these settings break the documented forms, each naming its setting.</summary>
    public static List<string> Check(AdSettings s)
    {
        var problems = new List<string>();
        void Need(bool ok, string name, string value, string form)
        {
            if (!ok) problems.Add($"{s.Source}: setting ads.{name} is '{value}', which is not {form}.");
        }
        const string unitForm = "an ad unit id (ca-app-pub- followed by 16 digits, a slash and 10 digits)";
        Need(AdUnitIds.IsAppId(s.admobApId), nameof(admobApId), s.admobApId, "an application id (ca-app-pub- followed by 16 digits, a tilde and 10 digits)");
        Need(AdUnitIds.IsAdUnitId(s.admobBannerAdId), nameof(admobBannerAdId), s.admobBannerAdId, unitForm);
        Need(AdUnitIds.IsAdUnitId(s.admobIntertetitalAdId), nameof(admobIntertetitalAdId), s.admobIntertetitalAdId, unitForm);
        Need(AdUnitIds.IsAdUnitId(s.admobRewardedAdId), nameof(admobRewardedAdId), s.admobRewardedAdId, unitForm);
        Need(AdUnitIds.IsAdUnitId(s.admobNativeAdId), nameof(admobNativeAdId), s.admobNativeAdId, unitForm);
        Need(AdUnitIds.IsTestDeviceId(s.testAdDeviceId), nameof(testAdDeviceId), s.testAdDeviceId, "a test device id (32 upper-case hexadecimal characters)");
        // the second network's stand-in never starts without both; the signature is a secret and is not printed
        if (s.chartboostAppId.Length == 0) problems.Add($"{s.Source}: setting ads.chartboostAppId is empty: the second network cannot start.");
        if (s.chartboostAppSignature.Length == 0) problems.Add($"{s.Source}: setting ads.chartboostAppSignature is empty: the second network cannot start.");
        if (s.houseAds.Count == 0) problems.Add($"{s.Source}: setting ads.houseAds is empty: no ad can ever fill.");
        problems.AddRange(s.Problems);
        return problems;
    }

    private static (AdSettings, string?) ReadDefault()
    {
        string path;
        try { path = SettingsPath ?? Path.Combine(ContentPaths.FindRoot(), "settings.json"); }
        catch (DirectoryNotFoundException ex) { return (new AdSettings(), "The ad settings cannot be read: " + ex.Message); }
        try { return (AdSettingsReader.ReadFile(path), null); }
        catch (SettingsException ex) { return (new AdSettings { Source = path }, ex.Message); }
    }

    private static void Fill((AdSettings Settings, string? Problem) read)
    {
        _settings = read.Settings;
        // a section that could not be read says why, not that each id is empty: they may be written well
        _problems = read.Problem != null
            ? new List<string> { read.Problem + " No ad can load until it is fixed." }
            : Check(read.Settings);
        _reported = false;
    }

    private static void Fill(AdSettings settings) => Fill((settings, null));

    /// <summary>Forgets the settings and where they come from, so the next use reads them again (a new game engine).</summary>
    private static void ResetClassWide()
    {
        lock (Gate) { _settings = null; _problems = new(); _reported = false; SettingsPath = null; }
    }
}
