using Busline.Game.Foundation;

namespace Busline.Game.Frontend;

/// <summary>The free-mode grid: "totalLevels1" unlocks, "CurrentLevel1" is the chosen level.</summary>
public sealed class LevelSelectionFreeModeScript : LevelGridScript
{
    public override GameMode Mode => GameMode.Free;
}
