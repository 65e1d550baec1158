namespace Busline.Services.Ads;

/// <summary>Why the second network could not record a click.</summary>
public enum ClickError { UriUnrecognized, AgeGateFailure, Internal }
