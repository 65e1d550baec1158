namespace Busline.Services.Ads;

/// <summary>A banner (or medium rectangle) at a fixed screen position. It shows itself once it has loaded.</summary>
public interface IBannerAd
{
    event EventHandler? Loaded;
    event EventHandler<AdErrorEventArgs>? FailedToLoad;
    event EventHandler? Opened;
    event EventHandler? Closed;
    event EventHandler? LeftApplication;

    AdSizeKind Size { get; }
    AdPosition Position { get; }
    bool IsLoaded { get; }
    /// <summary>Loaded, not hidden and not destroyed: on screen.</summary>
    bool IsVisible { get; }
    bool IsDestroyed { get; }

    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
