/*
 * Drives the shipped ad test scene through its visible controls and checks the results in the ad
 * services, the overlays and the log. The scene offers two kinds of controls: a grid of
 * immediate-mode buttons, pressed by label through Press, and canvas buttons, clicked by scene
 * path. Both reach the ad manager, which talks to a first network (Ads) and a second one (Second).
 * Loads take simulated time, so a test requests, steps the clock past the delay and only then
 * shows or inspects the ad. xUnit builds a new instance of the class for each test, so the
 * constructor gives each one a freshly loaded scene.
 */
using Busline.Engine.Hosting;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Game.Foundation;
using Busline.Services;
using Busline.Services.Ads;
using Busline.Services.Toast;
using Busline.TestSupport;

namespace Busline.Game.Tests;

/// <summary>The ad test scene from the real content, driven with the pointer as a person would.</summary>
public sealed class AdTestSceneTests : GameTestBase
{
    private readonly HeadlessHost _host;

    public AdTestSceneTests()
    {
        _host = Headless();
        _host.Load("AdTest");
        // The first frame makes the immediate-mode grid exist; Button reads its rectangles from
        // the items drawn.
        _host.Step();
    }

    private LocalMobileAds Ads => _host.Engine.Service<LocalMobileAds>()!;
    private LocalInterstitialNetwork Second => _host.Engine.Service<LocalInterstitialNetwork>()!;
    private AdsPluginScript Manager => AdsPluginScript.instance!;

    /// <summary>
    /// Matches the whole text, including the line break inside the label. Single throws when no
    /// button or more than one carries it, so a renamed or doubled label fails here and not as a
    /// tap in the wrong place.
    /// </summary>
    private UiRectangle Button(string label) =>
        _host.Engine.Ui.Gui.Items.Single(i => i.Kind == GuiItemKind.Button && i.Text == label).Rect;

    /// <summary>
    /// Only sends a tap to the button's centre and does not check who receives it. A press on a
    /// covered button is therefore silently swallowed, which the interstitial test relies on.
    /// </summary>
    private void Press(string label) => _host.Tap(Button(label).Center);

    /// <summary>
    /// Valid only while a full-screen ad shows its close button; otherwise the assertion fails. The
    /// extra frame after the tap lets the closing take effect before the caller checks state or
    /// log.
    /// </summary>
    private void CloseFullScreen()
    {
        Assert.True(LocalServices.TryFindOverlayButton(_host.Engine, "Close", out var close));
        _host.Tap(close.Center);
        _host.Step();
    }

    [Fact]
    public void The_real_settings_are_of_their_forms_and_the_scene_loads_clean()
    {
        Assert.Empty(MedaitionSetting.Problems);
        Assert.Empty(_host.LogLines.LinesAt(Engine.Logging.LogLevel.Error));
        // Single also proves that the ad manager's object is the one root kept across scene loads.
        Assert.Same(Manager.Object, _host.Engine.Persistent.Roots.Single());
    }

    /// <summary>
    /// The expected numbers follow the window. Width 1280 gives columns at 0.1 x 1280 = 128 and
    /// 0.55 x 1280 = 704 and a button width of 0.35 x 1280 = 448. Height 720 gives a first row at
    /// 0.05 x 720 = 36 and steps of 0.175 x 720 = 126. The font fits 0.035 x width cut to a whole
    /// number: 44.8 becomes 44, and 67.2 becomes 67 for 1920.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 44, 448, 108, 128, 704, new[] { 36f, 162f, 288f, 414f, 540f })]
    [InlineData(1920, 1080, 67, 672, 162, 192, 1056, new[] { 54f, 243f, 432f, 621f, 810f })]
    public void The_grid_is_laid_out_from_the_window_size(int w, int h, float font, float bw, float bh, float left, float right, float[] rows)
    {
        _host.Engine.ScreenWidth = w;
        _host.Engine.ScreenHeight = h;
        _host.Step();
        var buttons = _host.Engine.Ui.Gui.Items.Where(i => i.Kind == GuiItemKind.Button).ToList();
        Assert.Equal(new[]
        {
            "Request\nBanner", "Hide\nBanner", "Request\nInterstitial", "Show\nInterstitial", "Destroy\nInterstitial",
            "Request\nRewarded Ad", "Show\nRewarded Ad", "Request\nChartboost", "Show\nChartBoost",
        }, buttons.Select(b => b.Text));
        Assert.All(buttons, b => Assert.Equal((font, bw, bh), (b.FontSize, b.Rect.Width, b.Rect.Height), Close));
        // Items keep drawing order, so the first five labels are the left column from the top and
        // the next four the right column, which uses the same row positions but leaves the fifth
        // empty.
        for (int i = 0; i < 5; i++) Assert.Equal((left, rows[i]), (buttons[i].Rect.X, buttons[i].Rect.Y), Close2);
        for (int i = 0; i < 4; i++) Assert.Equal((right, rows[i]), (buttons[5 + i].Rect.X, buttons[5 + i].Rect.Y), Close2);
    }

