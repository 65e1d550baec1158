namespace Busline.Services.Ads;

/// <summary>Asked before the second network displays an ad at a location; false keeps it off the screen.</summary>
public delegate bool DisplayQuery(string location);
