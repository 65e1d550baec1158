namespace Busline.Services.Ads;

/// <summary>Settings that apply to every request of the client from the moment they are installed.</summary>
public sealed record RequestConfiguration(bool ChildDirected);
