/*
 * Gathers the tag strings in constants, so that components compare against one spelling; since the
 * scene files carry the same text, changing a value here also means changing the scenes.
 */
namespace Busline.Game.Foundation;

/// <summary>Every tag the game's scenes and components use. Exact and case-sensitive: level files carry them.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string Cars = "Cars";
    public const string MainCamera = "MainCamera";
    public const string Passengers = "passengers";
    public const string CheckPoint = "CheckPoint";
    public const string EndPoint = "EndPoint";
    public const string GameOver = "GameOver";
    public const string LevelFailed = "levelfailed";
    /// <summary>
    /// Differs from CheckPoint above only in the case of one letter, yet exact matching makes them
    /// two separate tags.
    /// </summary>
    public const string Checkpoint = "checkpoint";
    public const string StuntFinish = "stuntfinalposition";
    public const string StuntFinishFree = "stuntfinalposition2";
    public const string StuntFail = "stuntfail";
    public const string Football = "football";
    public const string Barrier = "barrier";
    public const string Stunt = "stunt";
    public const string Nitro = "nitro";
    public const string SitCar = "sitcar";
    public const string Heli = "heli";
}
