using Busline.Engine.UI;
using Busline.Engine.Core;
using Busline.Services.Ads;

namespace Busline.Game.Ads;

/// <summary>
/// The ad test screen: nine immediate-mode buttons laid out from the window size, each one ad operation of
/// the ad manager, and <see cref="ShowRectangleAd"/> / <see cref="HideRectangleAd"/> for buttons of the scene.
/// The ad manager is found afresh each time, so the screen works whichever scene made it.
/// </summary>
public sealed class DemoScene : Component
{
    protected override void OnImmediateGui(ImmediateGui gui)
    {
        double w = Engine.ScreenWidth, h = Engine.ScreenHeight;
        // the shared button style: every button drawn after this uses the size
        gui.FontSize = (int)(w * 0.035);
        float bw = (float)(w * 0.35), bh = (float)(h * 0.15);
        float left = (float)(w * 0.1), right = (float)(w * 0.55);

        if (gui.Button(new UiRectangle(left, (float)(h * 0.05), bw, bh), "Request\nBanner")) Manager()?.RequestBannerTopLeft();
        if (gui.Button(new UiRectangle(left, (float)(h * 0.225), bw, bh), "Hide\nBanner")) Manager()?.HideBanner();
        if (gui.Button(new UiRectangle(left, (float)(h * 0.4), bw, bh), "Request\nInterstitial")) Manager()?.RequestInterstitial();
        if (gui.Button(new UiRectangle(left, (float)(h * 0.575), bw, bh), "Show\nInterstitial")) Manager()?.ShowInterstitial();
        if (gui.Button(new UiRectangle(left, (float)(h * 0.75), bw, bh), "Destroy\nInterstitial")) Manager()?.DestroyInterstitial();
        if (gui.Button(new UiRectangle(right, (float)(h * 0.05), bw, bh), "Request\nRewarded Ad")) Manager()?.CreateAndLoadRewardedAd();
        if (gui.Button(new UiRectangle(right, (float)(h * 0.225), bw, bh), "Show\nRewarded Ad")) Manager()?.ShowRewardedAd();
        if (gui.Button(new UiRectangle(right, (float)(h * 0.4), bw, bh), "Request\nChartboost")) Manager()?.RequestChartboost();
        if (gui.Button(new UiRectangle(right, (float)(h * 0.575), bw, bh), "Show\nChartBoost")) Manager()?.ShowChartBoost();
    }

    public void ShowRectangleAd() => Manager()?.RequestRectangle(AdPosition.BottomLeft);

    /// <summary>Takes the rectangle away again (a button of the scene; the grid has no slot for it).</summary>
    public void HideRectangleAd() => Manager()?.HideRectangleAd();

    private AdsPluginScript? Manager()
    {
        var m = AdsPluginScript.instance;
        if (m is { IsDestroyed: false }) return m;
        Log.Error($"DemoScene on {Object.Path}: there is no ad manager in this run (an AdsPluginScript belongs in the first scene).");
        return null;
    }
}
