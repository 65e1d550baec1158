using Busline.Services.Settings;

namespace Busline.Services.Ads;

/// <summary>What every ad of the local first network shares: its unit, its state and the creative it filled with.</summary>
internal abstract class LocalAd
{
    protected LocalAd(LocalMobileAds network, string adUnitId, string kind)
    {
        Network = network;
        AdUnitId = adUnitId;
        Kind = kind;
    }

    public LocalMobileAds Network { get; }
    public string AdUnitId { get; }
    public string Kind { get; }
    public LocalAdState State { get; set; } = LocalAdState.New;
    public HouseAd? Creative { get; set; }

    public bool IsDestroyed => State == LocalAdState.Destroyed;

    protected void StartLoad(AdRequest request)
    {
        if (IsDestroyed) return;
        Network.StartLoad(this, request);
    }

    /// <summary>The load ended: a creative, or null and the network's message. Runs at a frame start.</summary>
    public abstract void Completed(HouseAd? creative, string failure);
}
