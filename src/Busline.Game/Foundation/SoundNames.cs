namespace Busline.Game.Foundation;

/// <summary>
/// Sound objects: scene objects with an audio source that the screens find by name each time they play one.
/// A scene that plays a sound must hold an object of exactly that name.
/// </summary>
public static class SoundNames
{
    /// <summary>In every screen with buttons, level scenes included.</summary>
    public const string ButtonClick = "buttonclick";
    public const string Splash = "SplashSound";
    public const string MainMenu = "MainMenuSound";
    public const string ModeSelection = "ModeSelectionSound";
    /// <summary>In both level selection grids.</summary>
    public const string LevelSelection = "LevelSelectionSound";
    /// <summary>The garage's music.</summary>
    public const string Garage = "VSlectionSound";
    /// <summary>A level's music, stopped when the level ends.</summary>
    public const string LevelMusic = "GPSound";
    public const string LevelComplete = "LevelCompleteSound";
    public const string LevelFailed = "LevelFailsound";
}
