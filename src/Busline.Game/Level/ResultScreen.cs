namespace Busline.Game.LevelPlay;

/// <summary>
/// A result dialog (level complete or failed). Every button asks for an interstitial, clicks, starts time
/// again (a failed stunt level stands frozen) and starts its load at once, without waiting for the ad.
/// </summary>
public abstract class ResultScreen : LevelExit
{
    public void HomeButtonClicked()
    {
        if (!MayLeave("Home")) return;
        LevelScene.ShowInterstitial(this);
        Click();
        Clock.TimeScale = 1f;
        Leave(LoadMainMenu());
    }

    /// <summary>Reloads the running level; a complete screen also brings the controls group back first.</summary>
    protected void Restart(bool showControls)
    {
        if (!MayLeave("Restart")) return;
        LevelScene.ShowInterstitial(this);
        Click();
        Clock.TimeScale = 1f;
        if (showControls) ShowControlsOfMode();
        Leave(LoadRestart());
    }
}