    private static readonly CloseTriple Close = new();
    private static readonly ClosePair Close2 = new();

    /// <summary>
    /// Compares with a tolerance of 0.001, because the layout is computed in floats. Such equality
    /// has no matching hash, so GetHashCode returns one constant and never contradicts Equals.
    /// </summary>
    private sealed class CloseTriple : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f;
        public int GetHashCode((float, float, float) v) => 0;
    }

    private sealed class ClosePair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) v) => 0;
    }

    [Fact]
    public void Hide_banner_and_destroy_interstitial_before_anything_was_requested_do_nothing()
    {
        Press("Hide\nBanner");
        Press("Destroy\nInterstitial");
        Press("Show\nInterstitial");
        Assert.Empty(_host.LogLines.LinesAt(Engine.Logging.LogLevel.Error));
        Assert.True(_host.Logged("Interstitial is not ready yet"));
        Assert.Empty(_host.Engine.Ui.CollectOverlays());
    }

    [Fact]
    public void Banner_buttons_put_a_banner_top_left_and_take_it_away()
    {
        Press("Request\nBanner");
        // Despite its wording this line is logged at the request, before any time has passed. The
        // banner is visible only after the wait, which is longer than the one-second load delay in
        // the game's settings.
        Assert.True(_host.Logged("**************Baner Loaded*************"));
        _host.StepSeconds(1.1f);
        var banner = Assert.Single(Ads.Banners);
        Assert.True(banner.IsVisible);
        Assert.Equal(new UiRectangle(0, 0, 320, 50), Ads.RectOf(banner));
        Assert.Contains(_host.Engine.Ui.CollectOverlays(), i => i.Kind == OverlayItemKind.Panel && i.Rect == new UiRectangle(0, 0, 320, 50));
        Press("Hide\nBanner");
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void Interstitial_buttons_request_show_close_and_destroy()
    {
        Press("Request\nInterstitial");
        Press("Show\nInterstitial"); // not loaded yet
        Assert.True(_host.Logged("Interstitial is not ready yet"));
        // Long enough for the load to finish, so the same button that only logged a moment ago now
        // shows the ad.
        _host.StepSeconds(1.1f);
        Press("Show\nInterstitial");
        _host.Step();
        Assert.True(Ads.IsCovering);
        Press("Request\nBanner"); // covered: the grid does not get the pointer
        Assert.Empty(Ads.Banners);
        CloseFullScreen();
        Assert.False(Ads.IsCovering);
        Assert.True(_host.Logged("HandleInterstitialClosed event received"));
        // Nothing is pressed between the close and this wait, so the ad available afterwards is
        // the one the manager requested by itself on closing.
        _host.StepSeconds(1.1f);
        Assert.True(Manager.isinterstitailaAvailable());
        Press("Destroy\nInterstitial");
        Assert.False(Manager.isinterstitailaAvailable());
        // With the loaded ad destroyed, showing has nothing to cover the screen with.
        Press("Show\nInterstitial");
        _host.Step();
        Assert.False(Ads.IsCovering);
    }

    [Fact]
    public void Rewarded_buttons_toast_when_nothing_is_ready_and_play_a_video_when_it_is()
    {
        int rewards = 0;
        Manager.onRewardedAdComplete.AddListener(() => rewards++);
        // A rewarded ad is loaded at start-up; clearing the slot gives the empty case without
        // racing that load.
        Manager.rewardedAd = null; // as if the start-up load had not been made
        Press("Show\nRewarded Ad");
        var toast = _host.Engine.Service<LocalToast>()!;
        Assert.Equal(AdsPluginScript.NoVideoToast, toast.Text);
        Assert.Contains(_host.Engine.Ui.CollectOverlays(), i => i.Text == AdsPluginScript.NoVideoToast);
        Press("Request\nRewarded Ad");
        _host.StepSeconds(1.1f);
        Press("Show\nRewarded Ad");
        // Runs the video past the point where the reward is earned. The listener has been called
        // once before the ad is closed, so the reward does not depend on the closing.
        _host.StepSeconds(5.2f);
        Assert.Equal(1, rewards);
        CloseFullScreen();
        Assert.True(_host.Logged("HandleRewardedAdClosed event received"));
    }

    [Fact]
    public void Chartboost_buttons_cache_and_show_the_second_networks_interstitial()
    {
        Press("Request\nChartboost");
        // Asking before the second network's session is up logs False and caches nothing at that
        // moment; the wait below covers the session start and then the automatic load.
        Assert.True(_host.Logged("Is Initialized: False"));
        _host.StepSeconds(2.2f); // the session starts and caches by itself
        Assert.True(_host.Logged("didCacheInterstitial: Default"));
        Press("Show\nChartBoost");
        _host.Step();
        Assert.True(Second.IsCovering);
        Assert.True(_host.Logged("didDisplayInterstitial: Default"));
        CloseFullScreen();
        Assert.True(_host.Logged("didCloseInterstitial: Default"));
    }

    [Fact]
    public void The_scene_buttons_show_and_take_away_the_medium_rectangle_bottom_left()
    {
        _host.Click("/Canvas/ShowRectangle");
        _host.StepSeconds(1.1f);
        Assert.True(Manager.isRectangleLoaded);
        var rect = Assert.Single(Ads.Banners);
        // Bottom left in a 1280 x 720 window: y = 720 - 250 = 470.
        Assert.Equal((AdSizeKind.MediumRectangle, new UiRectangle(0, 470, 300, 250)), (rect.Size, Ads.RectOf(rect)));
        _host.Click("/Canvas/HideRectangle");
        // Hiding the rectangle removes it from the network's list, unlike the banner, which is
        // only made invisible and can be shown again.
        Assert.Empty(Ads.Banners);
    }

    [Fact]
    public void The_native_strip_fills_from_the_first_network_and_becomes_visible()
    {
        var panel = _host.Find("/Canvas/NativeAd");
        // AlphaOf is read on the heading inside the panel, so the value comes from the groups
        // above it: 0 while the strip is empty, 1 once an ad has filled it.
        Assert.Equal(0f, UiCanvasGroup.AlphaOf(panel.Child("Panel/Heading")!));
        _host.StepSeconds(1.1f);
        var native = panel.Get<NativeAdsScript>()!;
        Assert.Equal(2, _host.LogLines.Lines.Count(l => l == "****************Native Ad  ----   loaded***********"));
        Assert.Equal(1f, UiCanvasGroup.AlphaOf(panel.Child("Panel/Heading")!));
        Assert.Equal(native.nativeAd!.Headline, native.nativeAdHeadingText!.text);
        Assert.Equal(native.nativeAd.IconTexture, native.nativeAdIconImage!.texture);
        Assert.True(native.nativeAdIconImage.Object.ActiveSelf);
        Assert.Equal("ads/adchoices.png", native.nativeAdChoicesAdImage!.texture);
        // the panel asks before the ad manager has built any request of its own: still tagged for children
        Assert.All(Ads.Requests.Where(r => r.Kind == "native"), r => Assert.Equal((true, MedaitionSetting.testAdDeviceId), (r.ChildDirected, r.TestDevices.Single())));
        var heading = panel.Child("Panel/Heading")!;
        // The tap goes to the heading's own screen position, which shows that the visible text
        // reports a tap to the network and is not covered by something else.
        _host.Tap(heading.Get<UiRect>()!.ScreenRect.Center);
        Assert.Equal(1, Ads.NativeTaps);
    }

    [Fact]
    public void The_ads_script_drives_every_flow_headless()
    {
        var transcript = new StringWriter();
        var runner = GameScriptCommands.Runner(_host.Engine, new HeadlessFrameDriver(_host.Engine), transcript, _host.LogLines);
        // The script lies beside the content folder, not in it, so the path climbs one level from
        // the content root.
        var script = File.ReadAllText(Path.Combine(GameBoot.ContentRoot(), "..", "scripts", "ads.txt"));
        int code = runner.Run(script, "ads.txt");
        // The transcript is the failure message, so a failing run shows which command broke. The
        // line expected below proves that the script really got as far as its rectangle check and
        // did not end early with code 0.
        Assert.True(code == 0, transcript.ToString());
        Assert.Contains("ad expect norectangle: ok", transcript.ToString());
    }
}
