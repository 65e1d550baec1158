using Busline.Engine.Core;
using Busline.Services.Ads;
using Busline.Services.Settings;
using Busline.Services.Toast;

namespace Busline.Services;

/// <summary>
/// Puts the local stand-ins for the phone's ad networks and toast into an engine: as services under their
/// interfaces (where a real client could be registered instead) and as overlays, banners at the bottom of the
/// stack, then the second network's full-screen ads, the toast on top.
/// </summary>
public static class LocalServices
{
    public static void InstallAds(GameEngine engine, AdSettings settings)
    {
        if (engine.Service<IMobileAdsClient>() == null)
        {
            var ads = new LocalMobileAds(engine, settings);
            engine.AddService<IMobileAdsClient>(ads);
            engine.AddService(ads);
            engine.Ui.AddOverlaySource(ads);
            engine.Ui.AddOverlay(ads);
        }
        if (engine.Service<IInterstitialNetworkClient>() == null)
        {
            var second = new LocalInterstitialNetwork(engine, settings);
            engine.AddService<IInterstitialNetworkClient>(second);
            engine.AddService(second);
            engine.Ui.AddOverlaySource(second);
            engine.Ui.AddOverlay(second);
        }
        if (engine.Service<IToastService>() == null)
        {
            var toast = new LocalToast(engine, settings.standIn.longToastSeconds);
            engine.AddService<IToastService>(toast);
            engine.AddService(toast);
            engine.Ui.AddOverlaySource(toast);
        }
    }

    /// <summary>Finds an overlay button by label among the installed stand-ins (scripts press it at its centre).</summary>
    public static bool TryFindOverlayButton(GameEngine engine, string label, out Engine.UI.UiRectangle rect)
    {
        rect = default;
        return (engine.Service<LocalInterstitialNetwork>()?.TryFindButton(label, out rect) ?? false)
            || (engine.Service<LocalMobileAds>()?.TryFindButton(label, out rect) ?? false);
    }
}
