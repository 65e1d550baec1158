using Busline.Engine.Core;

namespace Busline.Game.Ads;

/// <summary>
/// Asks the ad manager for an interstitial when it has none loaded, so a screen started on its own (a level
/// fixture from the command line, without the splash that normally asks) has one to show at its buttons.
/// </summary>
public sealed class AdWarmUp : Component
{
    protected override void OnFirstRun()
    {
        var ads = AdsPluginScript.instance;
        if (ads == null || ads.IsDestroyed) { Log.Warning($"{this}: there is no ad manager to warm up."); return; }
        if (ads.interstitial is { IsDestroyed: false }) return;
        ads.RequestInterstitial();
    }
}
