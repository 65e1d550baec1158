/*
 * Carries the loaded native ad to handlers of the loader's Loaded event.
 */
namespace Busline.Services.Ads;

public sealed class NativeAdEventArgs(INativeAd ad) : EventArgs
{
    public INativeAd Ad { get; } = ad;
}
