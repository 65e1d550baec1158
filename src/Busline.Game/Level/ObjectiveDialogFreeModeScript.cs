/*
 * Confirming the dialog ends the wait that the stunt controller's StartWaiting began with time
 * stopped: time runs again, the countdown may proceed and the driving controls appear.
 */
using Busline.Engine.Core;

namespace Busline.Game.LevelPlay;

/// <summary>The stunt level's objective dialog: its confirm button starts the level whatever mode is stored.</summary>
public sealed class ObjectiveDialogFreeModeScript : Component
{
    public SceneObject? ObjectiveDialog;

    public void ShowObjectiveDialog() => LevelScene.SetActive(this, ObjectiveDialog, true, nameof(ObjectiveDialog));

    public void HideObjectiveDialog() => LevelScene.SetActive(this, ObjectiveDialog, false, nameof(ObjectiveDialog));

    public void OkButtonClicked()
    {
        Clock.TimeScale = 1f;
        var level = LevelScene.Live(GameplayFreeModeScript.instance, this);
        if (level != null)
        {
            // CountDown returns early until this is set, so running time alone would not move the
            // level clock.
            level.isGameStarted = true;
            LevelScene.SetActive(level, level.ControlsBtn, true, nameof(level.ControlsBtn));
        }
        else Log.Error($"{this}: the scene has no free-mode level controller to start.");
        // Also reached when no live controller was found, so the dialog closes either way.
        HideObjectiveDialog();
    }
}
