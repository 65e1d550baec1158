using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>
/// An ad of the local first network that keeps the creative it filled with (banner, interstitial,
/// rewarded video): one way to end a load for all of them.
/// </summary>
internal abstract class LocalFilledAd : LocalAd
{
    protected LocalFilledAd(LocalMobileAds network, string adUnitId, string kind) : base(network, adUnitId, kind) { }

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public sealed override void Completed(HouseAd? creative, string failure)
    {
        if (IsDestroyed) return;
        if (creative == null)
        {
            State = LocalAdState.Failed;
            FailedToLoad?.Invoke(this, new AdErrorEventArgs(failure));
            return;
        }
        Creative = creative;
        State = LocalAdState.Loaded;
        Loaded?.Invoke(this, EventArgs.Empty);
    }
}
