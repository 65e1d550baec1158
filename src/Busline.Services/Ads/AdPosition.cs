namespace Busline.Services.Ads;

/// <summary>Where a banner sits on the screen; top and bottom are centred.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }
