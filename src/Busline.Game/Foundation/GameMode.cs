namespace Busline.Game.Foundation;

/// <summary>The level family under "SelectedMode". 0 (or a missing key) means none chosen yet.</summary>
public enum GameMode
{
    None = 0,
    /// <summary>Stunt courses with a score target: scenes "LevelStunt" + N.</summary>
    Free = 1,
    /// <summary>Bus routes with stops: scenes "Level" + N.</summary>
    Career = 2,
}
