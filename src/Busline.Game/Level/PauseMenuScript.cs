using Busline.Engine.Core;
using Busline.Game.Foundation;

namespace Busline.Game.LevelPlay;

/// <summary>
/// The pause menu of a level: Resume, Restart, Home and the choice of steering scheme (steer buttons or
/// wheel, stored under "Controls" and applied to the heads-up display at once). Owns the pause flag that
/// both level controllers test before the clock runs.
/// </summary>
public sealed class PauseMenuScript : LevelExit
{
    /// <summary>True while the pause dialog is open.</summary>
    public static bool isGamePaused;

    public SceneObject? PauseDialog;
    public SceneObject? buttonsTick;
    public SceneObject? steeringTick;
    public SceneObject? LeftButton;
    public SceneObject? RightButton;
    public SceneObject? Steering;

    protected override void OnFirstRun()
    {
        isGamePaused = false;
        switch (LevelScene.ControlScheme(this))
        {
            case 2: Ticks(buttons: true); break;
            case 1: Ticks(buttons: false); break;
        }
    }

    /// <summary>
    /// The back key (Escape on the desktop) pauses a running level as the pause button does, and resumes
    /// from the pause dialog. A full-screen ad takes the key first; on the objective and the result dialogs it
    /// does nothing.
    /// </summary>
    protected override void OnFrame()
    {
        if (!Input.BackPressed || IsLeaving) return;
        if (isGamePaused && PauseDialog is { ActiveInHierarchy: true })
        {
            Input.ConsumeBack();
            ResumeButtonClicked();
            return;
        }
        LevelController? level = LevelScene.Live(GameplayScript.instance, this);
        level ??= LevelScene.Live(GameplayFreeModeScript.instance, this);
        if (level is not { IsRunning: true } || isGamePaused) return;
        Input.ConsumeBack();
        PauseButtonClicked();
        level.pausebuttonclicked();
    }

    /// <summary>The heads-up pause button (together with the level controller's own pause).</summary>
    public void PauseButtonClicked()
    {
        Click();
        Engine.Audio.Volume = 0f;
        LevelScene.ShowInterstitial(this);
        isGamePaused = true;
        LevelScene.SetActive(this, PauseDialog, true, nameof(PauseDialog));
    }

    public void ResumeButtonClicked()
    {
        Engine.Audio.Volume = 1f;
        Click();
        ShowControlsOfMode();
        isGamePaused = false;
        Clock.TimeScale = 1f;
        LevelScene.SetActive(this, PauseDialog, false, nameof(PauseDialog));
    }

    public void RestartButtonClicked()
    {
        if (!MayLeave("Restart")) return;
        Engine.Audio.Volume = 1f;
        LevelScene.ShowInterstitial(this);
        Click();
        Clock.TimeScale = 1f;
        ShowControlsOfMode();
        isGamePaused = false;
        Leave(LoadRestart());
    }

    /// <summary>Leaves for the main menu with time stopped; the menu starts time again.</summary>
    public void HomeButtonClicked()
    {
        if (!MayLeave("Home")) return;
        Engine.Audio.Volume = 1f;
        LevelScene.ShowInterstitial(this);
        Click();
        isGamePaused = false;
        Clock.TimeScale = 0f;
        Leave(LoadMainMenu());
    }

    public void ButtonsOptionClicked()
    {
        Click();
        Ticks(buttons: true);
        LevelScene.SetActive(this, Steering, false, nameof(Steering));
        LevelScene.SetActive(this, LeftButton, true, nameof(LeftButton));
        LevelScene.SetActive(this, RightButton, true, nameof(RightButton));
        Prefs.SetInt(PrefKeys.Controls, 2);
    }

    public void SteeringOptionClicked()
    {
        Click();
        Ticks(buttons: false);
        LevelScene.SetActive(this, Steering, true, nameof(Steering));
        LevelScene.SetActive(this, LeftButton, false, nameof(LeftButton));
        LevelScene.SetActive(this, RightButton, false, nameof(RightButton));
        Prefs.SetInt(PrefKeys.Controls, 1);
    }

    protected override void CheckMore(Busline.Engine.Data.SceneCheckContext ctx)
    {
        void Need(SceneObject? o, string field) { if (o == null) ctx.Report($"{field} is not set"); }
        Need(PauseDialog, nameof(PauseDialog));
        Need(buttonsTick, nameof(buttonsTick));
        Need(steeringTick, nameof(steeringTick));
        Need(LeftButton, nameof(LeftButton));
        Need(RightButton, nameof(RightButton));
        Need(Steering, nameof(Steering));
    }

    private void Ticks(bool buttons)
    {
        LevelScene.SetActive(this, steeringTick, !buttons, nameof(steeringTick));
        LevelScene.SetActive(this, buttonsTick, buttons, nameof(buttonsTick));
    }
}
