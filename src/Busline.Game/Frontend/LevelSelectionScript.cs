using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>The career grid: "totalLevels" unlocks, "CurrentLevel" is the chosen level.</summary>
public sealed class LevelSelectionScript : LevelGridScript
{
    public override GameMode Mode => GameMode.Career;
}
