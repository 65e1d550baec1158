using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>A banner of the local network; appears by itself once loaded unless hidden.</summary>
internal sealed class LocalBanner : LocalFilledAd, IBannerAd
{
    public LocalBanner(LocalMobileAds network, string adUnitId, AdSizeKind size, AdPosition position)
        : base(network, adUnitId, size == AdSizeKind.MediumRectangle ? "rectangle" : "banner")
    {
        Size = size;
        Position = position;
    }

    public event EventHandler? Opened;
    public event EventHandler? Closed;
    public event EventHandler? LeftApplication;

    public AdSizeKind Size { get; }
    public AdPosition Position { get; }
    public bool Hidden { get; private set; }
    public bool IsLoaded => State == LocalAdState.Loaded;
    public bool IsVisible => IsLoaded && !Hidden && Creative != null;

    public void Load(AdRequest request) => StartLoad(request);
    public void Show() { if (!IsDestroyed) Hidden = false; }
    public void Hide() { if (!IsDestroyed) Hidden = true; }

    public void Destroy()
    {
        if (IsDestroyed) return;
        State = LocalAdState.Destroyed;
        Network.Forget(this);
    }


    /// <summary>A tap on the banner: our house ads have no outside page, so the ad opens, hands over and comes back at once.</summary>
    public void Tapped()
    {
        Network.Post(() =>
        {
            if (IsDestroyed) return;
            Opened?.Invoke(this, EventArgs.Empty);
            LeftApplication?.Invoke(this, EventArgs.Empty);
            Closed?.Invoke(this, EventArgs.Empty);
        });
    }
}
