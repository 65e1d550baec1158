namespace Busline.Services.Ads;

/// <summary>Which native formats a loader accepts; the game asks for the unified kind only.</summary>
public enum NativeAdFormat { Unified }
