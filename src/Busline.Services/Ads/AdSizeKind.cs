namespace Busline.Services.Ads;

public enum AdSizeKind
{
    /// <summary>As wide as the screen.</summary>
    SmartBanner,
    /// <summary>320 x 50.</summary>
    Banner,
    /// <summary>300 x 250.</summary>
    MediumRectangle,
}
