using System.Collections;
using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>
/// A level-complete dialog. The reward and the unlock were written when it opened; its buttons only leave:
/// every one asks for an interstitial, clicks, starts time again and starts its load at once.
/// </summary>
public abstract class LevelCompleteScreen : ResultScreen
{
    /// <summary>The level to load next, set by Next.</summary>
    public int currentLevel;

    protected abstract GameMode Family { get; }

    public void NextButtonClicked()
    {
        if (!MayLeave("Next")) return;
        LevelScene.ShowInterstitial(this);
        Click();
        Clock.TimeScale = 1f;
        var key = PrefKeys.CurrentLevelKey(Family)!;
        currentLevel = Prefs.GetInt(key, 1) + 1;
        Prefs.SetInt(key, currentLevel);
        Leave(currentLevel > LevelScene.LastLevel ? LoadMainMenu() : LoadNextLevel());
    }

    public void RestartButtonClicked() => Restart(showControls: true);

    public IEnumerator LoadNextLevel() => LoadScene(SceneNames.Level(Family, currentLevel)!);
}
