using Busline.Engine.Core;
using Busline.Engine.Data;
using Busline.Engine.Prefs;
using Busline.Services.Ads;
using Busline.Services.GameServices;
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

    /// <summary>
    /// The engine's game-services client: one registered before (a real client), or our local platform, made
    /// on first use from the "gameServices" section of the content's settings, with its profile file beside
    /// the preference file (in memory when the preferences are not kept in a file).
    /// </summary>
    public static IGameServicesClient GameServices(GameEngine engine)
    {
        if (engine.Service<IGameServicesClient>() is { } client) return client;
        var root = (engine.Scenes.Source as FileSceneSource)?.ContentRoot;
        var settings = root == null ? new GameServicesSettings() : GameServicesSettingsReader.ReadFile(Path.Combine(root, "settings.json"));
        foreach (var problem in settings.Problems) engine.Log.Error(problem);
        string? file = engine.Prefs.Backend is FilePreferenceBackend prefs
            ? Path.Combine(Path.GetDirectoryName(prefs.FilePath)!, "gameservices.json")
            : null;
        var local = new LocalGameServices(engine, settings, new GameServicesFile(file, engine.Log));
        engine.AddService<IGameServicesClient>(local);
        engine.AddService(local);
        engine.Ui.AddOverlaySource(local);
        engine.Ui.AddOverlay(local);
        return local;
    }

    /// <summary>Finds an overlay button by label among the installed stand-ins (scripts press it at its centre).</summary>
    public static bool TryFindOverlayButton(GameEngine engine, string label, out Engine.UI.UiRectangle rect)
    {
        rect = default;
        return (engine.Service<LocalGameServices>()?.TryFindButton(label, out rect) ?? false)
            || (engine.Service<LocalInterstitialNetwork>()?.TryFindButton(label, out rect) ?? false)
            || (engine.Service<LocalMobileAds>()?.TryFindButton(label, out rect) ?? false);
    }
}
