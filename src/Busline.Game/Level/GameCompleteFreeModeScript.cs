using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>The stunt level-complete dialog: Next (the following course, or the main menu after the last), Restart, Home.</summary>
public sealed class GameCompleteFreeModeScript : LevelCompleteScreen
{
    protected override GameMode Family => GameMode.Free;
}
