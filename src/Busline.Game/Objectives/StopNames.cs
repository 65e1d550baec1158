using Busline.Game.Foundation;

namespace Busline.Game.Objectives;

/// <summary>Object names, the animator switch and the stored values that the stops, the hotel and the checkpoint route use.</summary>
public static class StopNames
{
    public const string Characters = "Characters";
    public const string Arrow = "arrow";
    public const string ParkingPath = "parking path";
    public const string Walk = "walk";
    /// <summary>Stored under "GameOver" by an end or game-over volume.</summary>
    public const string Crash = "Crash";
    /// <summary>Stored under "GameOver" by a level-failed volume (the same text as its tag).</summary>
    public const string LevelFailedValue = Tags.LevelFailed;
}
