namespace Busline.Game.LevelPlay;

/// <summary>The level-failed dialog of either family: Restart and Home, each with an interstitial, time running again.</summary>
public sealed class GameFailScript : LevelExit
{
    public void RestartButtonClicked()
    {
        if (!MayLeave("Restart")) return;
        LevelScene.ShowInterstitial(this);
        Clock.TimeScale = 1f;
        Click();
        Leave(LoadRestart());
    }

    public void HomeButtonClicked()
    {
        if (!MayLeave("Home")) return;
        LevelScene.ShowInterstitial(this);
        Click();
        Clock.TimeScale = 1f;
        Leave(LoadMainMenu());
    }
}
