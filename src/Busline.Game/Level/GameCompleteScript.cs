using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>The career level-complete dialog: Next (the following route, or the main menu after the last), Restart, Home.</summary>
public sealed class GameCompleteScript : LevelCompleteScreen
{
    protected override GameMode Family => GameMode.Career;
}
