namespace Busline.Services.Ads;

/// <summary>What one load asked the network for: the kind of ad, the unit, the test devices and the configuration in force.</summary>
public sealed record AdLoadRecord(string Kind, string AdUnitId, IReadOnlyList<string> TestDevices, bool ChildDirected);
