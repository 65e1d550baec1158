using System.Globalization;

namespace Busline.Game.Foundation;

/// <summary>Scene names the screens load. Exact and case-sensitive.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string ModeSelection = "ModeSelection";
    public const string LevelSelection = "LevelSelection";
    public const string LevelSelectionFree = "LevelSelection1";
    public const string BusSelection = "BusSelection";
    public const string EnvironmentSelection = "Environment Selection";
    public const string GameOver = "Game Over";
    public const string ServicesTest = "Test";

    /// <summary>"Level" + N for career, "LevelStunt" + N for free mode; null when no mode is chosen.</summary>
    public static string? Level(GameMode mode, int level) => mode switch
    {
        GameMode.Career => "Level" + level.ToString(CultureInfo.InvariantCulture),
        GameMode.Free => "LevelStunt" + level.ToString(CultureInfo.InvariantCulture),
        _ => null,
    };

    public static string? LevelSelectionFor(GameMode mode) => mode switch
    {
        GameMode.Career => LevelSelection,
        GameMode.Free => LevelSelectionFree,
        _ => null,
    };
}
