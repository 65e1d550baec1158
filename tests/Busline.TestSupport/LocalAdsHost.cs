/*
 * Makes a headless engine over scenes built in code and puts the local ad services on it, so a
 * test can work with ads under settings it chose. The constructor does the whole set-up, and
 * Dispose passes on to the host.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Services;
using Busline.Services.Ads;
using Busline.Services.Settings;
using Busline.Services.Toast;

namespace Busline.TestSupport;

/// <summary>A headless engine over scenes built in code, with the local ad networks and toast installed.</summary>
public class LocalAdsHost : IDisposable
{
    public LocalAdsHost(AdSettings settings, params (string Name, Action<Scene> Build)[] scenes)
    {
        Settings = settings;
        Host = HeadlessHost.ForCode(scenes);
        // The services must be installed before the three lookups below, which read them from the
        // engine once and keep them.
        LocalServices.InstallAds(Host.Engine, settings);
        Ads = Host.Engine.Service<LocalMobileAds>()!;
        Second = Host.Engine.Service<LocalInterstitialNetwork>()!;
        Toast = Host.Engine.Service<LocalToast>()!;
    }

    public AdSettings Settings { get; }
    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public LocalMobileAds Ads { get; }
    public LocalInterstitialNetwork Second { get; }
    public LocalToast Toast { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
