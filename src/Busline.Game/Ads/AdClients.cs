using Busline.Engine.Core;
using Busline.Services;
using Busline.Services.Ads;
using Busline.Services.Toast;

namespace Busline.Game.Ads;

/// <summary>
/// The ad clients of an engine. A host may register real ones first; otherwise the local stand-ins are put
/// in on first use, with the build settings.
/// </summary>
public static class AdClients
{
    public static void Ensure(GameEngine engine)
    {
        if (engine.Service<IMobileAdsClient>() == null || engine.Service<IInterstitialNetworkClient>() == null || engine.Service<IToastService>() == null)
            LocalServices.InstallAds(engine, MedaitionSetting.Settings);
    }

    private static readonly RequestConfiguration ChildDirected = new(ChildDirected: true);

    /// <summary>
    /// The first network, already configured for children: a panel that asks for an ad before the ad manager
    /// has built its first request must not send one untagged.
    /// </summary>
    public static IMobileAdsClient MobileAds(GameEngine engine)
    {
        Ensure(engine);
        var ads = engine.Service<IMobileAdsClient>()!;
        if (!ads.Configuration.ChildDirected) ads.SetRequestConfiguration(ChildDirected);
        return ads;
    }

    public static IInterstitialNetworkClient InterstitialNetwork(GameEngine engine)
    {
        Ensure(engine);
        return engine.Service<IInterstitialNetworkClient>()!;
    }

    public static IToastService Toast(GameEngine engine)
    {
        Ensure(engine);
        return engine.Service<IToastService>()!;
    }
}
