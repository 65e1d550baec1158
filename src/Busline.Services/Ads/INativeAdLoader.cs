namespace Busline.Services.Ads;

/// <summary>Fetches native ads for one ad unit; each load ends in one of the two notifications.</summary>
public interface INativeAdLoader
{
    event EventHandler<NativeAdEventArgs>? Loaded;
    event EventHandler<AdErrorEventArgs>? FailedToLoad;

    void Load(AdRequest request);
}
