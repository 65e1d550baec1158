using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Foundation;
using Busline.Services;
using Busline.Services.Settings;
using Busline.TestSupport;

namespace Busline.Game.Tests;

/// <summary>
/// A headless run with the local ad networks and an ad manager in its first scene, statics reset. Scenes:
/// "Splash" (the ad manager, plus whatever the test adds), "Next" (empty) and "Splash2" (a second ad manager).
/// </summary>
internal sealed class AdWorld : LocalAdsHost
{
    public const string TestDevice = TestAdSettings.TestDevice;

    public AdWorld(Action<StandInSettings>? knobs = null, Action<Scene>? splash = null, Action<AdSettings>? settings = null, bool start = true)
        : base(MakeSettings(knobs, settings),
            ("Splash", s => { s.Create("AdsManager").Add<AdsPluginScript>(); splash?.Invoke(s); }),
            ("Next", _ => { }),
            ("Splash2", s => s.Create("AdsManager").Add<AdsPluginScript>()))
    {
        ResetStatics();
        MedaitionSetting.Use(Settings);
        if (start)
        {
            Host.Load("Splash");
            Host.Step();
        }
    }

    /// <summary>A new engine starts the game's class-wide state again, as the game's boot does.</summary>
    public static void ResetStatics() => ClassWideState.Reset();

    public static AdSettings MakeSettings(Action<StandInSettings>? knobs = null, Action<AdSettings>? settings = null)
    {
        var s = TestAdSettings.Make(knobs);
        settings?.Invoke(s);
        return s;
    }

    public AdsPluginScript Manager => AdsPluginScript.instance!;

    /// <summary>
    /// Take the mark before an action and pass it to LinesSince afterwards to see just what the
    /// action logged. With a mark of 12 the first 12 lines are skipped.
    /// </summary>
    public int LogMark => Host.LogLines.Count;
    public IReadOnlyList<string> LinesSince(int mark) => Host.LogLines.Lines.Skip(mark).ToList();
    /// <summary>
    /// Counts requests made, whether or not they have finished loading.
    /// </summary>
    public int LoadsOf(string kind) => Ads.Requests.Count(r => r.Kind == kind);

    /// <summary>Presses the real pointer on the full-screen ad's close button.</summary>
    public void TapClose()
    {
        Assert.True(LocalServices.TryFindOverlayButton(Engine, "Close", out var rect), "no close button on screen");
        Host.Tap(rect.Center);
        Host.Step();
    }

    public UiRectangle ButtonRect(string label) => Engine.Ui.Gui.Items.Single(i => i.Kind == GuiItemKind.Button && i.Text == label).Rect;

    public override void Dispose()
    {
        base.Dispose();
        ResetStatics();
    }
}
