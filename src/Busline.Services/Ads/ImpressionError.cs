namespace Busline.Services.Ads;

/// <summary>Why the second network could not load or show an ad; the game logs the name.</summary>
public enum ImpressionError
{
    NoAdFound,
    NetworkFailure,
    SessionNotStarted,
    ImpressionAlreadyVisible,
    InvalidLocation,
}
