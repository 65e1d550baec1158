namespace Busline.Game.LevelPlay;

/// <summary>The level-failed dialog of either family: Restart and Home, each with an interstitial, time running again.</summary>
public sealed class GameFailScript : ResultScreen
{
    public void RestartButtonClicked() => Restart(showControls: false);
}
