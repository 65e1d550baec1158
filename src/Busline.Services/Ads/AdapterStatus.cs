namespace Busline.Services.Ads;

/// <summary>How one mediation adapter came out of the client's start.</summary>
public readonly record struct AdapterStatus(AdapterState State, string Description, int LatencyMilliseconds);
