/*
 * Plays the native ad script against a simulated ad service, on a panel built in code. Panel is
 * passed to AdWorld as the splash scene's content, so the script starts with that world and sends
 * its own requests. Each test then steps the clock, since ads arrive or fail only after a delay,
 * and reads the widgets, the panel's alpha, the log and the count of loads.
 */
using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.Ads;
using Busline.Services.Settings;
using Busline.TestSupport;

namespace Busline.Game.Tests;

/// <summary>The native ad panel over a small code-built panel.</summary>
public class NativeAdsScriptTests : GameTestBase
{
    private static void Panel(Scene s)
    {
        var canvas = s.Create("Canvas");
        canvas.Add<UiCanvas>();
        var native = new SceneObject("Native");
        native.Transform.SetParent(canvas.Transform);
        native.Add<UiRect>();
        // This group and the inner one both start transparent, so the alpha of 1 checked after a
        // load cannot be left over from the set-up.
        native.Add<UiCanvasGroup>().alpha = 0f;
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(native.Transform);
        panel.Add<UiRect>();
        var group = panel.Add<UiCanvasGroup>();
        group.alpha = 0f;
        // Builds one child of the panel holding the wanted component. The icon alone is created
        // inactive, which lets the failure test see that it was not switched on.
        T Widget<T>(string name, bool active = true) where T : Component, new()
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(panel.Transform);
            o.Add<UiRect>();
            o.SetActive(active);
            return o.Add<T>();
        }
        // The fields are filled before the script is added to its object, so the references are
        // there from its first run.
        var script = new NativeAdsScript
        {
            nativeAdCanvas = group,
            nativeAdIconImage = Widget<UiRawImage>("Icon", active: false),
            nativeAdChoicesAdImage = Widget<UiRawImage>("AdChoices"),
            nativeAdHeadingText = Widget<UiText>("Heading"),
            nativeAdAdvertiserText = Widget<UiText>("Advertiser"),
            nativeAdStoreText = Widget<UiText>("Store"),
            nativeAdBodyText = Widget<UiText>("Body"),
        };
        native.Add(script);
    }

    private static NativeAdsScript Script(AdWorld w) => w.Engine.FindOfType<NativeAdsScript>()!;

    [Fact]
    public void A_panel_whose_ad_never_loads_stays_transparent_and_only_logs()
    {
        // A fill rate of 0 makes the loads fail with the message given here, which the log check
        // below looks for.
        using var w = new AdWorld(k => { k.fillRate = 0f; k.failureMessage = "No fill."; }, splash: Panel);
        w.Host.StepSeconds(0.6f);
        var script = Script(w);
        // Two requests go out at start-up, so two failures are logged, one for each.
        Assert.Equal(2, w.LoadsOf("native"));
        Assert.Equal(2, w.Host.LogLines.Lines.Count(l => l == "Native ad failed to load: No fill."));
        Assert.Equal(0f, UiCanvasGroup.AlphaOf(script.nativeAdHeadingText!.Object));
        Assert.Null(script.nativeAd);
        Assert.False(script.nativeAdIconImage!.Object.ActiveSelf);
    }

    [Fact]
    public void Both_start_up_ads_run_the_display_steps_and_the_second_overwrites_the_first()
    {
        using var w = new AdWorld(splash: Panel);
        w.Host.StepSeconds(0.6f);
        var script = Script(w);
        Assert.Equal(2, w.Host.LogLines.Lines.Count(l => l == "****************Native Ad  ----   loaded***********"));
        // The flag is down although two ads have loaded, so it cannot be used to ask whether an ad
        // is held; nativeAd tells that.
        Assert.False(script.unifiedNativeAdLoaded);
        Assert.Equal(script.nativeAd!.Headline, script.nativeAdHeadingText!.text);
        Assert.Equal((script.nativeAd.Advertiser, script.nativeAd.Store, script.nativeAd.Body),
            (script.nativeAdAdvertiserText!.text, script.nativeAdStoreText!.text, script.nativeAdBodyText!.text));
        Assert.Equal(script.nativeAd.IconTexture, script.nativeAdIconImage!.texture);
        Assert.Equal(1f, UiCanvasGroup.AlphaOf(script.nativeAdBodyText.Object));
        // the two panel requests go out before the ad manager's first load and fill with creatives 0 and 1
        Assert.Equal(w.Settings.houseAds[1].headline, script.nativeAd.Headline);
    }

    [Fact]
    public void Re_enabling_after_an_ad_was_shown_asks_again_and_keeps_the_old_ad_until_the_new_one_arrives()
    {
        using var w = new AdWorld(splash: Panel);
        w.Host.StepSeconds(0.6f);
        var script = Script(w);
        var old = script.nativeAdHeadingText!.text;
        script.Enabled = false;
        script.Enabled = true;
        // The two start-up requests plus one from enabling again. No frame is stepped in between,
        // so the request is sent by the enabling itself.
        Assert.Equal(3, w.LoadsOf("native"));
        // One frame is too short for the new ad to arrive, so the old headline must still stand;
        // the 0.6 seconds after it are long enough.
        w.Host.Step();
        Assert.Equal(old, script.nativeAdHeadingText.text);
        w.Host.StepSeconds(0.6f);
        Assert.NotEqual(old, script.nativeAdHeadingText.text);
    }

    [Fact]
    public void A_panel_missing_a_widget_stops_with_a_message_naming_it()
    {
        using var w = new AdWorld(splash: Panel);
        var script = Script(w);
        // Removed before any time is stepped, so the ad arrives to find the widget missing.
        script.nativeAdBodyText = null;
        w.Host.StepSeconds(0.6f);
        Assert.Contains(w.Host.LogLines.Lines, l => l.Contains("has no nativeAdBodyText"));
    }
}
