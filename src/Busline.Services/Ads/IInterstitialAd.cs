namespace Busline.Services.Ads;

/// <summary>A full-screen ad shown once after it has loaded.</summary>
public interface IInterstitialAd
{
    event EventHandler? Loaded;
    event EventHandler<AdErrorEventArgs>? FailedToLoad;
    event EventHandler? Opened;
    event EventHandler? Closed;
    event EventHandler? LeftApplication;

    bool IsDestroyed { get; }

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}
