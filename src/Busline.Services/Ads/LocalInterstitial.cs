/*
 * Lets a loaded interstitial cover the game through the network and reports its opening and
 * closing. State guards the steps: Show needs Loaded, the taps need Showing, and closing leaves
 * Used, so one load gives one showing. Events are posted to the network rather than raised inside
 * the call.
 */
using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>An interstitial of the local network: shown once, covering the game until it is closed.</summary>
internal sealed class LocalInterstitial : LocalFilledAd, IInterstitialAd
{
    public LocalInterstitial(LocalMobileAds network, string adUnitId) : base(network, adUnitId, "interstitial") { }

    public event EventHandler? Opened;
    public event EventHandler? Closed;
    public event EventHandler? LeftApplication;

    public void Load(AdRequest request) => StartLoad(request);
    public bool IsLoaded() => State == LocalAdState.Loaded;

    public void Show()
    {
        if (State != LocalAdState.Loaded) return;
        // Asked before State changes, so a refusal leaves the ad Loaded and Show can be tried
        // again.
        if (!Network.TryCover(this, video: false, 0f)) return;
        State = LocalAdState.Showing;
        Network.Post(() => Opened?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        State = LocalAdState.Destroyed;
        Network.Uncover(this);
    }


    public void CloseTapped()
    {
        if (State != LocalAdState.Showing) return;
        State = LocalAdState.Used;
        Network.Uncover(this);
        Network.Post(() => Closed?.Invoke(this, EventArgs.Empty));
    }

    public void CallToActionTapped()
    {
        if (State == LocalAdState.Showing) Network.Post(() => LeftApplication?.Invoke(this, EventArgs.Empty));
    }
}
